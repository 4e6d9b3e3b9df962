using System.Diagnostics;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// Makes every sprite and sound of the game beside the main thread while the window opens: read
/// back from the art cache when it holds this build's art, else drawn and synthesised on every
/// core (and then written to the cache for the next start). The main thread waits only at its
/// first need of a sprite or a sound.
/// </summary>
public static class ArtPreload
{
    sealed record Made(Sprite[] Sprites, Sprite[] Scenery, AudioClip[] Sounds);

    /// <summary>The process's art: made once, whatever games come after.</summary>
    sealed class Art
    {
        public Task<Made>? task;
        public volatile bool pending;
        public Task? writing;
        public bool SizesOnly;
        public string SpritesFrom = "made";
        public string SoundsFrom = "made";
    }
    [KeptAcrossRuns("the art is made once per process")]
    static readonly Art art = new();

    /// <summary>Art is being made and not yet handed to the catalogues.</summary>
    public static bool Pending => art.pending;

    /// <summary>
    /// This process shows nothing and plays nothing (headless): its sprites keep their sizes and its
    /// sounds their lengths, without pixels or samples (the few pictures the game reads are drawn).
    /// </summary>
    public static bool SizesOnly { get => art.SizesOnly; private set => art.SizesOnly = value; }

    /// <summary>Where this process's sprites and sounds came from: "cache", "made" or "sizes" (for the report).</summary>
    public static string SpritesFrom { get => art.SpritesFrom; private set => art.SpritesFrom = value; }
    public static string SoundsFrom { get => art.SoundsFrom; private set => art.SoundsFrom = value; }

    /// <summary>The cache's write after a start that drew the art (tests wait on it), or null.</summary>
    public static Task? Writing => art.writing;

    /// <summary>
    /// Starts making the art, once per process. <paramref name="cacheDir"/> is the folder of the
    /// art cache, or null to always draw (tests); <paramref name="sizesOnly"/> makes sizes and
    /// lengths alone (see <see cref="SizesOnly"/>), with no cache.
    /// </summary>
    public static void Start(string? cacheDir, bool sizesOnly = false)
    {
        if (art.task != null) return;
        SizesOnly = sizesOnly;
        art.pending = true;
        art.task = Task.Run(() => sizesOnly ? Measure() : Load(cacheDir));
    }

    /// <summary>Waits for the art and hands it to the catalogues; false when there was nothing pending. Main thread only.</summary>
    public static bool Complete()
    {
        if (!art.pending || art.task == null) return false;
        long t0 = Stopwatch.GetTimestamp();
        Made made;
        try { made = art.task.GetAwaiter().GetResult(); }
        finally { art.pending = false; }
        StartupTimeline.Add("waiting for art", t0, Stopwatch.GetTimestamp(), background: false);
        SpriteCatalog.Adopt(made.Sprites);
        SceneryCatalog.Adopt(made.Scenery);
        SoundBank.Adopt(made.Sounds);
        return true;
    }

    static Made Measure()
    {
        long t0 = Stopwatch.GetTimestamp();
        var names = AllSpriteNames;
        int n = SpriteCatalog.DrawnNames.Count;
        var all = new Sprite[names.Count];
        for (int i = 0; i < all.Length; i++) all[i] = i < n ? SpriteCatalog.Measure(names[i]) : SceneryCatalog.Measure(names[i]);
        var sounds = SoundBank.Names.Select(SoundBank.Measure).ToArray();
        SpritesFrom = SoundsFrom = "sizes";
        StartupTimeline.Add("sprites and sounds (sizes)", t0, Stopwatch.GetTimestamp(), background: true);
        return new Made(all[..n], all[n..], sounds);
    }

    static Made Load(string? cacheDir)
    {
        var sounds = Task.Run(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            // without a sound device nothing reads the samples: keep the lengths only. The host tries
            // the device right after the settings, long before this read would end
            var device = Audio.DevicePresent;
            bool samples = cacheDir == null || !device.Wait(TimeSpan.FromSeconds(2)) || device.Result;
            var clips = LoadSounds(cacheDir, out bool cached, samples);
            SoundsFrom = cached ? "cache" : samples ? "made" : "sizes";
            StartupTimeline.Add($"sounds ({(cached ? "cache" : samples ? "synthesised" : "lengths")})", t0, Stopwatch.GetTimestamp(), background: true);
            return clips;
        });
        long t0 = Stopwatch.GetTimestamp();
        var all = LoadSprites(cacheDir, out bool fromCache);
        SpritesFrom = fromCache ? "cache" : "made";
        StartupTimeline.Add(fromCache ? "sprites (cache)" : "sprites (drawn)", t0, Stopwatch.GetTimestamp(), background: true);
        int n = SpriteCatalog.DrawnNames.Count;
        var made = new Made(all[..n], all[n..], sounds.GetAwaiter().GetResult());
        // making the art leaves a few hundred megabytes of scratch canvases and sound buffers behind:
        // collect them now, before the window and the first frame add their own memory on top
        if (!fromCache || SoundsFrom == "made")
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return made;
    }

    /// <summary>Every drawn sprite of both catalogues, in the order <see cref="LoadSprites"/> gives them.</summary>
    public static IReadOnlyList<string> AllSpriteNames { get; } = [.. SpriteCatalog.DrawnNames, .. SceneryCatalog.Names];

    /// <summary>
    /// Every sprite of <see cref="AllSpriteNames"/>: read from the cache in <paramref name="cacheDir"/> when it
    /// holds this build's, else drawn on every core and written there (in the background, see <see cref="Writing"/>).
    /// </summary>
    public static Sprite[] LoadSprites(string? cacheDir, out bool fromCache)
    {
        var names = AllSpriteNames;
        var path = cacheDir == null ? null : Path.Combine(cacheDir, ArtCache.SpritesFile);
        var all = path == null ? null : ArtCache.ReadSprites(path, ArtCache.BuildKey, names);
        fromCache = all != null;
        if (all == null)
        {
            // outlines are kept on first use: make them here so the parallel drawing only reads them
            for (int i = 0; i < SpriteCatalog.AsteroidCount; i++) SpriteCatalog.AsteroidOutline(i);
            for (int i = 0; i < SpriteCatalog.FragmentCount; i++) SpriteCatalog.FragmentOutline(i);
            int drawn = SpriteCatalog.DrawnNames.Count;
            var made = new Sprite[names.Count];
            Parallel.For(0, made.Length, i => made[i] = i < drawn ? SpriteCatalog.Make(names[i]) : SceneryCatalog.Make(names[i]));
            all = made;
            if (path != null) Save(() => ArtCache.WriteSprites(path, ArtCache.BuildKey, made));
        }
        return all;
    }

    /// <summary>
    /// Every sound of <see cref="SoundBank.Names"/>, from the cache or synthesised, as <see cref="LoadSprites"/>;
    /// without <paramref name="samples"/> each keeps only its length, read from the cache when it holds
    /// this build's sounds (to check the file) and else measured: nothing is synthesised for a process
    /// that cannot play it, and the cache is left to the first start with a sound device.
    /// </summary>
    public static AudioClip[] LoadSounds(string? cacheDir, out bool fromCache, bool samples = true)
    {
        var path = cacheDir == null ? null : Path.Combine(cacheDir, ArtCache.SoundsFile);
        var clips = path == null ? null : ArtCache.ReadSounds(path, ArtCache.BuildKey, SoundBank.Names, samples);
        fromCache = clips != null;
        if (clips == null && !samples) return SoundBank.Names.Select(SoundBank.Measure).ToArray();
        if (clips == null)
        {
            var made = SoundBank.MakeAll();
            clips = made;
            if (path != null) Save(() => ArtCache.WriteSounds(path, ArtCache.BuildKey, made));
        }
        return clips;
    }

    static readonly Lock writeLock = new();

    /// <summary>Writes the cache after the art is handed over; a disk that refuses changes nothing but the next start's speed.</summary>
    static void Save(Action write)
    {
        lock (writeLock)
        {
            var previous = art.writing ?? Task.CompletedTask;
            // one file at a time, after the other: the start has the cores first
            art.writing = previous.ContinueWith(_ =>
            {
                try { write(); }
                catch (Exception e) when (AtomicFile.IsDiskError(e)) { }
            }, TaskScheduler.Default);
        }
    }
}
