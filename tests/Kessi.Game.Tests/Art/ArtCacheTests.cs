/*
 * Checks the on-disk cache of drawn sprites and synthesised sounds: what is read back equals what
 * the catalogues make, and a damaged, foreign or outdated file is a miss, not an error. The tests
 * work at two levels. ArtPreload's load methods try the cache, make the art on a miss and leave
 * the writing to a background task, while ArtCache's read and write methods take the path, the key
 * and the expected names directly. ArtPreload.Writing is that task and is shared by the whole
 * process, so a test awaits it before it looks at the file or loads again.
 */
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Tests;

// the art cache's writer is the process's, and a game's boot starts it
[Collection(Alone.Name)]
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Empty at the start of each test, since xunit builds a new instance for each, so the first
    /// load finds no cache here.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("kessi-art-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The pixels are compared as one span, so a failure names the sprite instead of printing its
    /// arrays.
    /// </summary>
    static void SameSprite(Sprite expected, Sprite actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal((expected.Width, expected.Height, expected.PixelsPerUnit, expected.Pivot), (actual.Width, actual.Height, actual.PixelsPerUnit, actual.Pivot));
        Assert.True(expected.Rgba.AsSpan().SequenceEqual(actual.Rgba), $"pixels of {expected.Name} differ");
    }

    static void SameSound(AudioClip expected, AudioClip actual)
    {
        Assert.Equal((expected.Name, expected.SampleRate), (actual.Name, actual.SampleRate));
        Assert.True(expected.Samples.AsSpan().SequenceEqual(actual.Samples), $"samples of {expected.Name} differ");
    }

    [Fact]
    public async Task Every_sprite_and_sound_read_back_from_the_cache_is_what_the_code_makes()
    {
        var drawn = ArtPreload.LoadSprites(dir, out bool spritesCached);
        var synthesised = ArtPreload.LoadSounds(dir, out bool soundsCached);
        Assert.False(spritesCached || soundsCached);
        // Both loads below must hit, so this one task has to cover the sprite write as well as the
        // sound write.
        await ArtPreload.Writing!;

        var read = ArtPreload.LoadSprites(dir, out spritesCached);
        var heard = ArtPreload.LoadSounds(dir, out soundsCached);
        Assert.True(spritesCached && soundsCached);
        // The order matters as well as the names: the loops below pair the arrays by index.
        Assert.Equal(ArtPreload.AllSpriteNames, read.Select(s => s.Name));
        Assert.Equal(SoundBank.Names, heard.Select(c => c.Name));
        // against art made afresh one by one, not only against what was written
        for (int i = 0; i < read.Length; i++)
        {
            var name = read[i].Name;
            // The names come from two catalogues, and Contains tells which of them can make this
            // one.
            SameSprite(SpriteCatalog.Contains(name) ? SpriteCatalog.Make(name) : SceneryCatalog.Make(name), read[i]);
            SameSprite(drawn[i], read[i]);
        }
        for (int i = 0; i < heard.Length; i++) SameSound(SoundBank.Make(heard[i].Name), heard[i]);
        Assert.All(heard.Zip(synthesised), p => SameSound(p.Second, p.First));

        // a process without a sound device keeps only the lengths, read from the same checked file
        var lengths = ArtPreload.LoadSounds(dir, out soundsCached, samples: false);
        Assert.True(soundsCached);
        Assert.Equal(heard.Select(c => (c.Name, c.SampleRate, c.Length)), lengths.Select(c => (c.Name, c.SampleRate, c.Length)));
        Assert.All(lengths, c => Assert.Empty(c.Samples));
        var path = Path.Combine(dir, ArtCache.SoundsFile);
        var bytes = File.ReadAllBytes(path);
        // One bit of the last byte is flipped. The read must miss although it asks for no samples,
        // which shows that the whole file is checked even when only the lengths are wanted.
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
        Assert.Null(ArtCache.ReadSounds(path, ArtCache.BuildKey, SoundBank.Names, samples: false));
    }

    [Fact]
    public async Task A_start_without_a_sound_device_and_no_cache_synthesises_nothing_and_leaves_the_cache_to_one_with_a_device()
    {
        var path = Path.Combine(dir, ArtCache.SoundsFile);
        var silent = ArtPreload.LoadSounds(dir, out bool cached, samples: false);
        // Writing is null if nothing has been written in this process yet, and may otherwise be a
        // task left by another test. Awaiting it makes sure that a file missing below is not
        // merely late.
        if (ArtPreload.Writing != null) await ArtPreload.Writing;
        Assert.False(cached);
        Assert.False(File.Exists(path));
        Assert.Equal(SoundBank.Names, silent.Select(c => c.Name));
        Assert.All(silent, c => Assert.Empty(c.Samples));

        // the first start with a device makes them, writes them, and their lengths are those the silent start had
        var heard = ArtPreload.LoadSounds(dir, out cached);
        await ArtPreload.Writing!;
        Assert.False(cached);
        Assert.True(File.Exists(path));
        // SampleCount is known even where Samples is empty, so a silent start can be compared with
        // one that made the sound.
        Assert.Equal(silent.Select(c => (c.Name, c.SampleRate, c.SampleCount)), heard.Select(c => (c.Name, c.SampleRate, c.SampleCount)));
        Assert.All(heard, c => Assert.Equal(c.SampleCount, c.Samples.Length));
        ArtPreload.LoadSounds(dir, out cached, samples: false);
        Assert.True(cached);
    }

    /// <summary>
    /// The byte offsets in the damage test rest on "white", with its five letters, being the first
    /// name.
    /// </summary>
    static readonly string[] FixtureNames = ["white", "ui_dot", "spark"];
    static readonly string SpritesPath = ArtCache.SpritesFile;

    /// <summary>
    /// Writes directly through ArtCache, with no background task, so the file is complete on
    /// return. The key is the plain word "key", which the readers must be given again.
    /// </summary>
    string WriteFixture()
    {
        var path = Path.Combine(dir, SpritesPath);
        ArtCache.WriteSprites(path, "key", FixtureNames.Select(SpriteCatalog.Make).ToArray());
        return path;
    }

    // header: magic 0-7, format 8-11, kind 12-15, key hash 16-31, payload length 32-39, payload hash 40-55
    public static TheoryData<string> Damage => new()
    {
        "empty", "cut in the magic", "cut before the payload", "cut in a name", "cut in the pixels", "last byte missing",
        "one byte more", "magic", "format", "kind", "key hash", "payload length", "payload hash", "first name length",
        "a sprite's width", "a pixel", "the last pixel", "random bytes", "a picture file", "a folder",
    };

    /// <summary>
    /// Each case starts from a valid file and spoils it in one way. The reader must answer null and
    /// must not throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_reads_as_a_miss(string damage)
    {
        var path = WriteFixture();
        var good = File.ReadAllBytes(path);
        int n = good.Length;
        // Changes one bit in a copy, so the good bytes stay as they were.
        void Flip(int at) { var b = (byte[])good.Clone(); b[at] ^= 0x10; File.WriteAllBytes(path, b); }
        void Cut(int length) => File.WriteAllBytes(path, good[..length]);
        switch (damage)
        {
            case "empty": Cut(0); break;
            case "cut in the magic": Cut(5); break;
            // The header takes 56 bytes, 0 to 55, so this file has a whole header and nothing
            // after it.
            case "cut before the payload": Cut(56); break;
            // Byte 66 is two letters into the first name: its length stands at 60 and its text
            // begins at 64.
            case "cut in a name": Cut(56 + 4 + 6); break;
            case "cut in the pixels": Cut(n / 2); break;
            case "last byte missing": Cut(n - 1); break;
            case "one byte more": File.WriteAllBytes(path, [.. good, 0]); break;
            case "magic": Flip(0); break;
            case "format": Flip(8); break;
            case "kind": Flip(12); break;
            case "key hash": Flip(20); break;
            // Byte 35 lies inside the eight-byte length. In either byte order the flip changes the
            // claimed length by at least 2^28 bytes, far more than the file holds.
            case "payload length": Flip(35); break;
            case "payload hash": Flip(50); break;
            case "first name length": Flip(60); break;
            // 56 for the header, 4 up to the name's length, 4 for that length and 5 for "white"
            // give byte 69, where the width begins.
            case "a sprite's width": Flip(56 + 4 + 4 + 5); break;
            case "a pixel": Flip(n / 2); break;
            case "the last pixel": Flip(n - 1); break;
            // A fixed formula, so each run gets the same bytes: 11, 48, 85 and so on, wrapping at
            // 256. The length is that of the good file.
            case "random bytes": File.WriteAllBytes(path, Enumerable.Range(0, n).Select(i => (byte)(i * 37 + 11)).ToArray()); break;
            // The eight bytes of a PNG signature replace the magic, and the rest of the good file
            // follows unchanged.
            case "a picture file": File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. good[8..]]); break;
            // The path exists but cannot be opened as a file, and that too must come back as null.
            case "a folder": File.Delete(path); Directory.CreateDirectory(path); break;
        }
        Assert.Null(ArtCache.ReadSprites(path, "key", FixtureNames));
        // The file holds sprites, so the sound reader has to miss whatever the damage; what counts
        // here is that it does not throw.
        Assert.Null(ArtCache.ReadSounds(path, "key", FixtureNames));
    }

    [Fact]
    public void Another_key_other_names_or_the_other_kind_is_a_miss()
    {
        var path = WriteFixture();
        // This read must succeed first: it proves the fixture is valid, so each miss below comes
        // from the one argument that was changed.
        var read = ArtCache.ReadSprites(path, "key", FixtureNames);
        Assert.NotNull(read);
        Assert.All(read.Zip(FixtureNames), p => SameSprite(SpriteCatalog.Make(p.Second), p.First));

        Assert.Null(ArtCache.ReadSprites(path, "another build", FixtureNames));
        // The same names in another order are a miss too, as is a shorter list that the file could
        // fill.
        Assert.Null(ArtCache.ReadSprites(path, "key", ["white", "spark", "ui_dot"]));
        Assert.Null(ArtCache.ReadSprites(path, "key", ["white", "ui_dot"]));
        Assert.Null(ArtCache.ReadSounds(path, "key", FixtureNames));
        Assert.Null(ArtCache.ReadSprites(Path.Combine(dir, "missing.bin"), "key", FixtureNames));
        // this build's key names its code: it is not the fixture's, and it stays the same within a build
        Assert.NotEqual("key", ArtCache.BuildKey);
        Assert.Equal(ArtCache.BuildKey, ArtCache.BuildKey);
    }

    [Fact]
    public async Task A_damaged_cache_is_drawn_again_and_rewritten_and_an_unwritable_one_changes_nothing()
    {
        ArtPreload.LoadSprites(dir, out _);
        await ArtPreload.Writing!;
        var path = Path.Combine(dir, ArtCache.SpritesFile);
        var bytes = File.ReadAllBytes(path);
        // A third of the way in is well past the header, so the file still looks right at its
        // start and only its content is wrong.
        bytes[bytes.Length / 3] ^= 1;
        File.WriteAllBytes(path, bytes);

        var again = ArtPreload.LoadSprites(dir, out bool cached);
        Assert.False(cached);
        var name = again[^1].Name;
        // The last name belongs to the scenery catalogue, so it is made there without asking
        // SpriteCatalog first.
        SameSprite(SceneryCatalog.Make(name), again[^1]);
        await ArtPreload.Writing!;
        ArtPreload.LoadSprites(dir, out cached);
        Assert.True(cached);

        // a file where the cache's folder should be: the art is made all the same, nothing is thrown
        var blocked = Path.Combine(dir, "blocked");
        // No folder can be created where a file already has the name, so the write is bound to
        // fail.
        File.WriteAllText(blocked, "not a folder");
        var made = ArtPreload.LoadSounds(blocked, out cached);
        // Awaiting a failed task would rethrow its exception, so this line also checks that the
        // writer keeps the failure to itself.
        await ArtPreload.Writing!;
        Assert.False(cached);
        Assert.Equal(SoundBank.Names.Count, made.Length);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}
