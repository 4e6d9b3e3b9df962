using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The level's drag control: a finger put down on or near the hero (within a 4 × 3 box round it)
/// carries it along; a finger that runs away faster than the hero can follow loses it.
/// </summary>
public sealed partial class DragNiveau : Behaviour
{
    /// <summary>What the level's drag keeps for one game.</summary>
    sealed class Shared
    {
        public bool glisse = false;
        public bool glissevictoire = false;
        public int Moves;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool glisse => ref S.glisse;
    public static ref bool glissevictoire => ref S.glissevictoire;
    /// <summary>Hero moves made by the drag since the game started (for reports).</summary>
    public static ref int Moves => ref S.Moves;

    public GameObject? player;
    public Camera? Maincamera;
    public Vector3 temporaire3;

    protected override void Start()
    {
        InvokeRepeating("touch", touch, 0f, 0.001f);
        glisse = true;
    }

    protected override void OnEnable()
    {
        glissevictoire = false;
        glisse = true;
    }

    /// <summary>A finger takes the hero within this half-size round it.</summary>
    public static readonly Vector2 Grab = new(2f, 1.5f);

    void touch()
    {
        if (!glisse || !Player.CanAct(levelWon: glissevictoire) || !HeroDrag.Held) return;
        var cam = Maincamera ?? Camera.Main;
        if (cam == null || player == null) return;
        temporaire3 = player.Transform.Position;
        if (!HeroDrag.Grabs(player, cam, Grab)) return;
        HeroDrag.Carry(player, Camera.Main ?? cam, Transform.Position.Z);
        Moves++;
    }
}
