using Raylib_cs;

namespace Kessi.Desktop;

/// <summary>One size of one font file, uploaded as a glyph atlas, with its metrics copied out for layout.</summary>
public sealed unsafe class RaylibFace : IFontFace
{
    // codepoints up to the euro sign are looked up directly
    const int DirectRange = 0x20AD;
    readonly int[] byCodepoint = new int[DirectRange];
    readonly float[] advance;
    readonly bool owned;

    public Font Font { get; }
    public float BaseSize { get; }
    public Rectangle[] Source { get; }
    /// <summary>Offset of each glyph's atlas rectangle (padding included) from the pen, in face pixels.</summary>
    public System.Numerics.Vector2[] Offset { get; }
    public int Fallback { get; }

    public RaylibFace(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
        BaseSize = font.BaseSize;
        int n = font.GlyphCount;
        advance = new float[n];
        Source = new Rectangle[n];
        Offset = new System.Numerics.Vector2[n];
        Array.Fill(byCodepoint, -1);
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // the built-in pixel font has no advances: its glyphs sit one pixel apart
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width + 1;
            Source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            Offset[i] = new System.Numerics.Vector2(g.OffsetX - pad, g.OffsetY - pad);
            if (g.Value >= 0 && g.Value < DirectRange && byCodepoint[g.Value] < 0) byCodepoint[g.Value] = i;
        }
        int q = '?';
        Fallback = byCodepoint[q] >= 0 ? byCodepoint[q] : 0;
    }

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            int g = byCodepoint[codepoint];
            if (g >= 0) return g;
        }
        return Fallback;
    }

    public float Advance(int glyph) => advance[glyph];

    /// <summary>True when the face has a real glyph for the codepoint.</summary>
    public bool Has(int codepoint) => (uint)codepoint < DirectRange && byCodepoint[codepoint] >= 0;

    public void Unload()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>
/// DejaVu Sans (regular and bold) at a few atlas sizes, each loaded on first use; a text picks the
/// smallest atlas at least as big as it is drawn. When no font file loads, Raylib's built-in font
/// stands in, so a missing font never stops the game.
/// </summary>
public sealed unsafe class FontLibrary : IFontSource, IDisposable
{
    public static readonly int[] AtlasSizes = [24, 32, 48, 64, 96, 128];

    static readonly string[] SearchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts/Supplemental",
    ];

    readonly string?[] files = new string?[2];
    readonly RaylibFace?[,] faces = new RaylibFace?[2, AtlasSizes.Length];
    readonly bool[,] failed = new bool[2, AtlasSizes.Length];
    RaylibFace? builtin;
    readonly int[] codepoints = Codepoints();

    /// <summary>Regular and bold file paths in use (null when not found).</summary>
    public string? RegularFile => files[0];
    public string? BoldFile => files[1];
    public bool UsingBuiltin { get; private set; }

    /// <summary>DejaVu Sans from the usual font folders, or the file named by KESSI_FONT (used for bold too).</summary>
    public FontLibrary()
    {
        var chosen = Environment.GetEnvironmentVariable("KESSI_FONT");
        if (!string.IsNullOrEmpty(chosen))
        {
            files[0] = files[1] = chosen;
            return;
        }
        files[0] = Find("DejaVuSans.ttf");
        files[1] = Find("DejaVuSans-Bold.ttf") ?? files[0];
    }

    /// <summary>Latin-1, Latin Extended-A and the typographic marks the texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2022]);
        return list.ToArray();
    }

    static string? Find(string fileName)
    {
        var extra = new List<string>();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            extra.Add(Path.Combine(home, ".local", "share", "fonts"));
            extra.Add(Path.Combine(home, ".fonts"));
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) extra.Add(windows);
        foreach (var dir in SearchFolders.Concat(extra))
        {
            var direct = Path.Combine(dir, fileName);
            if (File.Exists(direct)) return direct;
        }
        // fonts are sometimes filed one level deeper (per-family folders)
        foreach (var dir in SearchFolders.Concat(extra))
        {
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var sub in Directory.EnumerateDirectories(dir))
                {
                    var p = Path.Combine(sub, fileName);
                    if (File.Exists(p)) return p;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Loads every size of the regular face now, so the first frames do not stall on it.</summary>
    public void Preload()
    {
        foreach (var size in AtlasSizes) RaylibFaceFor(false, size);
    }

    public IFontFace Face(bool bold, float pixelSize) => RaylibFaceFor(bold, pixelSize);

    public RaylibFace RaylibFaceFor(bool bold, float pixelSize)
    {
        int b = bold ? 1 : 0;
        int want = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize - 0.5f) { want = i; break; }
        // the wanted size, else the nearest size that did load
        for (int d = 0; d < AtlasSizes.Length; d++)
        {
            foreach (int i in (ReadOnlySpan<int>)[want + d, want - d])
            {
                if (i < 0 || i >= AtlasSizes.Length) continue;
                var f = faces[b, i] ?? TryLoad(b, i);
                if (f != null) return f;
            }
        }
        if (bold) return RaylibFaceFor(false, pixelSize);
        return Builtin();
    }

    RaylibFace? TryLoad(int b, int i)
    {
        if (failed[b, i] || files[b] == null) return null;
        if (!File.Exists(files[b]))
        {
            failed[b, i] = true;
            return null;
        }
        Font font;
        fixed (int* cps = codepoints)
        {
            var path = System.Text.Encoding.UTF8.GetBytes(files[b] + "\0");
            fixed (byte* p = path) font = Raylib.LoadFontEx((sbyte*)p, AtlasSizes[i], cps, codepoints.Length);
        }
        var builtinId = Raylib.GetFontDefault().Texture.Id;
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == builtinId)
        {
            // a file that does not load at one size loads at none
            Console.Error.WriteLine($"kessi: could not load the font {files[b]}");
            if (files[1 - b] == files[b]) files[1 - b] = null;
            files[b] = null;
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return faces[b, i] = new RaylibFace(font, owned: true);
    }

    RaylibFace Builtin()
    {
        if (builtin != null) return builtin;
        if (!UsingBuiltin)
            Console.Error.WriteLine("kessi: no usable font file (install fonts-dejavu-core); using the built-in pixel font");
        UsingBuiltin = true;
        return builtin = new RaylibFace(Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        foreach (var f in faces) f?.Unload();
        Array.Clear(faces);
    }
}
