/*
 * Builds TextLayout blocks from rich text with a font of fixed glyph width, so that expected
 * positions can be worked out by hand. Lay is the way in: it parses the text, runs Build and hands
 * back the layout. Lines turns the placed glyphs back into text for the wrapping tests, while the
 * others read positions, sizes or colours straight from the layout. The font holds no state, so
 * one instance serves them all.
 */
using Kessi.Desktop;
using Kessi.Platform;

namespace Kessi.Desktop.Tests;

/// <summary>Layout against a monospaced stand-in font: every glyph advances 0.6 × the size.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Serves as both source and face, whatever weight or size is asked for. The glyph index is the
    /// codepoint itself, which lets Lines cast a glyph back to its character.
    /// </summary>
    sealed class Mono : IFontFace, IFontSource
    {
        public float BaseSize => 10;
        public int GlyphIndex(int codepoint) => codepoint;
        public float Advance(int glyph) => 6;
        public IFontFace Face(bool bold, float pixelSize) => this;
    }

    static readonly Mono Font = new();

    /// <summary>
    /// White is the base colour for text outside a colour tag. With shrink off, the text is laid
    /// out at the given size even if it overflows the box.
    /// </summary>
    static TextLayout Lay(string text, float size, float w, float h, bool wrap = true, bool shrink = false,
        TextAlign align = TextAlign.TopLeft, float min = 1)
    {
        var l = new TextLayout();
        l.Build(RichText.Parse(text, Color.White), Font, false, size, min, shrink, wrap, align, w, h);
        return l;
    }

    /// <summary>
    /// Rows are told apart by Y alone, and an empty line leaves no trace because it has no glyphs.
    /// Each row is measured from its own leftmost glyph, so the alignment offset drops out. At size
    /// 10, "the quick" has its q at x = 24: after three characters the pen is at 18, one space is
    /// added, and 24 stops the loop.
    /// </summary>
    static string Lines(TextLayout l)
    {
        // rebuild each line's text from the glyph rows (spaces are not placed, so mark gaps by position)
        var rows = l.Glyphs.Take(l.GlyphCount).GroupBy(g => g.Y).OrderBy(g => g.Key);
        float step = 0.6f * l.PixelSize;
        return string.Join("|", rows.Select(r =>
        {
            var chars = new System.Text.StringBuilder();
            float x0 = r.Min(g => g.X);
            foreach (var g in r.OrderBy(g => g.X))
            {
                while (x0 + chars.Length * step < g.X - 0.01f) chars.Append(' ');
                chars.Append((char)g.Glyph);
            }
            return chars.ToString();
        }));
    }

    [Fact]
    public void Words_wrap_at_the_box_width_and_line_breaks_are_kept()
    {
        // at size 10 a glyph is 6 px: 60 px hold 10 characters
        var l = Lay("the quick brown fox\r\njumps\nover", 10, 60, 500);
        // "the quick" takes 54 px and adding " brown" would make 90, so the line breaks there. The
        // \r\n pair must count as one break, or a fifth line would appear.
        Assert.Equal("the quick|brown fox|jumps|over", Lines(l));
        Assert.Equal(4, l.LineCount);
        Assert.True(l.BlockWidth <= 60);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_cut_and_unwrapped_text_stays_on_one_line()
    {
        // Ten of the 13 letters fill the 60 px exactly, and an exact fit must not break early.
        Assert.Equal("abcdefghij|klm", Lines(Lay("abcdefghijklm", 10, 60, 500)));
        Assert.Equal("the quick brown", Lines(Lay("the quick brown", 10, 60, 500, wrap: false)));
    }

    /// <summary>
    /// The spare room is 100 - 60 = 40 across and 100 - 10 = 90 down; centred alignments take half
    /// of it, right and bottom ones the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.Top, 20, 0)]
    [InlineData(TextAlign.TopRight, 40, 0)]
    [InlineData(TextAlign.Left, 0, 45)]
    [InlineData(TextAlign.Center, 20, 45)]
    [InlineData(TextAlign.Right, 40, 45)]
    [InlineData(TextAlign.BottomLeft, 0, 90)]
    [InlineData(TextAlign.Bottom, 20, 90)]
    [InlineData(TextAlign.BottomRight, 40, 90)]
    public void Nine_alignments_place_the_block_in_its_box(TextAlign align, float x, float y)
    {
        // "abcdefghij" is 60 px wide, 10 px tall, in a 100 × 100 box
        var l = Lay("abcdefghij", 10, 100, 100, align: align);
        Assert.Equal(x, l.Glyphs[0].X, 3);
        Assert.Equal(y, l.Glyphs[0].Y, 3);
    }

    [Fact]
    public void Shrink_to_fit_never_overflows_the_box_and_stops_as_soon_as_it_fits()
    {
        foreach (var (w, h) in new[] { (200f, 30f), (90f, 90f), (100f, 20f), (300f, 300f) })
        {
            var l = Lay("Ulvar is the only remaining planet of the solar system", 40, w, h, shrink: true, min: 20);
            Assert.True(l.BlockWidth <= w + 0.5f, $"{w}x{h}: width {l.BlockWidth}");
            Assert.True(l.BlockHeight <= h + 0.5f, $"{w}x{h}: height {l.BlockHeight}");
            Assert.True(l.PixelSize <= 40);
            // one step bigger would not have fitted (or it is the size asked for)
            if (l.PixelSize < 40)
            {
                // Undoes one shrink step of 0.9 and measures that size with shrinking off: a
                // result of 36 is tested against 40. The same half-pixel tolerance is used, so
                // both checks agree on what fits.
                var bigger = Lay("Ulvar is the only remaining planet of the solar system", l.PixelSize / 0.9f, w, h);
                Assert.True(bigger.BlockWidth > w + 0.5f || bigger.BlockHeight > h + 0.5f, $"{w}x{h} shrank too far");
            }
        }
    }

    [Fact]
    public void Colour_runs_keep_their_colours_and_tags_are_not_drawn()
    {
        var l = Lay("ab<color=#FF0000>cd</color>e", 10, 500, 50);
        Assert.Equal("abcde", Lines(l));
        // Only the first GlyphCount entries belong to this layout. Each glyph holds an index into
        // the Colours table, not a colour.
        var colours = l.Glyphs.Take(l.GlyphCount).Select(g => l.Colours[g.Colour]).ToArray();
        Assert.Equal([Color.White, Color.White, new Color(1, 0, 0), new Color(1, 0, 0), Color.White], colours);
    }
}
