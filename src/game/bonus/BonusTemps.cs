using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>The time-slow bonus: a spent charge takes speed off the advance for six seconds, then gives it back.</summary>
public sealed partial class BonusTemps : Behaviour
{
    /// <summary>The slow-motion power for one game.</summary>
    sealed class Shared
    {
        public BonusTemps? Instance;
        public bool delaisderalenti = true;
        public bool moderalenti = true;
        public float puissanceralenti = 1f;
        public bool stopralenti = true;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref BonusTemps? Instance => ref S.Instance;
    public static ref bool delaisderalenti => ref S.delaisderalenti;
    public static ref bool moderalenti => ref S.moderalenti;
    public static ref float puissanceralenti => ref S.puissanceralenti;
    public static ref bool stopralenti => ref S.stopralenti;

    protected override void Awake()
    {
        Instance = this;
        PrepareSteps<Ralen>();
    }

    protected override void OnEnable()
    {
        stopralenti = false;
        puissanceralenti = 1f;
    }

    public static void ralentibonus()
    {
        if (moderalenti)
        {
            ViewAdvance.SlowDown(puissanceralenti);
            moderalenti = false;
        }
        Instance?.StartSequence(nameof(ralen), Instance.ReusableSteps<Ralen>());
    }

    // started at every slow motion: steps, started again without garbage
    sealed class Ralen : Steps
    {
        protected override object? Step(int n)
        {
            if (n == 0) return Wait.Seconds(6f);
            if (!stopralenti)
                ViewAdvance.SpeedUp(puissanceralenti);
            stopralenti = false;
            return Done;
        }
    }

    const string ralen = nameof(ralen);
}

/// <summary>The charge count on the slow button.</summary>
public sealed class BoutonRalenti : Behaviour
{
    public Text? text;
    int shown = -1;

    protected override void OnGui()
    {
        // format only when the count changes: no garbage per frame
        if (text == null || shown == Player.ralentissement) return;
        shown = Player.ralentissement;
        text.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
