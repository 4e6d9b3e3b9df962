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
    /// <summary>Each glyph's part of the atlas: its inked box when the atlas was read, else its padded cell.</summary>
    public Rectangle[] Source { get; }
    /// <summary>Offset of each glyph's atlas rectangle (<see cref="Source"/>) from the pen, in face pixels.</summary>
    public System.Numerics.Vector2[] Offset { get; }
    public int Fallback { get; }

    /// <param name="inks">Each glyph's inked box in the atlas (<see cref="Inks"/>), to draw it only as far
    /// as it shows (its padding fills pixels and shows nothing); null, or a null box, keeps the padded cell.</param>
    public RaylibFace(Font font, bool owned, InkBox?[]? inks = null)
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
            if (inks != null && i < inks.Length && inks[i] is { } ink)
            {
                Offset[i] += new System.Numerics.Vector2(ink.X0 - Source[i].X, ink.Y0 - Source[i].Y);
                Source[i] = new Rectangle(ink.X0, ink.Y0, ink.Width, ink.Height);
            }
            if (g.Value >= 0 && g.Value < DirectRange && byCodepoint[g.Value] < 0) byCodepoint[g.Value] = i;
        }
        int q = '?';
        Fallback = byCodepoint[q] >= 0 ? byCodepoint[q] : 0;
    }

    /// <summary>The inked box of each glyph's padded cell in an atlas, null where the atlas is in a form not read here.</summary>
    public static InkBox?[] Inks(Image atlas, ReadOnlySpan<Rectangle> recs, float pad)
    {
        var inks = new InkBox?[recs.Length];
        // the coverage is the last byte of a texel
        int bpp = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0 || atlas.Data == null) return inks;
        var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp);
        for (int i = 0; i < recs.Length; i++)
        {
            var cell = new Rectangle(recs[i].X - pad, recs[i].Y - pad, recs[i].Width + 2 * pad, recs[i].Height + 2 * pad);
            int x = (int)cell.X, y = (int)cell.Y, w = (int)cell.Width, h = (int)cell.Height;
            // cells are whole pixels inside the atlas; anything else is drawn as it was
            if (x != cell.X || y != cell.Y || w != cell.Width || h != cell.Height
                || x < 0 || y < 0 || x + w > atlas.Width || y + h > atlas.Height) continue;
            inks[i] = InkBox.Of(pixels, atlas.Width * bpp, bpp, bpp - 1, x, y, w, h);
        }
        return inks;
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
/// DejaVu Sans (regular and bold) at a few atlas sizes. Every atlas is rasterised on a background
/// thread from the start (regular first), and a face's texture is uploaded when it is first asked
/// for or, a face per frame, by <see cref="UploadReady"/>: so the first screen to use a bold title
/// (the results, an advert) does not rasterise fonts in its frame. A text picks the smallest atlas
/// at least as big as it is drawn. When no font file loads, Raylib's built-in font stands in, so a
/// missing font never stops the game.
/// </summary>
public sealed unsafe class FontLibrary : IFontSource, IDisposable
{
    public static readonly int[] AtlasSizes = [24, 32, 48, 64, 96, 128];
    const int Padding = 4;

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

    /// <summary>An atlas made off the main thread, waiting for its texture upload.</summary>
    sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public InkBox?[]? Inks;
        public bool Ok;
    }

    readonly string?[] files = new string?[2];
    readonly RaylibFace?[,] faces = new RaylibFace?[2, AtlasSizes.Length];
    readonly bool[,] failed = new bool[2, AtlasSizes.Length];
    readonly TaskCompletionSource<Raster>[,] rasters = new TaskCompletionSource<Raster>[2, AtlasSizes.Length];
    readonly Task rasteriser;
    volatile bool stopping;
    RaylibFace? builtin;
    readonly int[] codepoints = Codepoints();

    /// <summary>Regular and bold file paths in use (null when not found).</summary>
    public string? RegularFile => files[0];
    public string? BoldFile => files[1];
    public bool UsingBuiltin { get; private set; }

    /// <summary>DejaVu Sans from the usual font folders (then a <c>fonts</c> folder beside the game), or the file named by KESSI_FONT (used for bold too).</summary>
    public FontLibrary()
    {
        var chosen = Environment.GetEnvironmentVariable("KESSI_FONT");
        if (!string.IsNullOrEmpty(chosen)) files[0] = files[1] = chosen;
        else
        {
            files[0] = Find("DejaVuSans.ttf");
            files[1] = Find("DejaVuSans-Bold.ttf") ?? files[0];
        }
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < AtlasSizes.Length; i++)
                rasters[b, i] = new TaskCompletionSource<Raster>(TaskCreationOptions.RunContinuationsAsynchronously);
        var paths = (string?[])files.Clone();
        rasteriser = Task.Run(() => RasteriseAll(paths));
    }

    [Kessi.Platform.KeptAcrossRuns("the fonts are rasterised once per process, from before the window exists")]
    static FontLibrary? early;

    /// <summary>
    /// Starts the fonts' rasteriser before there is a window (nothing of it needs one), so its
    /// atlases are ready by the menu's first frame; <see cref="Create"/> then hands this library over.
    /// </summary>
    public static void StartEarly() => Interlocked.CompareExchange(ref early, new FontLibrary(), null);

    /// <summary>The library <see cref="StartEarly"/> began, or a new one.</summary>
    public static FontLibrary Create() => Interlocked.Exchange(ref early, null) ?? new FontLibrary();

    /// <summary>
    /// Latin-1 (all five languages' letters), the French ligatures and the typographic marks the
    /// texts use. Nothing the player types is drawn, so no other glyph can be asked for; each one
    /// more is atlas memory at six sizes and two faces.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x178]);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2022]);
        return list.ToArray();
    }

    /// <summary>
    /// Places glyph pictures of the given sizes in rows, tallest first, each with
    /// <paramref name="padding"/> clear pixels around it, in the smallest atlas of the widths
    /// tried. Writes each picture's top-left corner to <paramref name="at"/>.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> sizes, int padding, Span<(int X, int Y)> at)
    {
        int n = sizes.Length;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var keys = new int[n];
        for (int i = 0; i < n; i++) keys[i] = -sizes[i].H;
        Array.Sort(keys, order);
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int start = Math.Max(widest, (int)Math.Sqrt(area));
        int bestW = 0, bestH = int.MaxValue;
        for (int k = 0; k <= 16; k++)
        {
            int width = (start + start * k / 16 + 3) & ~3;
            int height = Shelves(sizes, order, padding, width, null);
            if ((long)width * height < (long)bestW * bestH || bestW == 0) (bestW, bestH) = (width, height);
        }
        var placed = new (int X, int Y)[n];
        Shelves(sizes, order, padding, bestW, placed);
        placed.CopyTo(at);
        return (bestW, bestH);
    }

    static int Shelves(ReadOnlySpan<(int W, int H)> sizes, int[] order, int padding, int width, (int X, int Y)[]? at)
    {
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x > 0 && x + w + 2 * padding > width)
            {
                y += row;
                x = row = 0;
            }
            if (at != null) at[i] = (x + padding, y + padding);
            x += w + 2 * padding;
            row = Math.Max(row, h + 2 * padding);
        }
        return Math.Max(1, y + row);
    }

    /// <summary>The glyphs' pictures in one coverage-only (one byte a pixel) atlas, and their places in it.</summary>
    static Image PackAtlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int W, int H)[count];
        for (int g = 0; g < count; g++)
        {
            var im = glyphs[g].Image;
            bool usable = im.Data != null && im.Format == PixelFormat.UncompressedGrayscale;
            sizes[g] = usable ? (im.Width, im.Height) : (0, 0);
        }
        var at = new (int X, int Y)[count];
        var (width, height) = Pack(sizes, Padding, at);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(pixels, width * height).Clear();
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int g = 0; g < count; g++)
        {
            var (w, h) = sizes[g];
            var (x, y) = at[g];
            var src = (byte*)glyphs[g].Image.Data;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(src + row * w, w).CopyTo(new Span<byte>(pixels + (y + row) * width + x, w));
            recs[g] = new Rectangle(x, y, w, h);
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
        // the player's build carries its own copy, for systems without DejaVu (Windows)
        extra.Add(Path.Combine(AppContext.BaseDirectory, "fonts"));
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

    // Glyph rasterising and atlas packing touch no GL state, so they run here; only the texture
    // upload has to wait for the main thread.
    void RasteriseAll(string?[] paths)
    {
        var data = new byte[]?[2];
        for (int b = 0; b < 2; b++)
        {
            try { data[b] = paths[b] == null ? null : File.ReadAllBytes(paths[b]!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data[b] = null; }
            if (data[b] != null && !LooksLikeFont(data[b]!)) data[b] = null;
        }
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                var r = new Raster();
                if (!stopping && data[b] is { } bytes)
                    fixed (byte* p = bytes)
                    fixed (int* cps = codepoints)
                    {
                        r.Glyphs = Raylib.LoadFontData(p, bytes.Length, AtlasSizes[i], cps, codepoints.Length, FontType.Default);
                        if (r.Glyphs != null)
                        {
                            r.Atlas = PackAtlas(r.Glyphs, codepoints.Length, out var recs);
                            r.Recs = recs;
                            // each glyph's own picture is only for drawing text into images on the
                            // CPU; the atlas holds them all, so they go (megabytes at the big sizes)
                            for (int g = 0; g < codepoints.Length; g++)
                            {
                                Raylib.UnloadImage(r.Glyphs[g].Image);
                                r.Glyphs[g].Image = default;
                            }
                            r.Ok = r.Atlas.Data != null && recs != null;
                            if (r.Ok) r.Inks = RaylibFace.Inks(r.Atlas, new ReadOnlySpan<Rectangle>(recs, codepoints.Length), Padding);
                        }
                    }
                // a file that does not load at one size loads at none
                if (!r.Ok)
                    for (int k = 0; k < 2; k++)
                        if (paths[k] == paths[b]) data[k] = null;
                rasters[b, i].SetResult(r);
            }
    }

    /// <summary>
    /// A TrueType or OpenType file whose table directory lies inside the file. The glyph reader
    /// trusts the offsets it finds, so anything else would have it read outside the buffer.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> f)
    {
        static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
        if (f.Length < 12) return false;
        uint tag = U32(f, 0);
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false; // 1.0, "true", "OTTO"
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        if (tables == 0 || 12 + 16L * tables > f.Length) return false;
        for (int t = 0; t < tables; t++)
        {
            int at = 12 + 16 * t;
            long offset = U32(f, at + 8), length = U32(f, at + 12);
            if (offset + length > f.Length) return false;
        }
        return true;
    }

    /// <summary>Uploads at most one atlas that is rasterised and not yet a texture; true when one was.</summary>
    public bool UploadReady()
    {
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < AtlasSizes.Length; i++)
                if (faces[b, i] == null && !failed[b, i] && rasters[b, i].Task.IsCompleted)
                {
                    TryLoad(b, i);
                    return true;
                }
        return false;
    }

    /// <summary>Uploads every atlas the rasteriser has finished (a scene load, where a hitch is expected anyway).</summary>
    public void UploadAllReady()
    {
        while (UploadReady()) { }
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
        if (failed[b, i]) return null;
        // waits only when the face is needed before the rasteriser got to it
        var r = rasters[b, i].Task.Result;
        if (files[b] == null || !r.Ok)
        {
            failed[b, i] = true;
            Free(r);
            if (files[b] != null)
            {
                // a file that does not load at one size loads at none
                Console.Error.WriteLine($"kessi: could not load the font {files[b]}");
                if (files[1 - b] == files[b]) files[1 - b] = null;
                files[b] = null;
            }
            return null;
        }
        var font = new Font
        {
            BaseSize = AtlasSizes[i], GlyphCount = codepoints.Length, GlyphPadding = Padding,
            Texture = CoverageTexture(r.Atlas), Recs = r.Recs, Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        // the font owns the glyphs and rectangles now
        r.Atlas = default;
        r.Glyphs = null;
        r.Recs = null;
        r.Ok = false;
        if (font.Texture.Id == 0)
        {
            failed[b, i] = true;
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return faces[b, i] = new RaylibFace(font, owned: true, r.Inks);
    }

    /// <summary>
    /// A texture that samples as white with the atlas's coverage as alpha. Where the GL can swizzle,
    /// that is one byte a texel; otherwise (or when the GL entry is not reachable) the atlas goes up
    /// as gray and alpha, two bytes, drawn the same.
    /// </summary>
    static Texture2D CoverageTexture(Image coverage)
    {
        var swizzle = (delegate* unmanaged<int, int, int*, void>)TexParameteriv.Value;
        if (swizzle != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43)
        {
            var t = Raylib.LoadTextureFromImage(coverage);
            if (t.Id != 0)
            {
                // white, with the red channel (the coverage) as alpha
                int* mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                Rlgl.EnableTexture(t.Id);
                swizzle(GlTexture2D, GlTextureSwizzleRgba, mask);
                Rlgl.DisableTexture();
            }
            return t;
        }
        int n = coverage.Width * coverage.Height;
        var both = new byte[2 * n];
        var a = new ReadOnlySpan<byte>(coverage.Data, n);
        for (int k = 0; k < n; k++)
        {
            both[2 * k] = 255;
            both[2 * k + 1] = a[k];
        }
        fixed (byte* p = both)
            return Raylib.LoadTextureFromImage(new Image { Data = p, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
    }

    const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    // Raylib keeps its GL entry points in exported pointers; the swizzle is not among its own calls
    static readonly Lazy<nint> TexParameteriv = new(() =>
    {
        try
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var slot))
                return *(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { }
        return 0;
    });

    void Free(Raster r)
    {
        if (r.Atlas.Data != null) Raylib.UnloadImage(r.Atlas);
        if (r.Glyphs != null) Raylib.UnloadFontData(r.Glyphs, codepoints.Length);
        if (r.Recs != null) Raylib.MemFree(r.Recs);
        r.Atlas = default;
        r.Glyphs = null;
        r.Recs = null;
        r.Ok = false;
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
        stopping = true;
        rasteriser.Wait();
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < AtlasSizes.Length; i++)
                if (faces[b, i] == null) Free(rasters[b, i].Task.Result);
        foreach (var f in faces) f?.Unload();
        Array.Clear(faces);
    }
}
