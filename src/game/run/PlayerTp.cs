using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The tap control: a press anywhere teleports the hero there; a press on the time-slow button
/// spends a charge instead. While the world is frozen, touches move the dimension hero.
/// </summary>
public sealed partial class PlayerTp : Behaviour
{
    /// <summary>What the tap control keeps for one game.</summary>
    sealed class Shared
    {
        public bool tp = true;
        public float collid = 0f;
        public float collid2 = 0f;
        public int Teleports;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref bool tp => ref S.tp;
    /// <summary>The run canvas's scale, which sizes the slow button's box for every control.</summary>
    public static ref float collid => ref S.collid;
    public static ref float collid2 => ref S.collid2;
    /// <summary>Teleports accepted since the game started (for reports).</summary>
    public static ref int Teleports => ref S.Teleports;

    Vector3 target;
    public Vector3 temporaire2;
    public GameObject? player;
    public GameObject? playermondebonus;
    public Camera? Maincamera;
    public GameObject? laRadialProgressBar;
    public GameObject? buttoninvi;
    public Canvas? lacanvas;
    Transform? canvasRect;
    AudioSource? slowSource;

    protected override void OnEnable()
    {
        tp = true;
        laRadialProgressBar?.SetActive(false);
        target = Transform.Position;
        playermondebonus?.Transform.Position = new Vector3(0, -30, 12.66f);
        canvasRect = lacanvas?.Transform;
    }

    protected override void Awake()
    {
        // the slow motion and the dimension's taps, ready before play
        PrepareSteps<SlowMotion.Run>();
        PrepareSteps<Trigger>();
    }

    protected override void Start()
    {
        target = Transform.Position;
        InvokeRepeating("letp", letp, 0f, 0.001f);
    }

    /// <summary>True when a world point lies strictly inside the 86 × 86 interface-unit box of the slow button.</summary>
    public bool OnSlowButton(Vector3 p)
    {
        if (buttoninvi == null) return false;
        return SlowMotion.OnButton(buttoninvi.Transform.Position, p);
    }

    static bool ControlsBlocked => !Player.CanAct(needsTeleport: true);

    Camera? Cam => Maincamera ?? Camera.Main;

    protected override void Update()
    {
        SlowMotion.MeasureButton(canvasRect);
        if (ControlsBlocked) return;
        // on a desktop the Space key stands in for a second finger on the button
        if (Input.KeyPressed("space") || SlowPad()) PressSlowButton();
        if (Input.TouchCount < 2 || Cam == null) return;
        var w = Cam.ScreenToWorld(Input.GetTouch(1).Position);
        if (Input.GetTouch(1).Phase == TouchPhase.Began) TrySpendCharge(new Vector3(w, 0));
    }

    /// <summary>Spends a charge when a press lands on the button (the Space key does the same).</summary>
    public bool TrySpendCharge(Vector3 point)
    {
        if (!OnSlowButton(point)) return false;
        PressSlowButton();
        return true;
    }

    /// <summary>The pad's slow: the right trigger or X.</summary>
    public static bool SlowPad() => Input.PadPressed(PadButton.RT) || Input.PadPressed(PadButton.X);

    /// <summary>The button's rule: a charge, no slow motion running, not regrowing.</summary>
    public void PressSlowButton() => SlowMotion.Press(this, ref slowSource, laRadialProgressBar);

    void letp()
    {
        var cam = Cam;
        if (cam == null) return;
        if (!ControlsBlocked && Input.PointerWentDown)
        {
            var w = cam.ScreenToWorld(Input.PointerPosition);
            target = new Vector3(w, Transform.Position.Z);
            if (OnSlowButton(target)) PressSlowButton();
            else if (player != null)
            {
                temporaire2 = target - player.Transform.Position;
                player.Transform.Position += temporaire2;
                temporaire2 = Vector3.Zero;
                Teleports++;
            }
        }
        if (BonusNiveau.mondestopvelocity && Input.TouchCount <= 2 && playermondebonus != null)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                if (Input.GetTouch(i).Phase != TouchPhase.Began) continue;
                var last = cam.ScreenToWorld(Input.GetTouch(Input.TouchCount - 1).Position);
                target = new Vector3(last, Transform.Position.Z);
                var col = playermondebonus.GetComponent<Collider2D>();
                if (col != null) col.IsTrigger = false;
                temporaire2 = target - playermondebonus.Transform.Position;
                playermondebonus.Transform.Position += temporaire2;
                temporaire2 = Vector3.Zero;
                StartSequence(nameof(trigger), ReusableSteps<Trigger>());
            }
        }
    }

    // a tap in the dimension: steps, started again without garbage
    sealed class Trigger : Steps
    {
        protected override object? Step(int n)
        {
            if (n == 0) return Wait.Seconds(0.0001f);
            var col = ((PlayerTp)Owner).playermondebonus?.GetComponent<Collider2D>();
            if (col != null) col.IsTrigger = true;
            return Done;
        }
    }

    const string trigger = nameof(trigger);
}
