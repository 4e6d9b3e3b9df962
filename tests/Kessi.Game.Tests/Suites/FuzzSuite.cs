/*
 * Feeds broken input to Save.Decode, InputScript.Parse and LevelFile.TryParse and checks that each
 * one reads it or refuses it in the expected way. Every test seeds its own Random from
 * SuiteSize.Seed plus a different offset, so the same seed, case count and source data give the
 * same inputs again. Binary input comes from Mutate or RandomBytes, scripts are put together from
 * ScriptWords, and level text goes through Mutate or MutateLines. Failures are collected over the
 * whole run, the totals are written out, and only then does an assert show the first few.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kessi.Game.Levels;
using Kessi.Platform;
using Xunit.Abstractions;

namespace Kessi.Game.Tests.Suites;

/// <summary>Random and mutated input to every parser of outside files: each refuses cleanly, never throws.</summary>
[Trait("Category", "Suite")]
public sealed class FuzzSuite(ITestOutputHelper output)
{
    /// <summary>Derives one input from a good one: bit flips, overwrites, cuts, inserts, extreme integers, or noise.</summary>
    internal static byte[] Mutate(byte[] good, Random r)
    {
        // A copy, because callers pass the same good array for every case. A list lets the edits
        // change its length.
        var b = new List<byte>(good);
        // One to four edits, each working on the result of the one before.
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut or removal can leave nothing, and then b[at] would throw; one random
            // byte gives the edit something to work on.
            if (b.Count == 0) b.Add((byte)r.Next(256));
            int at = r.Next(b.Count);
            switch (r.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                // Removes one to eight bytes, clamped to the end: with 10 bytes and at = 8, at
                // most 2 go.
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(8))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + r.Next(8)).Select(_ => (byte)r.Next(256))); break;
                case 4:
                    // a length or an id turned huge, negative or zero
                    if (at + 4 > b.Count) break;
                    // Four bytes are overwritten in little-endian order, so 0x10000 becomes 00 00
                    // 01 00. With fewer than four bytes left, this edit has already done nothing.
                    var v = new[] { int.MaxValue, int.MinValue, -1, 0, 1 << 30, 0x10000 }[r.Next(6)];
                    var span = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(span, v);
                    for (int i = 0; i < 4; i++) b[at + i] = span[i];
                    break;
                // Keeps only the first at bytes; at = 0 empties the list, so the result may be an
                // empty array.
                case 5: b.RemoveRange(at, b.Count - at); break;
                default:
                    // a copy of one part somewhere else: records repeated or out of order
                    int from = r.Next(b.Count), len = Math.Min(b.Count - from, 1 + r.Next(24));
                    // GetRange copies the bytes before the insert shifts them, so source and
                    // target may overlap.
                    b.InsertRange(at, b.GetRange(from, len));
                    break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Nrbf_input_is_refused_or_read_as_a_whole_record_in_bounded_memory()
    {
        int cases = SuiteSize.Pick(20_000, 1_000_000);
        var r = new Random(SuiteSize.Seed);
        var good = Save.Encode(new Save.PlayerClass { name = "lo", health = 5, gros = 3 });
        int read = 0;
        long worstBytes = 0;
        double worstMs = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            // About one input in twenty is noise; the others start from a valid record, so that
            // they can get deeper into the decoder.
            var input = r.Next(20) == 0 ? RandomBytes(r) : Mutate(good, r);
            // Counts what this thread has allocated so far, whatever has been collected since, so
            // tests on other threads do not disturb it. The difference after the call is held
            // below 4 << 20, which is 4,194,304 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                var rec = Save.Decode(input, out var problem);
                if (rec != null) { read++; if (rec.name == null) failures.Add($"case {n}: a record without a name"); }
                else if (string.IsNullOrEmpty(problem)) failures.Add($"case {n}: refused without a reason");
            }
            catch (Exception e) { failures.Add($"case {n}: {e.GetType().Name}: {e.Message} [{Convert.ToHexString(input)}]"); }
            // Measured after the catch, so inputs that throw count too. The time is only reported,
            // while the allocation is also asserted.
            worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"nrbf: {cases} cases, {read} read as a record, {failures.Count} failures, worst {worstBytes} B allocated, worst {worstMs:F1} ms");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        // an input is at most a few hundred bytes: a decoder that believes a forged length must not act on it
        Assert.True(worstBytes < 4 << 20, $"one input allocated {worstBytes} bytes");
    }

    static byte[] RandomBytes(Random r)
    {
        // The length is 1 to 299; the lower bound of 1 keeps the write to b[0] valid.
        var b = new byte[r.Next(1, 300)];
        r.NextBytes(b);
        b[0] = 0; // most start as a stream header, so the decoder gets past its first check
        return b;
    }

    /// <summary>
    /// Words in varied case mixed with awkward numbers: 2147483648 is one past int.MaxValue, 3.4e39
    /// is too large for a float and 1e400 for a double.
    /// </summary>
    static readonly string[] ScriptWords =
        ["press", "move", "release", "touch", "lift", "key", "keyup", "PRESS", "jump", "#", "escape", "space", "p", "enter",
         "0", "1", "-1", "0.5", "1e9", "NaN", "Infinity", "-0", "1e400", "640", "360", "2147483648", "3.4e39", "x", "", "\t"];

    [Fact]
    public void Input_scripts_parse_or_name_their_line_and_what_parses_plays_in_time_order()
    {
        int cases = SuiteSize.Pick(5_000, 200_000);
        var r = new Random(SuiteSize.Seed + 1);
        int parsed = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var sb = new StringBuilder();
            int lines = r.Next(1, 8);
            for (int l = 0; l < lines; l++)
            {
                // Two lines in three start with a time below 10, drawn without regard to the lines
                // before, so scripts are often out of order. The invariant culture keeps the
                // decimal point on every machine.
                if (r.Next(3) > 0) sb.Append(((float)(r.NextDouble() * 10)).ToString(CultureInfo.InvariantCulture)).Append(' ');
                int words = r.Next(0, 6);
                for (int w = 0; w < words; w++) sb.Append(ScriptWords[r.Next(ScriptWords.Length)]).Append(' ');
                sb.Append(r.Next(6) == 0 ? "\r\n" : "\n");
            }
            var text = sb.ToString();
            try
            {
                // A FormatException whose message starts with "input line " counts as a proper
                // refusal; any other exception is a failure.
                var s = InputScript.Parse(text);
                parsed++;
                var times = s.Events.Select(e => e.Time).ToList();
                // Comparing with a sorted copy accepts equal times: 1, 1, 2 passes and 2, 1 does
                // not.
                if (times.Any(t => !double.IsFinite(t) || t < 0) || !times.SequenceEqual(times.Order()))
                    failures.Add($"out of order or bad time: {text}");
                if (s.Events.Any(e => !float.IsFinite(e.Event.Position.X) || !float.IsFinite(e.Event.Position.Y)))
                    failures.Add($"a position that is not a number: {text}");
            }
            catch (FormatException e) when (e.Message.StartsWith("input line ", StringComparison.Ordinal)) { }
            catch (Exception e) { failures.Add($"{e.GetType().Name}: {e.Message} in {text}"); }
        }
        output.WriteLine($"input scripts: {cases} cases, {parsed} parsed, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    static string LevelFolder()
    {
        // Climbs from the test binaries to the folder that holds Kessi.slnx; if the root is passed
        // without finding it, dir is null and the assert below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kessi.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "game", "levels");
    }

    [Fact]
    public void Damaged_level_files_give_problems_with_a_line_never_an_exception()
    {
        int cases = SuiteSize.Pick(3_000, 100_000);
        var r = new Random(SuiteSize.Seed + 2);
        // Sorted because GetFiles promises no order, and a random index must pick the same file on
        // each run.
        var files = Directory.GetFiles(LevelFolder(), "*.lvl").Order().ToArray();
        Assert.NotEmpty(files);
        var texts = files.Select(f => (Name: Path.GetFileName(f), Bytes: File.ReadAllBytes(f))).ToArray();
        int sound = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var (name, bytes) = texts[r.Next(texts.Length)];
            // Half the cases damage bytes, where invalid UTF-8 decodes to replacement characters
            // instead of throwing; the other half keep the text well formed and damage its lines
            // and words.
            var text = r.Next(2) == 0 ? Encoding.UTF8.GetString(Mutate(bytes, r)) : MutateLines(Encoding.UTF8.GetString(bytes), r);
            var problems = new List<LevelProblem>();
            try
            {
                var data = LevelFile.TryParse(name, text, problems);
                // A null level is fine as long as at least one problem explains it.
                if (problems.Count == 0 && data == null) failures.Add($"{name} case {n}: no level and no problem");
                if (problems.Count == 0) sound++;
            }
            catch (Exception e) { failures.Add($"{name} case {n}: {e.GetType().Name}: {e.Message}\n{text}"); }
        }
        output.WriteLine($"level files: {cases} cases, {sound} still sound, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));
    }

    static readonly string[] LevelNoise = ["-1", "0", "NaN", "1e39", "-1e39", "Infinity", "999999999", "x", "", "=", ",", "#", "\"", ":"];

    /// <summary>Edits at the level of lines and words: a word replaced, a line dropped, repeated or cut.</summary>
    static string MutateLines(string text, Random r)
    {
        var lines = text.Split('\n').ToList();
        int edits = 1 + r.Next(3);
        // Dropping the only line leaves none to pick from, so the loop ends early.
        for (int e = 0; e < edits && lines.Count > 0; e++)
        {
            int at = r.Next(lines.Count);
            // Split returns at least one element even for an empty line, so there is always a word
            // to replace.
            var words = lines[at].Split(' ').ToList();
            switch (r.Next(4))
            {
                case 0: words[r.Next(words.Count)] = LevelNoise[r.Next(LevelNoise.Length)]; lines[at] = string.Join(' ', words); break;
                case 1: lines.RemoveAt(at); break;
                case 2: lines.Insert(at, lines[r.Next(lines.Count)]); break;
                // Keeps the first 0 to all words: "a b c" can become an empty line, "a", "a b" or
                // stay as it is.
                default: lines[at] = string.Join(' ', words.Take(r.Next(words.Count + 1))); break;
            }
        }
        return string.Join('\n', lines);
    }
}
