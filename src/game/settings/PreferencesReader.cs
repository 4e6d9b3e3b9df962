using System.Text.Json;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Reads <c>preferences.json</c> with the JSON reader alone. The serializer's first use (its
/// metadata for the type) costs 20 to 60 ms, and this file is read on the way to the first frame;
/// the serializer still writes it. Accepts and refuses exactly what the serializer would: a value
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
                if (r.ValueTextEquals("language"u8)) p.Language = String(ref r)!;
                else if (r.ValueTextEquals("music_volume"u8)) p.MusicVolume = Int(ref r);
                else if (r.ValueTextEquals("effects_volume"u8)) p.EffectsVolume = Int(ref r);
                else if (r.ValueTextEquals("reduce_shake"u8)) p.ReduceShake = Bool(ref r);
                else if (r.ValueTextEquals("show_hit_boxes"u8)) p.ShowHitBoxes = Bool(ref r);
                else if (r.ValueTextEquals("best_score"u8)) p.BestScore = Int(ref r);
                else if (r.ValueTextEquals("best_distance"u8)) p.BestDistance = Int(ref r);
                else if (r.ValueTextEquals("pickups_seen"u8)) p.PickupsSeen = Strings(ref r)!;
                else if (r.ValueTextEquals("window_width"u8)) p.WindowWidth = Int(ref r);
                else if (r.ValueTextEquals("window_height"u8)) p.WindowHeight = Int(ref r);
                else if (r.ValueTextEquals("window_x"u8)) p.WindowX = NullableInt(ref r);
                else if (r.ValueTextEquals("window_y"u8)) p.WindowY = NullableInt(ref r);
                else if (r.ValueTextEquals("full_screen"u8)) p.FullScreen = Bool(ref r);
                else if (IsSumName(ref r))
                {
                    Next(ref r);
                    // a checks member that is not a text is a damaged one: it vouches for nothing
                    sum = "";
                    if (r.TokenType == JsonTokenType.String)
                    {
                        // bad text in it is a damaged member too (the serializer skips it unread)
                        try { sum = r.GetString(); }
                        catch (InvalidOperationException) { }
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
