using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The slide bonus's control: while it runs, a held finger carries the hero. The slow button keeps
/// its area (a finger there moves the hero only when it is already on the hero), and every stretch
/// slid past the next threshold shows a reward text near the hero.
/// </summary>
public sealed partial class Drag : Behaviour
{
    /// <summary>What the slide control keeps for one game.</summary>
    sealed class Shared
    {
        public bool glisse = false;
        public float total = 0f;
        public int Rewards;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool glisse => ref S.glisse;
    /// <summary>Slid distance since the game booted; no scene or attempt resets it.</summary>
    public static ref float total => ref S.total;
    /// <summary>Reward texts shown since the game started (for reports).</summary>
    public static ref int Rewards => ref S.Rewards;

    public GameObject? player;
    public Camera? Maincamera;
    public GameObject? buttoninvi;
    Vector3 worldPos;
    public Vector3 temporaire, temporaire3;
    public Vector2 newPos;
    /// <summary>The next slid distance that earns a reward text.</summary>
    public int nbgold;
    /// <summary>Picks the threshold step: 0 → 20, 1 → 30, 2 → no rewards, 3 → 40.</summary>
    public int amelio;
    public string ameliotext = "";
    /// <summary>Run-clock units each reward text pays (60 units show as 100 points); 0 shows the text alone.</summary>
    public float amelioscore;
    /// <summary>Whether the reward text carries the shard icon (it does when the reward is shards).</summary>
    public bool ameliicon = true;

    protected override void Start()
    {
        glisse = false;
        worldPos = Transform.Position;
    }

    protected override void OnEnable() => glisse = false;

    /// <summary>On the slow button's box only a finger already this near the hero carries it.</summary>
    static readonly Vector2 GrabOnButton = new(1.2f, 0.9f);

    protected override void FixedUpdate()
    {
        if (!glisse || !Player.CanAct(needsTeleport: true) || !HeroDrag.Held || player == null) return;
        var main = Camera.Main ?? Maincamera;
        var cam = Maincamera ?? main;
        if (main == null || cam == null) return;
        float z = Transform.Position.Z;
        var pointer = Input.PointerPosition;
        worldPos = new Vector3(main.ScreenToWorld(pointer), z);
        temporaire = player.Transform.Position;
        if (buttoninvi != null) temporaire3 = buttoninvi.Transform.Position;

        if (buttoninvi != null && SlowMotion.OnButton(temporaire3, worldPos))
        {
            // on the button only a finger already on the hero carries it, and that counts no distance
            if (HeroDrag.Grabs(player, cam, GrabOnButton)) MoveHero(main);
            return;
        }
        MoveHero(main);
        total += MathF.Abs(newPos.X - temporaire.X) + MathF.Abs(newPos.Y - temporaire.Y);
        if (total > nbgold) Reward();
    }

    // the hero keeps its depth: depth decides what is drawn over it
    void MoveHero(Camera main) => newPos = HeroDrag.Carry(player!, main, player!.Transform.Position.Z);

    void Reward()
    {
        int step = amelio switch { 0 => 20, 1 => 30, 3 => 40, _ => 0 };
        if (step == 0) return;
        nbgold += step;
        var p = Transform.Position;
        AnimGlisseOr.Instance?.texte(p.X, p.Y, p.Z, ameliotext, ameliicon);
        Score.timer += amelioscore;
        Rewards++;
    }
}
