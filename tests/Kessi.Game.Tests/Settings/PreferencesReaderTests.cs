/*
 * Holds PreferencesReader to the behaviour of JsonSerializer for the preferences file. Each input
 * goes through BySerializer and ByReader, which both turn the outcome into text, either the
 * preferences written out again or "refused", so one string comparison covers values and refusals
 * alike. The inputs are hand-picked files, randomly damaged bytes and preferences filled through
 * reflection.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Kessi.Game.Tests.Settings;

/// <summary>The preferences file's own reader takes and refuses exactly what the serializer does.</summary>
public class PreferencesReaderTests
{
    /// <summary>
    /// The naming policy turns MusicVolume into music_volume. Matching is case-sensitive by
    /// default, so "Language" in a file is an unknown property and not the language.
    /// </summary>
    static readonly JsonSerializerOptions Serializer = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>The serializer's reading, written back out; or the kind of its refusal.</summary>
    static string BySerializer(byte[] bytes)
    {
        // Only a JsonException counts as a refusal. Another exception type escapes and fails the
        // test, for the reader below as well.
        try { return JsonSerializer.Serialize(JsonSerializer.Deserialize<Preferences>(bytes, Serializer), Serializer); }
        catch (JsonException) { return "refused"; }
    }

    static string ByReader(byte[] bytes)
    {
        // Written out by the serializer too, so a difference between the two texts can only come
        // from the reading.
        try { return JsonSerializer.Serialize(PreferencesReader.Read(bytes), Serializer); }
        catch (JsonException) { return "refused"; }
    }

    public static TheoryData<string> Files => new()
    {
        """{"language":"fr","music_volume":40,"effects_volume":0,"reduce_shake":true,"show_hit_boxes":false,"best_score":12,"best_distance":900,"pickups_seen":["a","b"],"window_width":800,"window_height":600,"window_x":-5,"window_y":null,"full_screen":true}""",
        "{}",
        "null",
        " \n{ \"music_volume\" : 7 } \n",
        """{"unknown":{"deep":[1,2,{"x":null}]},"best_score":3}""",
        """{"best_score":3,"best_score":4}""",
        """{"langu\u0061ge":"de"}""",
        """{"Language":"de"}""",
        """{"language":null,"pickups_seen":null}""",
        """{"pickups_seen":["a",null,""]}""",
        """{"window_x":5}""",
        """{"music_volume":1.5}""",
        """{"music_volume":99999999999}""",
        """{"music_volume":"5"}""",
        """{"music_volume":null}""",
        """{"reduce_shake":1}""",
        """{"pickups_seen":"a"}""",
        """{"pickups_seen":[1]}""",
        """{"language":5}""",
        """{"best_score":3}x""",
        """{"best_score":3} {}""",
        """{"best_score":3,}""",
        """{/*c*/"best_score":3}""",
        """[1]""",
        "5",
        "",
        """{"best_score":""",
        "\uFEFF{\"best_score\":3}",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_a_file_as_the_serializer_does(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(BySerializer(bytes), ByReader(bytes));
    }

    [Fact]
    public void Damaged_bytes_are_refused_or_read_as_the_serializer_does()
    {
        var good = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Preferences { Language = "é", PickupsSeen = ["x"], WindowX = 3 }, Serializer));
        // The fixed seed makes the damage the same on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])good.Clone();
            // Flips a single bit of one byte: bit 5, for example, turns "a" (0x61) into "A"
            // (0x41), which can make a known name unknown without breaking the JSON.
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            // Every fourth input is also cut short, to a length from 0 up to one byte less than
            // the whole, so empty input can occur.
            var cut = i % 4 == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
            Assert.Equal(BySerializer(cut), ByReader(cut));
        }
    }

    [Fact]
    public void Every_property_the_serializer_writes_is_read_back()
    {
        // set through reflection, so a property added to the file and not to the reader shows here
        var random = new Random(3);
        for (int round = 0; round < 20; round++)
        {
            var p = new Preferences();
            // Properties without a public setter are skipped, since no value can be set on them
            // here.
            foreach (var prop in typeof(Preferences).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(q => q.CanWrite && q.SetMethod!.IsPublic))
            {
                var t = prop.PropertyType;
                // The numbers run from -1000 to 99999, well outside a percentage, so the reader
                // has to return them as they stand and not limit them. A property of a type not
                // listed here throws, which keeps it from going untested.
                object? v = t == typeof(int) || t == typeof(int?) ? random.Next(-1000, 100000)
                    : t == typeof(bool) ? random.Next(2) == 1
                    : t == typeof(string) ? "s" + random.Next()
                    : t == typeof(List<string>) ? new List<string> { "p" + random.Next(), "q" }
                    : throw new InvalidOperationException($"no value made for {prop.Name}'s type {t.Name}: teach this test and the reader");
                prop.SetValue(p, v);
            }
            var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(p, Serializer));
            var back = ByReader(bytes);
            Assert.Equal(BySerializer(bytes), back);
            // The comparison above would still pass if both readings lost the same property.
            // Comparing with the bytes first written catches that.
            Assert.Equal(Encoding.UTF8.GetString(bytes), back);
            // the game's own writer writes each of them too, with its checks beside
            var written = p.Serialize();
            // The extra check data in the game's own output must not alter the preferences read
            // from it. The overload with the out parameter must also hand back a sum for such a
            // file.
            Assert.Equal(back, ByReader(written));
            Assert.NotNull(PreferencesReader.Read(written, out var sum));
            Assert.NotNull(sum);
        }
    }
}
