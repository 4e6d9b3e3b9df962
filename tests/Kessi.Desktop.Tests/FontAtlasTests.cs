/*
 * Checks how FontLibrary lays glyphs out in an atlas and which characters it covers. Pack is run
 * on made-up sizes to see that padded glyphs stay inside and apart and that little room is wasted.
 * The last test scans the string literals in the game's sources and needs the repository around
 * the test's output folder.
 */
using System.Text.RegularExpressions;

namespace Kessi.Desktop.Tests;

/// <summary>The glyph atlas's packing, and the glyph set it is made from.</summary>
public class FontAtlasTests
{
    public static TheoryData<string, (int W, int H)[]> Glyphs => new()
    {
        { "one glyph", [(10, 20)] },
        { "empty pictures among others", [(0, 0), (7, 30), (0, 0), (12, 4)] },
        { "a wide glyph among narrow ones", [(400, 10), (3, 3), (3, 50), (9, 9), (9, 9)] },
        { "a font's worth of mixed sizes", FontLike },
    };

    /// <summary>
    /// Repeatable mixed sizes: widths run from 5 to 64 and heights from 10 to 89.
    /// </summary>
    static readonly (int W, int H)[] FontLike = Enumerable.Range(0, 230).Select(i => (5 + i * 37 % 60, 10 + i * 53 % 80)).ToArray();

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Glyphs_lie_inside_the_atlas_and_their_padding_overlaps_no_other(string name, (int W, int H)[] sizes)
    {
        const int pad = 4;
        var at = new (int X, int Y)[sizes.Length];
        // Pack returns the atlas size and writes each glyph's position into the caller's array, at
        // the same index as its size.
        var (width, height) = FontLibrary.Pack(sizes, pad, at);
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = at[i];
            var (w, h) = sizes[i];
            Assert.True(x >= pad && y >= pad && x + w + pad <= width && y + h + pad <= height, $"{name}: glyph {i} at {at[i]} outside {width}x{height}");
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = at[j];
                var (ow, oh) = sizes[j];
                // Both boxes are grown by the padding and must be clear of each other on at least
                // one side, so neighbouring pictures are 8 pixels apart. Empty pictures are
                // excused below, as they have nothing to overlap.
                bool apart = x + w + pad <= ox - pad || ox + ow + pad <= x - pad || y + h + pad <= oy - pad || oy + oh + pad <= y - pad;
                Assert.True(apart || w * h == 0 || ow * oh == 0, $"{name}: glyphs {i} and {j} touch");
            }
        }
    }

    [Fact]
    public void A_font_packs_into_little_more_than_its_glyphs_area()
    {
        const int pad = 4;
        var (width, height) = FontLibrary.Pack(FontLike, pad, new (int X, int Y)[FontLike.Length]);
        // Padding counts as used room: a 10 x 20 glyph takes 18 x 28 = 504 pixels. The sum is a
        // long, as is the product it is compared with.
        long used = FontLike.Sum(s => (long)(s.W + 2 * pad) * (s.H + 2 * pad));
        // a power-of-two square, as fonts were packed before, left up to 60 % of it empty
        Assert.True(width * (long)height <= used * 13 / 10, $"{width}x{height} for {used} px of glyphs");
    }

    [Fact]
    public void Every_character_the_game_writes_has_a_glyph()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Kessi.slnx"))) repo = repo.Parent!;
        var glyphs = FontLibrary.Codepoints().ToHashSet();
        var missing = new SortedSet<string>();
        foreach (var folder in new[] { "src/game", "src/platform" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repo.FullName, folder), "*.cs", SearchOption.AllDirectories))
                foreach (var line in File.ReadLines(file))
                {
                    if (line.TrimStart().StartsWith("//")) continue;
                    // Matches quoted literals and steps over escaped quotes. Escapes are not
                    // decoded, so a character written as an escape is checked only as its source
                    // text.
                    foreach (Match m in Regex.Matches(line, "\"(?:[^\"\\\\]|\\\\.)*\""))
                        foreach (var r in m.Value.EnumerateRunes())
                            if (!glyphs.Contains(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' in {Path.GetFileName(file)}");
                }
        Assert.Empty(missing);
    }
}
