using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The endless survival course: every 448 units the camera, the hero and the backdrop jump back,
/// a new mix of obstacle groups and pick-ups is dealt, and for four laps everything speeds up.
/// </summary>
public sealed class Boucle : Behaviour
{
    public const float LapLength = 448f;
    public Camera? cam;
    public GameObject? player;
    public GameObject? fond1;
    int compteur;
    public GameObject? bonus1, bonus2;
    public GameObject? gp1, gp2, gp3, gp4, gp5, gp6;

    sealed class Shared { public int Laps; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Laps taken since the game started (for reports).</summary>
    public static ref int Laps => ref S.Laps;

    public int LapsThisAttempt => compteur;

    protected override void OnEnable()
    {
        compteur = 0;
        aleatoire();
    }

    protected override void Start() => InvokeRepeating("tp", tp, 0f, 0.1f);

    public void aleatoire()
    {
        int a = Rand.Range(0, 2), b = Rand.Range(0, 2), c = Rand.Range(0, 2), d = Rand.Range(0, 2);
        Pick(a, gp1, gp4);
        Pick(b, gp2, gp5);
        Pick(c, gp3, gp6);
        Pick(d, bonus1, bonus2);
    }

    static void Pick(int coin, GameObject? zero, GameObject? one)
    {
        if (coin == 1) { zero?.SetActive(false); one?.SetActive(true); }
        else { one?.SetActive(false); zero?.SetActive(true); }
    }

    void tp()
    {
        if (cam == null || !(cam.Transform.Position.X > LapLength)) return;
        aleatoire();
        if (player != null)
        {
            // the hero keeps its height: the view stays at height 0 and the hero must stay in it
            var p = player.Transform.Position;
            player.Transform.Position = new Vector3(p.X - LapLength, p.Y, p.Z);
        }
        if (fond1 != null)
        {
            var f = fond1.Transform.Position;
            fond1.Transform.Position = new Vector3(f.X - LapLength, 0, f.Z);
        }
        var c = cam.Transform.Position;
        cam.Transform.Position = new Vector3(c.X - LapLength, 0, c.Z);
        // every pick-up of the course comes back, the fragments with the bonuses
        Player.mesbonus();
        Pickups.mesbonus();
        Laps++;
        if (compteur <= 3)
        {
            Score.scorepartour += 10;
            CameraAvancement.velocity += new Vector2(0.875f, 0);
            CameraAvancement.temporaire += new Vector2(0.875f, 0);
            BonusTemps.puissanceralenti += 0.29f;
            compteur += 1;
        }
    }
}

/// <summary>Puts the scene's planets back where they stood at the first attempt.</summary>
public sealed class Planete_position : Behaviour
{
    int i, j;
    public Vector3[] startpos = new Vector3[8];
    public GameObject[] planetes = [];

    protected override void OnEnable()
    {
        if (i == 0)
        {
            var found = new List<GameObject>();
            GameObject.FindGameObjectsWithTag("Planet", found);
            planetes = found.ToArray();
            // the record must hold every planet the scene has
            if (startpos.Length < planetes.Length) Array.Resize(ref startpos, planetes.Length);
            foreach (var p in planetes) startpos[j++] = p.Transform.Position;
            i = 1;
        }
        else
        {
            for (int k = 0; k < planetes.Length; k++) planetes[k].Transform.Position = startpos[k];
        }
    }
}
