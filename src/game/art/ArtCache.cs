using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kessi.Platform;

namespace Kessi.Game.Art;

/// <summary>
/// The generated sprites and sounds kept on disk between starts, so a start reads them instead of
/// drawing and synthesising them again. One file per kind:
/// <code>
/// "KESSIART" | format (int32) | kind (int32) | key hash (16) | payload length (int64) | payload hash (16) | payload
/// </code>
/// The key hash names the code that made the contents (a build of the game); the payload hash
/// (XxHash128) covers every byte after the header. A file that is short, foreign, from another
/// build or damaged anywhere reads as a miss, never as pictures or sounds.
/// </summary>
public static class ArtCache
{
    public const int Format = 1;
    const int HeaderSize = 8 + 4 + 4 + 16 + 8 + 16;
    static ReadOnlySpan<byte> Magic => "KESSIART"u8;
    // the largest file the game makes is about 25 MB; anything far bigger is not ours
    const long MaxPayload = 512L << 20;

    public enum Kind { Sprites = 1, Sounds = 2 }

    public const string SpritesFile = "sprites.bin", SoundsFile = "sounds.bin";

    /// <summary>The key of this build's art: any change to the game's code gives another one.</summary>
    public static string BuildKey { get; } =
        $"{Format}|{typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId}|{(BitConverter.IsLittleEndian ? "le" : "be")}";

    // ---- sprites ----

    public static void WriteSprites(string path, string key, IReadOnlyList<Sprite> sprites)
    {
        long size = 4;
        foreach (var s in sprites) size += NameSize(s.Name) + 4 * 5 + s.Rgba.Length;
        Write(path, Kind.Sprites, key, size, w =>
        {
            w.Int(sprites.Count);
            foreach (var s in sprites)
            {
                w.Name(s.Name);
                w.Int(s.Width); w.Int(s.Height);
                w.Float(s.PixelsPerUnit); w.Float(s.Pivot.X); w.Float(s.Pivot.Y);
                w.Bytes(s.Rgba);
            }
        });
    }

    /// <summary>The sprites named <paramref name="names"/>, in that order, or null when the file is missing, damaged or not for this key and these names.</summary>
    public static Sprite[]? ReadSprites(string path, string key, IReadOnlyList<string> names) =>
        Read(path, Kind.Sprites, key, r =>
        {
            if (r.Int() != names.Count) return null;
            var result = new Sprite[names.Count];
            for (int i = 0; i < names.Count; i++)
            {
                if (!r.NameIs(names[i])) return null;
                int w = r.Int(), h = r.Int();
                float ppu = r.Float(), px = r.Float(), py = r.Float();
                if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || !(ppu > 0) || !float.IsFinite(px) || !float.IsFinite(py)) return null;
                // every byte is read into it: no need to clear it first
                var rgba = GC.AllocateUninitializedArray<byte>(w * h * 4);
                if (!r.Bytes(rgba)) return null;
                result[i] = new Sprite(names[i], w, h, rgba, ppu, new Vector2(px, py));
            }
            return result;
        });

    // ---- sounds ----

    public static void WriteSounds(string path, string key, IReadOnlyList<AudioClip> clips)
    {
        long size = 4;
        foreach (var c in clips) size += NameSize(c.Name) + 8 + 4L * c.Samples.Length;
        Write(path, Kind.Sounds, key, size, w =>
        {
            w.Int(clips.Count);
            foreach (var c in clips)
            {
                w.Name(c.Name);
                w.Int(c.SampleRate);
                w.Int(c.Samples.Length);
                w.Bytes(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
            }
        });
    }

    /// <summary>
    /// The sounds named <paramref name="names"/>, as <see cref="ReadSprites"/>. Without
    /// <paramref name="samples"/> each clip keeps only its length (<see cref="AudioClip.Silent"/>):
    /// the file is still read whole, to check it.
    /// </summary>
    public static AudioClip[]? ReadSounds(string path, string key, IReadOnlyList<string> names, bool samples = true) =>
        Read(path, Kind.Sounds, key, r =>
        {
            if (r.Int() != names.Count) return null;
            var result = new AudioClip[names.Count];
            var scratch = samples ? null : new byte[64 << 10];
            for (int i = 0; i < names.Count; i++)
            {
                if (!r.NameIs(names[i])) return null;
                int rate = r.Int(), count = r.Int();
                if (rate <= 0 || rate > 384_000 || count < 0 || 4L * count > r.Left) return null;
                if (scratch != null)
                {
                    for (long left = 4L * count; left > 0; left -= scratch.Length)
                        if (!r.Bytes(scratch.AsSpan(0, (int)Math.Min(left, scratch.Length)))) return null;
                    result[i] = AudioClip.Silent(names[i], count, rate);
                    continue;
                }
                var data = GC.AllocateUninitializedArray<float>(count);
                if (!r.Bytes(MemoryMarshal.AsBytes(data.AsSpan()))) return null;
                result[i] = new AudioClip(names[i], data, rate);
            }
            return result;
        });

    // ---- the file ----

    static int NameSize(string name) => 4 + Encoding.UTF8.GetByteCount(name);

    static byte[] KeyHash(string key) => XxHash128.Hash(Encoding.UTF8.GetBytes(key));

    /// <summary>Streams the payload into the file (the pictures are not copied into one buffer first), then writes the header before it.</summary>
    static void Write(string path, Kind kind, string key, long payloadSize, Action<Writer> fill)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(path, file =>
        {
            Span<byte> h = stackalloc byte[HeaderSize];
            file.Write(h);
            var w = new Writer(file);
            fill(w);
            w.Flush();
            if (w.Written != payloadSize) throw new InvalidOperationException("art cache size mismatch");
            Magic.CopyTo(h);
            BinaryPrimitives.WriteInt32LittleEndian(h[8..], Format);
            BinaryPrimitives.WriteInt32LittleEndian(h[12..], (int)kind);
            KeyHash(key).CopyTo(h[16..]);
            BinaryPrimitives.WriteInt64LittleEndian(h[32..], payloadSize);
            w.Hash.GetCurrentHash(h[40..56]);
            file.Position = 0;
            file.Write(h);
        });
    }

    static T[]? Read<T>(string path, Kind kind, string key, Func<Reader, T[]?> parse) where T : class
    {
        try
        {
            // a pipe or a device in the cache's place is refused unopened, like any stored file that is not one
            if (BoundedFile.Open(path, HeaderSize + MaxPayload, out var opened, out _) != FileRead.Read) return null;
            using var f = opened!;
            Span<byte> h = stackalloc byte[HeaderSize];
            if (f.Length < HeaderSize || f.ReadAtLeast(h, HeaderSize, throwOnEndOfStream: false) != HeaderSize) return null;
            if (!h[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != Format
                || BinaryPrimitives.ReadInt32LittleEndian(h[12..]) != (int)kind
                || !h[16..32].SequenceEqual(KeyHash(key)))
                return null;
            long payload = BinaryPrimitives.ReadInt64LittleEndian(h[32..]);
            if (payload < 0 || payload > MaxPayload || payload != f.Length - HeaderSize) return null;
            var r = new Reader(f, payload);
            T[]? result;
            try { result = parse(r); }
            catch (EndOfStreamException) { return null; }
            if (result == null || r.Left != 0) return null;
            Span<byte> sum = stackalloc byte[16];
            r.Hash.GetCurrentHash(sum);
            return sum.SequenceEqual(h[40..56]) ? result : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException or OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Writes the payload through a small buffer, hashing as it goes.</summary>
    sealed class Writer(Stream f)
    {
        public readonly XxHash128 Hash = new();
        public long Written { get; private set; }
        readonly byte[] buffer = new byte[64 << 10];
        int used;

        void Put(ReadOnlySpan<byte> b)
        {
            Hash.Append(b);
            Written += b.Length;
            if (used + b.Length > buffer.Length) Flush();
            if (b.Length >= buffer.Length) { f.Write(b); return; }
            b.CopyTo(buffer.AsSpan(used));
            used += b.Length;
        }

        public void Flush()
        {
            f.Write(buffer, 0, used);
            used = 0;
        }

        public void Int(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); Put(b); }
        public void Float(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); Put(b); }
        public void Bytes(ReadOnlySpan<byte> b) => Put(b);
        public void Name(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            Int(b.Length);
            Put(b);
        }
    }

    /// <summary>Reads the payload straight into its final arrays, hashing as it goes (no copy of the file in memory).</summary>
    sealed class Reader(Stream f, long length)
    {
        public readonly XxHash128 Hash = new();
        public long Left { get; private set; } = length;
        readonly byte[] small = new byte[256];

        bool Fill(Span<byte> into)
        {
            if (into.Length > Left) return false;
            f.ReadExactly(into);
            Hash.Append(into);
            Left -= into.Length;
            return true;
        }

        public int Int() => Fill(small.AsSpan(0, 4)) ? BinaryPrimitives.ReadInt32LittleEndian(small) : throw new EndOfStreamException();
        public float Float() => BitConverter.Int32BitsToSingle(Int());
        public bool Bytes(Span<byte> into) => Fill(into);

        /// <summary>The next name is <paramref name="expected"/> (names are short: a long one is not ours).</summary>
        public bool NameIs(string expected)
        {
            int n = Int();
            if (n < 0 || n > small.Length || !Fill(small.AsSpan(0, n))) return false;
            return Encoding.UTF8.GetByteCount(expected) == n && Encoding.UTF8.GetString(small, 0, n) == expected;
        }
    }
}
