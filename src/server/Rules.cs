using System.Globalization;
using System.Text;
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Server;

/// <summary>What the server accepts: every id from the game's lists, every number in its range, every text bounded.</summary>
public static class Rules
{
    public const int NameMinLength = 1, NameMaxLength = 24;
    public const int MaxCallsPerBatch = 64;
    public const int MaxSaveBytes = GPG_CloudSaveSystem.MaxCloudBytes;
    public const int MaxDescriptionLength = 256;
    public const int MaxSavesPerAccount = 8;
    public const int MaxBodyBytes = 128 * 1024;
    /// <summary>Steps one call may add: a run's shards or distance steps stay far below.</summary>
    public const long MaxIncrement = 1_000_000;
    /// <summary>Deaths on frontier levels before the adventure is done: far more than anyone plays.</summary>
    public const long MaxDeaths = 10_000_000;
    public const long MaxPlayedMs = 100L * 365 * 24 * 3600 * 1000;
    public const int MaxTop = 100;

    /// <summary>
    /// A display name: 1 to 24 letters, digits, spaces and <c>- _ . '</c>, no space at either end nor two
    /// in a row. The name as it will be stored (NFC), or null when refused.
    /// </summary>
    public static string? DisplayName(string? name)
    {
        if (name == null) return null;
        if (!name.IsNormalized(NormalizationForm.FormC)) name = name.Normalize(NormalizationForm.FormC);
        var info = new StringInfo(name);
        if (info.LengthInTextElements < NameMinLength || info.LengthInTextElements > NameMaxLength || name.Length > 4 * NameMaxLength) return null;
        if (name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal)) return null;
        foreach (var rune in name.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            bool ok = rune.Value is ' ' or '-' or '_' or '.' or '\''
                || cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
                    or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber;
            if (!ok) return null;
        }
        return name;
    }

    /// <summary>Ids the client makes (batch and request ids, save names): 1 to 64 of <c>A-Z a-z 0-9 _ - .</c></summary>
    public static bool IsToken(string? s, int max = 64)
    {
        if (string.IsNullOrEmpty(s) || s.Length > max) return false;
        foreach (char ch in s)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>A save's description: bounded, without control characters.</summary>
    public static bool IsDescription(string? s) => s == null || (s.Length <= MaxDescriptionLength && !HasControl(s));

    static bool HasControl(string s)
    {
        foreach (char ch in s)
            if (char.IsControl(ch)) return true;
        return false;
    }

    /// <summary>A cloud copy's text: the game's record is "#"-joined fields on one line.</summary>
    public static bool IsSaveText(string? s) => s != null && Encoding.UTF8.GetByteCount(s) <= MaxSaveBytes && !HasControl(s);

    /// <summary>
    /// The save counter a cloud copy carries (its 28th element); 0 when it has none that reads as
    /// one, as the game reads it: a copy that does not say how new it is never beats a counted one.
    /// </summary>
    public static long SaveCounter(string text)
    {
        var words = text.Split('#');
        if (words.Length < 28) return 0;
        var w = words[RecordFields.CounterIndex];
        return w.Length is > 0 and <= 18 && long.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
    }

    /// <summary>Why a call is refused, or null: ids from the game's lists, amounts in range, impossible scores refused.</summary>
    public static string? CheckCall(ServiceCall call)
    {
        switch (call.Kind)
        {
            case ServiceCallKind.Increment:
                if (Achievements.Find(call.Id) is not { Incremental: true }) return $"{call.Id} is not an incremental achievement";
                if (call.Amount is < 0 or > MaxIncrement) return $"steps {call.Amount} out of range";
                return null;
            case ServiceCallKind.Progress:
                if (Achievements.Find(call.Id) == null) return $"{call.Id} is not an achievement";
                if (call.Amount is < 0 or > 100) return $"progress {call.Amount} out of range";
                return null;
            case ServiceCallKind.Score:
                var board = Achievements.FindLeaderboard(call.Id);
                if (board == null) return $"{call.Id} is not a leaderboard";
                long max = board.Percent ? 100 : MaxDeaths;
                if (call.Amount < 0 || call.Amount > max) return $"score {call.Amount} is impossible on {call.Id}";
                return null;
            default:
                return "unknown call kind";
        }
    }

    /// <summary>The same calls give the same digest: a batch id sent again with other calls is not a replay.</summary>
    public static string Digest(IReadOnlyList<ServiceCall> calls)
    {
        var b = new StringBuilder();
        foreach (var c in calls) b.Append((int)c.Kind).Append(' ').Append(c.Amount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(c.Id).Append('|');
        return Convert.ToHexStringLower(Sha256.Hash(Encoding.UTF8.GetBytes(b.ToString())), 0, 16);
    }
}
