using System.Text.Json;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Reads <c>preferences.json</c> with the JSON reader alone. The serializer's first use (its
/// metadata for the type) costs 20 to 60 ms, and this file is read on the way to the first frame;
/// <see cref="Preferences.Serialize"/> writes it. Accepts and refuses exactly what the serializer would: a value
/// of the wrong kind, trailing data or a comment is a <see cref="JsonException"/>, an unknown
/// property is skipped, a repeated one is the last one's, a top-level null is null.
/// </summary>
public static class PreferencesReader
{
    public static Preferences? Read(ReadOnlySpan<byte> utf8) => Read(utf8, out _);

    /// <summary>
    /// As above, and <paramref name="sum"/> is the text of the checks' member, null when the file has none.
    /// The member is known by more than its exact name: a name starting with '#', or one bit away from
    /// <c>"#sum"</c>, is the same member damaged, so that a flip in the name cannot make a checked file
    /// read as one that never had checks.
    /// </summary>
    public static Preferences? Read(ReadOnlySpan<byte> utf8, out string? sum)
    {
        sum = null;
        try
        {
            var r = new Utf8JsonReader(utf8);
            Next(ref r);
            if (r.TokenType == JsonTokenType.Null) return End(ref r, null);
            if (r.TokenType != JsonTokenType.StartObject) throw Wrong();
            var p = new Preferences();
            while (true)
            {
                Next(ref r);
                if (r.TokenType == JsonTokenType.EndObject) break;
                int field = FieldOf(ref r);
                if (field >= 0) Value(field, ref r, p);
                else if (IsSumName(ref r))
                {
                    Next(ref r);
                    // a checks member that is not a text is a damaged one: it vouches for nothing
                    sum = "";
                    if (r.TokenType == JsonTokenType.String)
                    {
                        // a byte that is not text spoils the one check it is in, not the others (the
                        // serializer skips the member unread)
                        try { sum = r.GetString(); }
                        catch (InvalidOperationException) { sum = r.ValueIsEscaped ? "" : System.Text.Encoding.ASCII.GetString(r.ValueSpan); }
                    }
                    else r.Skip();
                }
                else
                {
                    Next(ref r);
                    r.Skip();
                }
            }
            return End(ref r, p);
        }
        // text that is not UTF-8, say
        catch (InvalidOperationException e) { throw new JsonException(e.Message, e); }
    }

    /// <summary>The property name under the reader is the checks' name, or a damaged form of it. A name the
    /// serializer would skip unread (bad text in it) is skipped here too.</summary>
    static bool IsSumName(ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped && !r.HasValueSequence)
            return r.ValueSpan.Length > 0 && (r.ValueSpan[0] == (byte)'#' || (r.ValueSpan.Length == 4 && IsSumName(System.Text.Encoding.ASCII.GetString(r.ValueSpan))));
        try { return IsSumName(r.GetString()!); }
        catch (InvalidOperationException) { return false; }
    }

    static bool IsSumName(string name) => SettingsStore.IsSumName(name, Preferences.SumKey);

    /// <summary>The file's fields, in the order of <see cref="Preferences"/>' checks.</summary>
    public static readonly string[] Names =
    [
        "language", "music_volume", "effects_volume", "reduce_shake", "show_hit_boxes", "best_score", "best_distance",
        "pickups_seen", "window_width", "window_height", "window_x", "window_y", "full_screen",
        "pad_speed", "right_stick_steers", "show_ghosts",
    ];

    static readonly byte[][] Utf8Names = Array.ConvertAll(Names, System.Text.Encoding.UTF8.GetBytes);

    static int FieldOf(ref Utf8JsonReader r)
    {
        for (int i = 0; i < Utf8Names.Length; i++)
            if (r.ValueTextEquals(Utf8Names[i])) return i;
        return -1;
    }

    /// <summary>Reads the value of field <paramref name="field"/> (the reader is just before it) into <paramref name="p"/>.</summary>
    static void Value(int field, ref Utf8JsonReader r, Preferences p)
    {
        switch (field)
        {
            case 0: p.Language = String(ref r)!; break;
            case 1: p.MusicVolume = Int(ref r); break;
            case 2: p.EffectsVolume = Int(ref r); break;
            case 3: p.ReduceShake = Bool(ref r); break;
            case 4: p.ShowHitBoxes = Bool(ref r); break;
            case 5: p.BestScore = Int(ref r); break;
            case 6: p.BestDistance = Int(ref r); break;
            case 7: p.PickupsSeen = Strings(ref r)!; break;
            case 8: p.WindowWidth = Int(ref r); break;
            case 9: p.WindowHeight = Int(ref r); break;
            case 10: p.WindowX = NullableInt(ref r); break;
            case 11: p.WindowY = NullableInt(ref r); break;
            case 12: p.FullScreen = Bool(ref r); break;
            case 13: p.PadSpeed = Int(ref r); break;
            case 14: p.RightStickSteers = Bool(ref r); break;
            default: p.ShowGhosts = Bool(ref r); break;
        }
    }

    /// <summary>
    /// What can still be read of a file that does not parse as a whole: each field found by its name as
    /// the game writes it (<c>"name": value</c>; when it is there twice, the first or the last as asked) and its value read
    /// alone, and the checks' text (what follows their name, else what ends at the last quote). Fields not found keep their
    /// defaults; found lists which were read. Nothing of it is to be trusted but what its checks vouch for.
    /// </summary>
    public static Preferences Salvage(ReadOnlySpan<byte> utf8, int sumLength, bool first, out string? sum, out bool[] found)
    {
        var p = new Preferences();
        found = new bool[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var key = System.Text.Encoding.UTF8.GetBytes($"\"{Names[i]}\": ");
            int at = first ? utf8.IndexOf(key) : utf8.LastIndexOf(key);
            if (at < 0) continue;
            try
            {
                var r = new Utf8JsonReader(utf8[(at + key.Length)..], isFinalBlock: true, default);
                Value(i, ref r, p);
                found[i] = true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        }
        // a byte of the checks that is not a hex digit spoils only the check it is in
        sum = null;
        var sumKey = "\"#sum\": \""u8;
        int named = utf8.LastIndexOf(sumKey);
        if (named >= 0 && utf8.Length - named - sumKey.Length >= sumLength)
            sum = System.Text.Encoding.ASCII.GetString(utf8.Slice(named + sumKey.Length, sumLength));
        // else the text that ends at the file's last quote: the checks are the last member, so one flip
        // cannot spoil both the name before them and the quote after them
        int last = utf8.LastIndexOf((byte)'"');
        if (sum == null && last > sumLength) sum = System.Text.Encoding.ASCII.GetString(utf8.Slice(last - sumLength, sumLength));
        return p;
    }

    static Preferences? End(ref Utf8JsonReader r, Preferences? p)
    {
        if (r.Read()) throw Wrong();
        return p;
    }

    static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("the preferences end too soon");
    }

    static JsonException Wrong() => new("a preferences value is not of its kind");

    static string? String(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType switch
        {
            JsonTokenType.String => r.GetString(),
            JsonTokenType.Null => null,
            _ => throw Wrong(),
        };
    }

    static int Int(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw Wrong();
    }

    static int? NullableInt(ref Utf8JsonReader r)
    {
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null) return null;
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw Wrong();
    }

    static bool Bool(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Wrong(),
        };
    }

    static List<string>? Strings(ref Utf8JsonReader r)
    {
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartArray) throw Wrong();
        var list = new List<string>();
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndArray) return list;
            list.Add(r.TokenType switch
            {
                JsonTokenType.String => r.GetString()!,
                JsonTokenType.Null => null!,
                _ => throw Wrong(),
            });
        }
    }
}
