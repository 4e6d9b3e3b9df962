using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The slow button for scenes whose hero does not teleport (the drag levels): a press on the
/// button, or a second finger on it, spends a charge; nothing else happens anywhere on the screen.
/// </summary>
public sealed partial class PlayerCliqueRalenti : Behaviour
{
    // the slow button's box has one scale, the run canvas's, whichever control owns the button
    public static ref float collid => ref PlayerTp.collid;
    public static ref float collid2 => ref PlayerTp.collid2;

    Vector3 target;
    public Vector3 temporaire3;
    public GameObject? player;
    public Camera? Maincamera;
    public GameObject? laRadialProgressBar;
    public GameObject? buttoninvi;
    public Canvas? lacanvas;
    Transform? canvasRect;
    AudioSource? slowSource;

    protected override void OnEnable()
    {
        laRadialProgressBar?.SetActive(false);
        target = Transform.Position;
        canvasRect = lacanvas?.Transform;
    }

    protected override void Awake() => PrepareSteps<SlowMotion.Run>();

    protected override void Start()
    {
        target = Transform.Position;
        InvokeRepeating("letp", letp, 0f, 0.001f);
    }

    Camera? Cam => Maincamera ?? Camera.Main;

    static bool Blocked => !Player.CanAct();

    protected override void Update()
    {
        SlowMotion.MeasureButton(canvasRect);
        if (Blocked) return;
        // on a desktop the Space key stands in for a finger on the button
        if (Input.KeyPressed("space") || PlayerTp.SlowPad()) Spend();
        // only a touch that lands: a finger left on the button would spend the next charge the
        // moment a slow motion ends
        if (Input.TouchCount < 2 || Cam == null || Input.GetTouch(1).Phase != TouchPhase.Began) return;
        var w = Cam.ScreenToWorld(Input.GetTouch(1).Position);
        SpendIfOnButton(new Vector3(w, Transform.Position.Z));
    }

    static bool TouchBeganThisFrame()
    {
        for (int i = 0; i < Input.TouchCount; i++) if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    void letp()
    {
        if (Blocked || !(Input.PointerWentDown || (Input.TouchCount >= 2 && TouchBeganThisFrame()))) return;
        var cam = Cam;
        if (cam == null) return;
        target = new Vector3(cam.ScreenToWorld(Input.PointerPosition), Transform.Position.Z);
        SpendIfOnButton(target);
    }

    void SpendIfOnButton(Vector3 point)
    {
        if (buttoninvi == null) return;
        temporaire3 = buttoninvi.Transform.Position;
        if (SlowMotion.OnButton(temporaire3, point)) Spend();
    }

    void Spend() => SlowMotion.Press(this, ref slowSource, laRadialProgressBar);
}
