/*
 * Turns one recorded attempt into bytes and back. ToBytes writes the header fields in a fixed
 * order, then the frame data, then a SHA-256 of what came before; Read takes them in that same
 * order through a SpanReader, so a field added, removed or moved on one side must change on the
 * other. Read checks size, magic, checksum and versions before it looks at the fields, and at the
 * end walks the frame data once with a FrameReader. That reader calls Next for a frame, then
 * NextEvent until it gives false, and takes key names from the table shared in KeyNames.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>A replay file that is damaged, hostile or from another build: never played.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// One attempt kept as what the game was fed: where the game stood when its scene was built
/// (clocks, random source, record, options), then every frame's delta and input events up to the
/// attempt's end, with the state hash that end gave. Layout in docs/replays.md.
/// </summary>
public sealed class Replay
{
    public const string Magic = "KESSIRPL";
    /// <summary>
    /// Read accepts exactly this number, so a change to the layout that ToBytes writes needs a new
    /// one; otherwise older files would be parsed with the wrong fields.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>A file larger than this is refused before it is read.</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>Two hours at 125 frames a second.</summary>
    public const int MaxFrames = 2 * 3600 * 125;
    public const int MaxEventsPerFrame = 256;
    /// <summary>The pad buttons a replay may name (as the engine numbers them).</summary>
    public const int PadButtons = 14;
    const int SumBytes = 32;

    public string GameVersion { get; init; } = CurrentGameVersion;
    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>teleport, drag or survival.</summary>
    public string Control { get; init; } = "";
    /// <summary>The scene's menu presses the survival button by itself (a game started with --survival).</summary>
    public bool SurvivalStart { get; init; }
    public string Lang { get; init; } = "";
    public bool NoAds { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// Values by position, matching RecordFields.All: Read demands the same count and checks value
    /// i against field i, so the order carries the meaning.
    /// </summary>
    public string[] Record { get; init; } = [];
    /// <summary>
    /// Has to be set in the initializer: ToBytes reads its members without a null check.
    /// </summary>
    public ClockState Start { get; init; } = null!;
    /// <summary>The frame (from the scene's build) where the kept attempt starts; the frames before it are earlier attempts in the same scene.</summary>
    public int AttemptStartFrame { get; init; }
    public int Frames { get; init; }
    public string Outcome { get; init; } = "";
    public float Score { get; init; }
    public float Distance { get; init; }
    /// <summary>
    /// Read accepts exactly 16 lower-case hex digits here, so the empty default can be written but
    /// not read back.
    /// </summary>
    public string StateHash { get; init; } = "";
    /// <summary>The frames, encoded (see <see cref="FrameReader"/>).</summary>
    public byte[] FrameData { get; init; } = [];

    /// <summary>
    /// Worked out once: the informational version if the assembly has one, else its plain version,
    /// else "0". Read compares it for exact equality, so even a changed suffix makes earlier
    /// replays unreadable.
    /// </summary>
    public static string CurrentGameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Whether this attempt ranks above <paramref name="other"/>: a win first, then the score, then the distance.</summary>
    public bool Beats(Replay other) => Rank(Outcome, Score, Distance).CompareTo(Rank(other.Outcome, other.Score, other.Distance)) > 0;

    /// <summary>
    /// Tuples compare from left to right, so the score counts only between equal outcomes: a win
    /// with score 10 gives (1, 10, …) and beats a death with score 500, (0, 500, …). Outcomes other
    /// than "won" share rank 0, and equal tuples do not beat each other.
    /// </summary>
    public static (int, float, float) Rank(string outcome, float score, float distance) => (outcome == "won" ? 1 : 0, score, distance);

    // ---- writing ------------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        // The extra 1024 bytes are a first guess at the header's size; the stream grows if the
        // header needs more.
        var ms = new MemoryStream(FrameData.Length + 1024);
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write((ushort)FormatVersion);
        Str(w, GameVersion);
        Str(w, Scene);
        w.Write(Seed);
        Str(w, Control);
        w.Write(SurvivalStart);
        Str(w, Lang);
        w.Write(NoAds);
        w.Write(Width);
        w.Write(Height);
        w.Write((ushort)Record.Length);
        foreach (var v in Record) Str(w, v);
        w.Write(Start.Time); w.Write(Start.Realtime); w.Write(Start.FixedTime); w.Write(Start.FixedAccumulator);
        w.Write(Start.TimeScale); w.Write(Start.FrameCount); w.Write(Start.Delta); w.Write(Start.UnscaledDelta);
        // No count is written before these numbers. Read takes exactly SeededRandom.StateLength of
        // them, so an array of another length would shift the fields that follow.
        foreach (var r in Start.Random) w.Write(r);
        w.Write(AttemptStartFrame);
        w.Write(Frames);
        Str(w, Outcome);
        w.Write(Score);
        w.Write(Distance);
        Str(w, StateHash);
        w.Write(FrameData.Length);
        w.Write(FrameData);
        w.Flush();
        var body = ms.ToArray();
        var all = new byte[body.Length + SumBytes];
        body.CopyTo(all, 0);
        // The sum covers the whole body, magic included, and fills the last 32 bytes of the
        // result, which is where Read looks for it.
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    static void Str(BinaryWriter w, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        // The limit is on UTF-8 bytes, not characters, because the length is stored in one byte:
        // 200 letters "é" make 400 bytes and throw.
        if (b.Length > 255) throw new ArgumentException("text too long for a replay: " + s);
        w.Write((byte)b.Length);
        w.Write(b);
    }

    // ---- reading (outside input) ----------------------------------------------------------------

    /// <summary>Reads and checks a replay; anything wrong throws <see cref="ReplayFormatException"/> with the reason.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"the file is larger than {MaxFileBytes >> 20} MB");
        // The shortest length let through is 8 + 2 + 32 = 42 bytes. Testing it first keeps the
        // slices here and below within the span, so a tiny file gives a ReplayFormatException and
        // not a range error.
        if (bytes.Length < Magic.Length + 2 + SumBytes || !bytes[..Magic.Length].SequenceEqual(Encoding.ASCII.GetBytes(Magic)))
            throw new ReplayFormatException("not a replay file");
        var body = bytes[..^SumBytes];
        Span<byte> sum = stackalloc byte[SumBytes];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^SumBytes..])) throw new ReplayFormatException("the file is damaged (its checksum does not match)");
        // Starts after the magic and stops before the checksum, so once the header is read,
        // Remaining is exactly the size of the frame data.
        var r = new SpanReader(body[Magic.Length..]);
        int version = r.U16();
        // Comes before the other fields, since their layout is known for this format number alone.
        if (version != FormatVersion) throw new ReplayFormatException($"replay format {version} is not known to this game (it reads {FormatVersion})");
        string gameVersion = r.Str();
        if (gameVersion != CurrentGameVersion)
            throw new ReplayFormatException($"the replay was made by another version of the game ({gameVersion}; this is {CurrentGameVersion}), so it cannot be checked");
        string scene = r.Str();
        if (scene.Length == 0 || scene.Length > 32 || !scene.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new ReplayFormatException("the scene's name is not one the game has");
        int seed = r.I32();
        string control = r.Str();
        if (control is not ("teleport" or "drag" or "survival")) throw new ReplayFormatException("unknown control '" + control + "'");
        bool survivalStart = r.Bool();
        string lang = r.Str();
        // An empty language passes, because All is true for an empty text.
        if (lang.Length > 8 || !lang.All(char.IsAsciiLetterLower)) throw new ReplayFormatException("unknown language");
        bool noAds = r.Bool();
        int width = r.I32(), height = r.I32();
        if (width is < 16 or > 16384 || height is < 16 or > 16384) throw new ReplayFormatException("the screen size is out of range");
        int fields = r.U16();
        if (fields != RecordFields.All.Length) throw new ReplayFormatException("the record has the wrong number of fields");
        var record = new string[fields];
        for (int i = 0; i < fields; i++)
        {
            record[i] = r.Str();
            if (!RecordFields.All[i].InDomain(record[i])) throw new ReplayFormatException($"the record's field {RecordFields.All[i].Name} is out of its range");
        }
        double time = r.F64(), realtime = r.F64(), fixedTime = r.F64(), acc = r.F64();
        float scale = r.F32();
        int frameCount = r.I32();
        float delta = r.F32(), unscaled = r.F32();
        foreach (var d in new[] { time, realtime, fixedTime })
            if (!double.IsFinite(d) || d < 0 || d > 1e9) throw new ReplayFormatException("a clock is out of range");
        // The accumulator may be slightly negative, unlike the clocks, and a time scale of 0 is
        // allowed. The IsFinite tests are needed because NaN makes the < and > comparisons false
        // and would slip through them.
        if (!double.IsFinite(acc) || acc < -1 || acc > 1 || !float.IsFinite(scale) || scale < 0 || scale > 100 || frameCount < 0
            || !float.IsFinite(delta) || delta < 0 || delta > 1 || !float.IsFinite(unscaled) || unscaled < 0 || unscaled > 1)
            throw new ReplayFormatException("a clock is out of range");
        var rng = new int[SeededRandom.StateLength];
        for (int i = 0; i < rng.Length; i++) rng[i] = r.I32();
        if (!SeededRandom.IsState(rng)) throw new ReplayFormatException("the random source's state is not one it can be in");
        int attemptStart = r.I32(), frames = r.I32();
        // The attempt must start before the last frame ends, so it holds at least one frame: with
        // 100 frames the start can be 0 to 99.
        if (frames < 1 || frames > MaxFrames || attemptStart < 0 || attemptStart >= frames) throw new ReplayFormatException("the frame count is out of range");
        string outcome = r.Str();
        if (outcome is not ("won" or "died" or "quit" or "running")) throw new ReplayFormatException("unknown outcome");
        float score = r.F32(), distance = r.F32();
        if (!float.IsFinite(score) || !float.IsFinite(distance)) throw new ReplayFormatException("the score is not a number");
        string hash = r.Str();
        if (hash.Length != 16 || !hash.All(char.IsAsciiHexDigitLower)) throw new ReplayFormatException("the state hash is not 16 hex digits");
        int dataLength = r.I32();
        // The frame data must fill the rest of the body, so neither missing nor extra bytes get
        // past this point.
        if (dataLength < 1 || dataLength != r.Remaining) throw new ReplayFormatException("the frames' length does not match the file");
        // Copied to an array because the Replay outlives the caller's span, which cannot be stored
        // in a class.
        var data = r.Bytes(dataLength).ToArray();
        // every frame must decode, and there must be as many as the header says
        var fr = new FrameReader(data);
        int n = 0;
        while (fr.Next(out _))
        {
            // Stops at one frame past the header's number, which is enough to fail the test below.
            // Without it a small file could cost a long walk, as one byte can stand for 128
            // frames.
            if (++n > frames) break;
            while (fr.NextEvent(out _)) { }
        }
        if (n != frames) throw new ReplayFormatException($"the file holds {n} frames, its header says {frames}");
        return new Replay
        {
            GameVersion = gameVersion, Scene = scene, Seed = seed, Control = control, SurvivalStart = survivalStart, Lang = lang,
            NoAds = noAds, Width = width, Height = height, Record = record,
            Start = new ClockState(time, realtime, fixedTime, acc, scale, frameCount, delta, unscaled, rng),
            AttemptStartFrame = attemptStart, Frames = frames, Outcome = outcome, Score = score, Distance = distance,
            StateHash = hash, FrameData = data,
        };
    }

    ref struct SpanReader(ReadOnlySpan<byte> s)
    {
        readonly ReadOnlySpan<byte> s = s;
        int at;
        public readonly int Remaining => s.Length - at;
        public ReadOnlySpan<byte> Bytes(int n)
        {
            // Compares with what is left instead of adding n to the position, so a huge n read
            // from the file cannot overflow. The other reads go through here, and a short file
            // therefore ends in this one exception.
            if (n < 0 || n > s.Length - at) throw new ReplayFormatException("the file ends too soon");
            var b = s.Slice(at, n);
            at += n;
            return b;
        }
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
        public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));
        public bool Bool() => Bytes(1)[0] switch { 0 => false, 1 => true, _ => throw new ReplayFormatException("a flag is neither 0 nor 1") };
        public string Str()
        {
            int n = Bytes(1)[0];
            // The second argument makes the decoder throw on bad bytes instead of putting
            // replacement characters in the text; the catch turns that into the format's own
            // exception.
            try { return new UTF8Encoding(false, true).GetString(Bytes(n)); }
            catch (DecoderFallbackException) { throw new ReplayFormatException("a text is not UTF-8"); }
        }
    }
}

/// <summary>
/// The frames' encoding. A byte of 0x80 or more is a run of (byte − 0x7F) frames with the last
/// delta and no events. Below it, bit 0x40 says a new delta (float, 4 bytes) follows, and the low
/// six bits are the frame's event count (63: the count follows as one more byte, plus 63). Each
/// event is its kind, then press and move: x, y; touch: finger, x, y; lift: finger; key and keyup:
/// the name's length and ASCII letters.
/// </summary>
public static class FrameCodec
{
    public const int MaxKeyLength = 16;
    public const float MaxCoordinate = 100_000f;
}

/// <summary>Walks encoded frames without making anything: each frame, then its events.</summary>
public struct FrameReader(byte[] data)
{
    readonly byte[] data = data;
    /// <summary>
    /// Position in the data, frames still owed by the last run byte, and events of the current
    /// frame not yet read. This is a mutable struct: a copy walks on by itself and leaves the first
    /// one where it was.
    /// </summary>
    int at, run, eventsLeft;
    float delta = 1f / 125;

    /// <summary>The next frame's delta; false at the end.</summary>
    public bool Next(out float frameDelta)
    {
        while (eventsLeft > 0) NextEvent(out _);
        // Tested before the end of the data, because the last byte may be a run whose frames are
        // still to be given out.
        if (run > 0) { run--; frameDelta = delta; return true; }
        if (at >= data.Length) { frameDelta = 0; return false; }
        int b = data[at++];
        // This call gives the run's first frame and run keeps the rest: 0x83 stands for four
        // frames, one now and three later. 0x80 is a single frame.
        if (b >= 0x80) { run = b - 0x80; frameDelta = delta; return true; }
        if ((b & 0x40) != 0)
        {
            // Kept in the field, so later frames without bit 0x40 reuse it. When both are present,
            // these four bytes come before the extra count byte.
            delta = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            if (!float.IsFinite(delta) || delta < 0 || delta > 1) throw new ReplayFormatException("a frame's delta is out of range");
        }
        eventsLeft = b & 0x3F;
        // A count byte of 0 means exactly 63 events. It could reach 63 + 255 = 318, so the limit
        // below refuses extra bytes above 193.
        if (eventsLeft == 63) eventsLeft += Take(1)[0];
        if (eventsLeft > Replay.MaxEventsPerFrame) throw new ReplayFormatException("too many events in a frame");
        frameDelta = delta;
        return true;
    }

    ReadOnlySpan<byte> Take(int n)
    {
        if (n > data.Length - at) throw new ReplayFormatException("the frames end too soon");
        var s = data.AsSpan(at, n);
        at += n;
        return s;
    }

    float Coordinate()
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(v) || MathF.Abs(v) > FrameCodec.MaxCoordinate) throw new ReplayFormatException("a position is out of range");
        return v;
    }

    int Finger()
    {
        int id = Take(1)[0];
        if (id > 31) throw new ReplayFormatException("a finger number is out of range");
        return id;
    }

    /// <summary>The current frame's next event; false when it has no more.</summary>
    public bool NextEvent(out InputEvent e)
    {
        if (eventsLeft == 0) { e = default; return false; }
        eventsLeft--;
        // Events carry no length, so an unknown kind cannot be skipped: it falls to the default
        // case and throws.
        var kind = (InputEventKind)Take(1)[0];
        switch (kind)
        {
            case InputEventKind.Press:
            case InputEventKind.Move:
            {
                float x = Coordinate(), y = Coordinate();
                e = new InputEvent(kind, new Vector2(x, y));
                return true;
            }
            case InputEventKind.Release: e = new InputEvent(kind); return true;
            case InputEventKind.Touch:
            {
                int id = Finger();
                float x = Coordinate(), y = Coordinate();
                e = new InputEvent(kind, new Vector2(x, y), id);
                return true;
            }
            case InputEventKind.Lift: e = new InputEvent(kind, Id: Finger()); return true;
            case InputEventKind.PadDown:
            case InputEventKind.PadUp:
            {
                // One byte, 0 to 13, names the button.
                int b = Take(1)[0];
                if (b >= Replay.PadButtons) throw new ReplayFormatException("a pad button is out of range");
                e = new InputEvent(kind, Id: b);
                return true;
            }
            case InputEventKind.Stick:
            {
                int id = Take(1)[0];
                if (id > 1) throw new ReplayFormatException("a stick number is out of range");
                float x = BinaryPrimitives.ReadSingleLittleEndian(Take(4)), y = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                // Written as a negated range so that NaN, which fails both comparisons, is refused
                // without a separate test.
                if (!(x is >= -1f and <= 1f) || !(y is >= -1f and <= 1f)) throw new ReplayFormatException("a stick is out of range");
                e = new InputEvent(kind, new Vector2(x, y), id);
                return true;
            }
            case InputEventKind.PadConnect:
            case InputEventKind.PadGone: e = new InputEvent(kind); return true;
            case InputEventKind.Key:
            case InputEventKind.KeyUp:
            {
                int n = Take(1)[0];
                if (n < 1 || n > FrameCodec.MaxKeyLength) throw new ReplayFormatException("a key's name has a bad length");
                var name = Take(n);
                // Digits and the underscore are allowed besides lower-case letters; capitals are
                // refused.
                foreach (var c in name) if (!(c is >= (byte)'a' and <= (byte)'z' || c is >= (byte)'0' and <= (byte)'9' || c == (byte)'_'))
                    throw new ReplayFormatException("a key's name is not one the game knows");
                e = new InputEvent(kind, Key: KeyNames.Of(name));
                return true;
            }
            default: throw new ReplayFormatException("an input event of unknown kind");
        }
    }
}

/// <summary>Key names read back from a replay, made once each (a watched replay's keys make no garbage).</summary>
static class KeyNames
{
    [KeptAcrossRuns("names of keys, the same in every game")]
    static readonly Dictionary<string, string> known = new();

    public static string Of(ReadOnlySpan<byte> ascii)
    {
        // The table is static and a replay can be loaded off the game's thread, as the ghost does,
        // while a Dictionary does not allow reads during a write.
        lock (known)
        {
            // Looks up by characters on the stack, so a name already known creates no string.
            // NextEvent limits names to 16 bytes, which keeps the stackalloc small.
            var alt = known.GetAlternateLookup<ReadOnlySpan<char>>();
            Span<char> chars = stackalloc char[ascii.Length];
            for (int i = 0; i < ascii.Length; i++) chars[i] = (char)ascii[i];
            if (alt.TryGetValue(chars, out var s)) return s;
            // Stops the table from growing without end on files full of odd names. Names beyond
            // the limit still work, but get a new string each time.
            if (known.Count > 4096) return new string(chars);
            s = new string(chars);
            known[s] = s;
            return s;
        }
    }
}
