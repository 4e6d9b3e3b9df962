namespace Kessi.Game;

/// <summary>
/// The values of the two panel numbers, <see cref="MenuChangement.camactuelle"/> (the main scene:
/// menu, statistics, shop, survival run, credits) and <see cref="MenuChangementNiveau.camactuelle"/>
/// (a run scene: run or results). The numbers themselves are what the game has always stored.
/// </summary>
public static class Panel
{
    public const int Menu = 0;
    public const int Statistics = 1;
    public const int Shop = 2;
    /// <summary>The run: the survival run in the main scene, the level's run in a level scene.</summary>
    public const int Run = 3;
    /// <summary>A run scene's results panel.</summary>
    public const int Results = 4;
    public const int Credits = 5;
}
