using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>Glyph metrics of one loaded font size, in the pixels of that size.</summary>
public interface IFontFace
{
    float BaseSize { get; }
    /// <summary>Glyph for a codepoint; a stand-in glyph when the font lacks it.</summary>
    int GlyphIndex(int codepoint);
    float Advance(int glyph);
}

/// <summary>The loaded fonts: the face to draw a size with.</summary>
public interface IFontSource
{
    IFontFace Face(bool bold, float pixelSize);
}

/// <summary>One glyph placed by the layout: pen position from the box's top-left, in pixels of <see cref="TextLayout.PixelSize"/>.</summary>
public struct PlacedGlyph
{
    public float X, Y;
    public int Glyph;
    public int Colour;
}

/// <summary>
/// Where the glyphs of a text go inside its box: word-wrapped at the box width, aligned nine ways,
/// shrunk until it fits when asked. Buffers are reused between layouts, so laying out again
/// allocates only when a text grows past every size seen before.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;
    /// <summary>Shrinking goes below the minimum size only when the text would overflow its box there.</summary>
    public const float SmallestPixelSize = 5f;

    int[] codepoints = new int[64];
    int[] colourOf = new int[64];
    int length;
    (int Start, int End, float Width)[] lines = new (int, int, float)[8];
    int lineCount;

    public PlacedGlyph[] Glyphs = new PlacedGlyph[64];
    public int GlyphCount;
    public Color[] Colours = new Color[4];
    public int ColourCount;
    public IFontFace? Face;
    /// <summary>Chosen text size in screen pixels.</summary>
    public float PixelSize;
    /// <summary>Screen pixels per face pixel.</summary>
    public float Scale;
    public float BlockWidth, BlockHeight;
    public int LineCount => lineCount;

    /// <summary>Lays out <paramref name="runs"/> in a box of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Build(ReadOnlySpan<TextRun> runs, IFontSource fonts, bool bold, float pixelSize, float minPixelSize,
        bool shrinkToFit, bool wrap, TextAlign align, float width, float height)
    {
        Flatten(runs);
        float size = Math.Max(1f, pixelSize);
        float min = Math.Min(size, Math.Max(1f, minPixelSize));
        while (true)
        {
            var face = fonts.Face(bold, size);
            float k = size / face.BaseSize;
            BreakLines(face, k, wrap, width);
            bool fits = BlockWidth <= width + 0.5f && HeightAt(size) <= height + 0.5f;
            if (!shrinkToFit || fits || size <= SmallestPixelSize || length == 0)
            {
                Place(face, k, size, align, width, height);
                return;
            }
            // past the minimum only as far as needed so the box is never overflowed
            float next = size * 0.92f;
            if (size > min && next < min) next = min;
            size = Math.Max(SmallestPixelSize, next);
        }
    }

    float HeightAt(float size) => lineCount == 0 ? 0 : (lineCount - 1) * size * LineSpacing + size;

    void Flatten(ReadOnlySpan<TextRun> runs)
    {
        length = 0;
        ColourCount = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            if (ColourCount == Colours.Length) Array.Resize(ref Colours, Colours.Length * 2);
            Colours[ColourCount] = runs[r].Color;
            var s = runs[r].Span;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (cp == '\r')
                {
                    if (i + 1 < s.Length && s[i + 1] == '\n') i++;
                    cp = '\n';
                }
                else if (cp == '\t') cp = ' ';
                else if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    cp = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                if (length == codepoints.Length)
                {
                    Array.Resize(ref codepoints, length * 2);
                    Array.Resize(ref colourOf, length * 2);
                }
                codepoints[length] = cp;
                colourOf[length] = ColourCount;
                length++;
            }
            ColourCount++;
        }
    }

    void AddLine(int start, int end, float w)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = (start, end, w);
        if (w > BlockWidth) BlockWidth = w;
    }

    /// <summary>Greedy word wrap: break at the last space that fits, inside a word only when it alone is too wide.</summary>
    void BreakLines(IFontFace face, float k, bool wrap, float maxWidth)
    {
        lineCount = 0;
        BlockWidth = 0;
        int start = 0, lastSpace = -1;
        float x = 0, widthAtSpace = 0;
        for (int i = 0; i < length; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, TrimmedWidth(face, k, start, i));
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = face.Advance(face.GlyphIndex(cp)) * k;
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = x;
                x += adv;
                continue;
            }
            if (wrap && x + adv > maxWidth + 0.5f && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    x = Measure(face, k, start, i);
                }
                else
                {
                    AddLine(start, i, x);
                    start = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            x += adv;
        }
        AddLine(start, length, TrimmedWidth(face, k, start, length));
    }

    float Measure(IFontFace face, float k, int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += face.Advance(face.GlyphIndex(codepoints[i])) * k;
        return w;
    }

    float TrimmedWidth(IFontFace face, float k, int from, int to)
    {
        while (to > from && codepoints[to - 1] == ' ') to--;
        return Measure(face, k, from, to);
    }

    void Place(IFontFace face, float k, float size, TextAlign align, float width, float height)
    {
        Face = face;
        Scale = k;
        PixelSize = size;
        BlockHeight = HeightAt(size);
        GlyphCount = 0;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => 0, 1 => (height - BlockHeight) / 2, _ => height - BlockHeight };
        for (int l = 0; l < lineCount; l++)
        {
            var (start, end, w) = lines[l];
            float x = col switch { 0 => 0, 1 => (width - w) / 2, _ => width - w };
            for (int i = start; i < end; i++)
            {
                int cp = codepoints[i];
                int g = face.GlyphIndex(cp);
                if (cp != ' ')
                {
                    if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
                    Glyphs[GlyphCount++] = new PlacedGlyph { X = x, Y = y, Glyph = g, Colour = colourOf[i] };
                }
                x += face.Advance(g) * k;
            }
            y += size * LineSpacing;
        }
    }
}
