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
    public GameObject? player;
    public Camera? Maincamera;
    public GameObject? buttoninvi;
    Vector3 target, worldPos, screenPos;
    public Vector3 temporaire, temporaire3;
    float collid, collid2;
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

    protected override void FixedUpdate()
    {
        if (!glisse || !Player.CanAct(needsTeleport: true)) return;
        if (!Input.PointerHeld && Input.TouchCount == 0) return;
        if (player == null) return;
        var main = Camera.Main ?? Maincamera;
        var cam = Maincamera ?? main;
        if (main == null || cam == null) return;
        collid = PlayerTp.collid;
        collid2 = PlayerTp.collid2;
        if (buttoninvi != null) temporaire3 = buttoninvi.Transform.Position;
        float z = Transform.Position.Z;
        var pointer = Input.PointerPosition;
        screenPos = new Vector3(pointer, z);
        worldPos = new Vector3(main.ScreenToWorld(pointer), z);
        temporaire = player.Transform.Position;
        target = new Vector3(cam.ScreenToWorld(pointer), z);

        if (buttoninvi != null && SlowMotion.OnButton(temporaire3, worldPos, collid, collid2))
        {
            // on the button only a finger already on the hero carries it, and that counts no distance
            if (MathF.Abs(target.X - temporaire.X) < 1.2f && MathF.Abs(target.Y - temporaire.Y) < 0.9f) MoveHero();
            return;
        }
        MoveHero();
        total += MathF.Abs(newPos.X - temporaire.X) + MathF.Abs(newPos.Y - temporaire.Y);
        if (total > nbgold) Reward();
    }

    void MoveHero()
    {
        newPos = new Vector2(worldPos.X, worldPos.Y);
        // the hero keeps its depth: depth decides what is drawn over it
        player!.Transform.Position = new Vector3(newPos, player.Transform.Position.Z);
    }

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
