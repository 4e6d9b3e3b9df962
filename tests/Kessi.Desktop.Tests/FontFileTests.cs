/*
 * Checks FontLibrary.LooksLikeFont, which decides from the header and table directory whether a
 * file is fit to read. Sfnt builds tiny files with one fact wrong at a time, and the last test
 * uses a real font, whole and cut in half.
 */
using System.Buffers.Binary;

namespace Kessi.Desktop.Tests;

/// <summary>Which files the glyph reader may be handed: it trusts the table offsets it finds.</summary>
public class FontFileTests
{
    /// <summary>An sfnt header with <paramref name="declared"/> tables, the first (and only written) one at the end.</summary>
    static byte[] Sfnt(uint tag, int declared, int tableLength, int records = 1)
    {
        // The header takes 12 bytes and each directory record 16. With one record the table starts
        // at 28 and the file ends at 32, so a length of 4 just fits while 400 would run to 428.
        int dir = 12 + 16 * records;
        var f = new byte[dir + 4];
        BinaryPrimitives.WriteUInt32BigEndian(f, tag);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), (ushort)declared);
        // Within a record the offset is at byte 8 and the length at byte 12, both big-endian.
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 8), (uint)dir);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 12), (uint)tableLength);
        return f;
    }

    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "TrueType, table inside", Sfnt(0x00010000, 1, 4), true },
        { "OpenType, table inside", Sfnt(0x4F54544F, 1, 4), true },
        { "a table running past the end", Sfnt(0x00010000, 1, 400), false },
        { "more tables declared than written", Sfnt(0x00010000, 3, 4), false },
        { "no tables", Sfnt(0x00010000, 0, 4), false },
        { "not a font", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray(), false },
        { "empty", [], false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_font_whose_tables_lie_inside_the_file_is_read(string what, byte[] file, bool expected)
    {
        _ = what;
        Assert.Equal(expected, FontLibrary.LooksLikeFont(file));
    }

    [Fact]
    public void The_shipped_font_passes_and_a_cut_copy_of_it_does_not()
    {
        var path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(path))
        {
            // ./test.sh installs it
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            return;
        }
        var bytes = File.ReadAllBytes(path);
        Assert.True(FontLibrary.LooksLikeFont(bytes));
        // The directory at the front survives the cut, but it now points to tables beyond the end.
        Assert.False(FontLibrary.LooksLikeFont(bytes.AsSpan(0, bytes.Length / 2)));
    }
}
