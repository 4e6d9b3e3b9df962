using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Fragments the hero gathers in an attempt (it sits on the hero).</summary>
public sealed partial class Pickups : Behaviour
{
    sealed class Shared
    {
        public int compteurpickup = 0;
        public readonly List<GameObject> bonus = new();
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref int compteurpickup => ref S.compteurpickup;
    public static List<GameObject> bonus => S.bonus;

    public Text? compteurpickuptext;

    public static void mesbonus()
    {
        foreach (var go in bonus)
            if (!go.IsDestroyed) go.SetActive(true);
        bonus.Clear();
    }

    protected override void OnEnable()
    {
        compteurpickup = 0;
        // as characters from the start: the count's buffer is made here, not at the first fragment
        compteurpickuptext?.SetChars("0");
        mesbonus();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != "pickup") return;
        Sfx.PlayGated(GameObject, "Pickups");
        compteurpickup += 1;
        if (compteurpickuptext != null)
        {
            // a count that changes at every fragment, written without making a string
            Span<char> digits = stackalloc char[12];
            compteurpickup.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            compteurpickuptext.SetChars(digits[..length]);
        }
        other.GameObject.SetActive(false);
        bonus.Add(other.GameObject);
    }
}
