using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Levels;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>Tells reports how the level being played went: "running", "won", "died" or "quit".</summary>
public sealed class LevelRun : Behaviour
{
    sealed class Shared
    {
        public string Result = "running";
        public string? Level;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref string Result => ref S.Result;
    /// <summary>The last level scene this game entered (the one reported).</summary>
    public static ref string? Level => ref S.Level;

    LevelObjects? mine;

    protected override void Start() => mine = LevelScene.Current;

    protected override void Awake()
    {
        Level = Engine.Require().Scenes.ActiveName;
        Result = "running";
    }

    protected override void OnEnable() => SaveGPGMort.RunEnded += Ended;

    protected override void OnDisable() => SaveGPGMort.RunEnded -= Ended;

    void Ended()
    {
        Result = SaveGPGMort.mort ? "died" : "won";
        shown = MenuChangementNiveau.camactuelle;
        SaveGPGMort.Outcome = SaveGPGMort.mort ? "death" : "win";
    }

    int shown = Panel.Run;

    protected override void Update()
    {
        // the results going away for the run again is a new attempt
        if (shown == Panel.Results && MenuChangementNiveau.camactuelle == Panel.Run) { Result = "running"; SaveGPGMort.Outcome = "running"; }
        shown = MenuChangementNiveau.camactuelle;
    }

    protected override void OnDestroy()
    {
        LevelScene.Leave(mine);
        if (Result == "running") Result = "quit";
    }
}
