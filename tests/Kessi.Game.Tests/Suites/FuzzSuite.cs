/*
 * Feeds seeded random damage to the readers of saves, input scripts, levels, progress files and
 * replays, and accepts either a refusal in the expected form or a result that passes the checks.
 * Mutate damages bytes and MutateLines damages level text, while HostileProgressFile builds on
 * ProgressFileOf to get past the checksum; the import and replay classes use these makers too.
 * Each test draws from one Random seeded from SuiteSize.Seed, so a case depends on the draws
 * before it, and one draw more or less in a maker changes the cases that follow. Failures are
 * collected and asserted after the loop.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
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
        // Works on a copy, so the caller can pass the same good array again. The result may be
        // empty, and may equal the input when an overwrite happens to write the same byte.
        var b = new List<byte>(good);
        // One to four edits, each made on the result of the one before, so positions are drawn
        // from the current length.
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier removal can leave nothing. A byte is put in first, because the edits
            // index the list at a position that must exist.
            if (b.Count == 0) b.Add((byte)r.Next(256));
            int at = r.Next(b.Count);
            switch (r.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                // Removes one to eight bytes, fewer when the end is nearer than that.
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(8))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + r.Next(8)).Select(_ => (byte)r.Next(256))); break;
                case 4:
                    // a length or an id turned huge, negative or zero
                    if (at + 4 > b.Count) break;
                    // With fewer than four bytes left the edit does nothing. Otherwise one of
                    // these values overwrites four bytes and the length stays the same.
                    var v = new[] { int.MaxValue, int.MinValue, -1, 0, 1 << 30, 0x10000 }[r.Next(6)];
                    var span = new byte[4];
                    // Little-endian, lowest byte first: 0x10000 becomes 00 00 01 00.
                    BinaryPrimitives.WriteInt32LittleEndian(span, v);
                    for (int i = 0; i < 4; i++) b[at + i] = span[i];
                    break;
                // Cuts off everything from the position on; a position of 0 leaves an empty input.
                case 5: b.RemoveRange(at, b.Count - at); break;
                default:
                    // a copy of one part somewhere else: records repeated or out of order
                    int from = r.Next(b.Count), len = Math.Min(b.Count - from, 1 + r.Next(24));
                    // GetRange makes a list of its own, so the part that is inserted cannot shift
                    // while the same list grows.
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
            // About one input in twenty is pure noise; the rest are damaged copies of a good
            // record and so keep most of its structure.
            var input = r.Next(20) == 0 ? RandomBytes(r) : Mutate(good, r);
            // Counts this thread's allocations alone. That fits because Decode is called directly
            // on it, and tests on other threads do not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                var rec = Save.Decode(input, out var problem);
                // Both ways out are checked: a record must have its name, and a refusal must have
                // a text that isn't empty.
                if (rec != null) { read++; if (rec.name == null) failures.Add($"case {n}: a record without a name"); }
                else if (string.IsNullOrEmpty(problem)) failures.Add($"case {n}: refused without a reason");
            }
            catch (Exception e) { failures.Add($"case {n}: {e.GetType().Name}: {e.Message} [{Convert.ToHexString(input)}]"); }
            // Printed but not asserted, because the time depends on the machine and its load.
            worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"nrbf: {cases} cases, {read} read as a record, {failures.Count} failures, worst {worstBytes} B allocated, worst {worstMs:F1} ms");
        // The failures are asserted first and the memory after them. The limit there is 4 << 20,
        // or 4,194,304 bytes, for any single input; the shift binds more tightly than the
        // comparison.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        // an input is at most a few hundred bytes: a decoder that believes a forged length must not act on it
        Assert.True(worstBytes < 4 << 20, $"one input allocated {worstBytes} bytes");
    }

    static byte[] RandomBytes(Random r)
    {
        // The upper bound is exclusive, so the length is 1 to 299. It must not be 0, as the first
        // byte is set below.
        var b = new byte[r.Next(1, 300)];
        r.NextBytes(b);
        b[0] = 0; // most start as a stream header, so the decoder gets past its first check
        return b;
    }

    /// <summary>
    /// Mixes script words with numbers at the edges: 2147483648 is one above int.MaxValue, 3.4e39
    /// is too large for a float and 1e400 too large for a double.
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
                // Two lines in three start with a number below 10 where a time belongs; the others
                // start with a word or are blank. The invariant culture keeps the decimal point on
                // machines that write a comma.
                if (r.Next(3) > 0) sb.Append(((float)(r.NextDouble() * 10)).ToString(CultureInfo.InvariantCulture)).Append(' ');
                // None to five words, so a line may hold a time and nothing else.
                int words = r.Next(0, 6);
                for (int w = 0; w < words; w++) sb.Append(ScriptWords[r.Next(ScriptWords.Length)]).Append(' ');
                // About one line in six ends as on Windows, so that the carriage return also
                // reaches the parser.
                sb.Append(r.Next(6) == 0 ? "\r\n" : "\n");
            }
            var text = sb.ToString();
            try
            {
                // A refusal counts as correct if it is a FormatException whose message starts with
                // "input line ". The same exception with another message goes to the failures.
                var s = InputScript.Parse(text);
                parsed++;
                var times = s.Events.Select(e => e.Time).ToList();
                // Events at the same time are allowed: the list must equal its own sorted form,
                // which equal neighbours do.
                if (times.Any(t => !double.IsFinite(t) || t < 0) || !times.SequenceEqual(times.Order()))
                    failures.Add($"out of order or bad time: {text}");
                // The word list holds NaN and Infinity, which float parsing accepts, so a position
                // is checked after the parse as well.
                if (s.Events.Any(e => !float.IsFinite(e.Event.Position.X) || !float.IsFinite(e.Event.Position.Y)))
                    failures.Add($"a position that is not a number: {text}");
            }
            catch (FormatException e) when (e.Message.StartsWith("input line ", StringComparison.Ordinal)) { }
            catch (Exception e) { failures.Add($"{e.GetType().Name}: {e.Message} in {text}"); }
        }
        output.WriteLine($"input scripts: {cases} cases, {parsed} parsed, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until one holds Kessi.slnx, so it doesn't
    /// depend on the working directory. Above the root the parent is null, and the assertion stops
    /// the test.
    /// </summary>
    static string LevelFolder()
    {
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
        // GetFiles promises no order. Sorting makes the same random index mean the same file,
        // which a repeatable case needs.
        var files = Directory.GetFiles(LevelFolder(), "*.lvl").Order().ToArray();
        Assert.NotEmpty(files);
        // The files are read once. Both mutators leave these arrays unchanged, so they serve for
        // the whole loop.
        var texts = files.Select(f => (Name: Path.GetFileName(f), Bytes: File.ReadAllBytes(f))).ToArray();
        int sound = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var (name, bytes) = texts[r.Next(texts.Length)];
            // Half the cases are damaged as bytes and half as lines. Bytes that are no longer
            // valid UTF-8 become U+FFFD in the decoding, so the parser still gets a string.
            var text = r.Next(2) == 0 ? Encoding.UTF8.GetString(Mutate(bytes, r)) : MutateLines(Encoding.UTF8.GetString(bytes), r);
            var problems = new List<LevelProblem>();
            try
            {
                var data = LevelFile.TryParse(name, text, problems);
                // A null level is fine as long as a problem explains it; null with an empty list
                // would leave the user without a reason.
                if (problems.Count == 0 && data == null) failures.Add($"{name} case {n}: no level and no problem");
                if (problems.Count == 0) sound++;
            }
            catch (Exception e) { failures.Add($"{name} case {n}: {e.GetType().Name}: {e.Message}\n{text}"); }
        }
        output.WriteLine($"level files: {cases} cases, {sound} still sound, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));
    }

    [Fact]
    public void The_editor_opens_damaged_level_files_lists_their_problems_and_edits_them_without_an_exception()
    {
        int cases = SuiteSize.Pick(1_500, 50_000);
        var r = new Random(SuiteSize.Seed + 5);
        var files = Directory.GetFiles(LevelFolder(), "*.lvl").Order().ToArray();
        var texts = files.Select(f => (Name: Path.GetFileName(f), Bytes: File.ReadAllBytes(f))).ToArray();
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var (name, good) = texts[r.Next(texts.Length)];
            var bytes = r.Next(2) == 0 ? Mutate(good, r) : Encoding.UTF8.GetBytes(MutateLines(Encoding.UTF8.GetString(good), r));
            try
            {
                // The bytes are compared after the round trip if the decoded text has no U+FFFD. A
                // byte such as 0xFF decodes to that character and would come back as EF BF BD, so
                // such input can't match.
                var doc = Kessi.Game.Editor.LevelDocument.FromBytes(name, bytes);
                // text that reads as UTF-8 comes back byte for byte
                if (Encoding.UTF8.GetString(bytes) is var t && !t.Contains('\uFFFD') && !doc.ToBytes().AsSpan().SequenceEqual(bytes))
                    failures.Add($"{name} case {n}: saved without an edit, the bytes differ");
                var ed = new Kessi.Game.Editor.LevelEditor(doc);
                var problems = ed.Problems;
                if (ed.Level == null && problems.Count == 0) failures.Add($"{name} case {n}: no level and no problem");
                int line = r.Next(doc.Lines.Count);
                // Puts noise into each property of one random line. The result of SetProperty
                // isn't looked at: what counts is that nothing throws and that undo can take it
                // back.
                foreach (var p in ed.Properties(line)) ed.SetProperty(line, p.Name, LevelNoise[r.Next(LevelNoise.Length)]);
                // Selects by a box from x -20 to 1000 and y -6 to 6, which gives the nudge, the
                // copy and the deletion below something to act on.
                ed.SelectBox(new(-20, -6), new(1000, 6));
                // Each handle is pressed, dragged by (3, 7) and let go at the place where it
                // started.
                foreach (var h in ed.Handles()) { ed.PointerDown(h.Position); ed.PointerMove(h.Position + new System.Numerics.Vector2(3, 7)); ed.PointerUp(h.Position); }
                ed.Nudge(1, -1);
                ed.Duplicate();
                ed.Delete();
                // Reading the property makes the editor give its problems for the edited text; the
                // value is dropped because an exception is what is looked for.
                _ = ed.Problems;
                // Runs until Undo answers false, so the whole history is taken back and not just
                // the last step.
                while (ed.Undo()) { }
                // Compares with a document made anew from the same bytes, since the one in hand
                // has been through the edits.
                if (ed.Document.Text != Kessi.Game.Editor.LevelDocument.FromBytes(name, bytes).Text) failures.Add($"{name} case {n}: undo did not bring the text back");
            }
            catch (Exception e) { failures.Add($"{name} case {n}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        output.WriteLine($"editor over level files: {cases} cases, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));
    }

    /// <summary>
    /// Used both for words in level text and for property values in the editor. 1e39 and -1e39 fit
    /// a double but not a float.
    /// </summary>
    static readonly string[] LevelNoise = ["-1", "0", "NaN", "1e39", "-1e39", "Infinity", "999999999", "x", "", "=", ",", "#", "\"", ":"];

    /// <summary>Edits at the level of lines and words: a word replaced, a line dropped, repeated or cut.</summary>
    static string MutateLines(string text, Random r)
    {
        // Splits at the line feed alone, so a carriage return stays on the last word of its line
        // and the join at the end restores it.
        var lines = text.Split('\n').ToList();
        int edits = 1 + r.Next(3);
        // Stops early once the last line has been dropped, because there is then no line left to
        // index.
        for (int e = 0; e < edits && lines.Count > 0; e++)
        {
            int at = r.Next(lines.Count);
            // Splitting an empty line still gives one empty word, so there is a word to replace
            // below.
            var words = lines[at].Split(' ').ToList();
            switch (r.Next(4))
            {
                case 0: words[r.Next(words.Count)] = LevelNoise[r.Next(LevelNoise.Length)]; lines[at] = string.Join(' ', words); break;
                case 1: lines.RemoveAt(at); break;
                case 2: lines.Insert(at, lines[r.Next(lines.Count)]); break;
                // Keeps from none to all of the words: 0 empties the line and the full count
                // leaves it unchanged.
                default: lines[at] = string.Join(' ', words.Take(r.Next(words.Count + 1))); break;
            }
        }
        return string.Join('\n', lines);
    }

    /// <summary>A value as the game writes one: digits, a point, an exponent; never a space, a NUL or another control character.</summary>
    internal static bool Plain(string v) => v.Length > 0 && v.All(c => char.IsAsciiDigit(c) || c is '.' or 'e' or 'E' or '+' or '-');

    /// <summary>A record in every field's domain, cloud order.</summary>
    internal static readonly string[] GoodRecord =
    [
        "0", "1", "31", "52000", "880000", "2400", "1750", "143", "230", "312", "415", "98765.25", "44",
        "2", "1", "1", "1", "0.375", "0.625", "1", "4", "1", "0", "17", "1", "1", "0", "2",
    ];

    /// <summary>A progress file of <paramref name="values"/> as the game writes one, its checksum over them.</summary>
    internal static byte[] ProgressFileOf(IReadOnlyList<string> values)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output. Its own using block ends before ToArray is called, so
        // that the text has been flushed to the stream by then.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", ProgressFile.Format);
            w.WriteNumber("version", ProgressFile.Version);
            w.WriteStartObject("record");
            // Pairs values and fields by position, so the list must have one value for each field,
            // in the order of RecordFields.All.
            for (int k = 0; k < values.Count; k++) w.WriteString(RecordFields.All[k].Name, values[k]);
            w.WriteEndObject();
            // Comes after the record. HostileProgressFile relies on this when it looks for the
            // checksum behind the last replaced value.
            w.WriteString("checksum", ProgressFile.Checksum(ProgressFile.Version, RecordFields.All.Select((f, k) => (f.Name, values[k]))));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>What a hostile hand puts in a progress file's value, as the raw JSON of the value.</summary>
    static readonly byte[][] HostileValues =
    [
        .. new[]
        {
            "\"\\ud800\"", "\"\\udc00\"", "\"1\\ud800\"", "\"\\ud83d\\ude00\"", "\"5\\u0000\"", "\"\\u00005\"", "\"5\\u0000\\u0000\"",
            "\"1.5\\u0000\"", "\" 5\"", "\"5 \"", "\"+5\"", "\"-1\"", "\"0x10\"", "\"1e3\"", "\"1,000\"", "\"99999999999\"", "\"2147483648\"",
            "\"1e39\"", "\"-1e39\"", "\"NaN\"", "\"Infinity\"", "\"-0\"", "\"\"", "\"\\n1\"", "\"1\\t\"", "\"\\u0661\"", "\"\uFF15\"",
            "5", "-1", "1e400", "true", "null", "[]", "{}", "[[[[[[[[1]]]]]]]]", "{\"a\":{\"b\":{\"c\":1}}}", "\"" + new string('9', 5000) + "\"",
        }.Select(Encoding.UTF8.GetBytes),
        [(byte)'"', 0xC3, 0x28, (byte)'"'], [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'], [(byte)'"', 0xFF, (byte)'"'],
        [(byte)'"', (byte)'1', 0x80, (byte)'"'], [(byte)'"', 0xF4, 0x90, 0x80, 0x80, (byte)'"'], [(byte)'"', 0xC0, 0xB1, (byte)'"'],
        [(byte)'"', 0x00, (byte)'"'], [(byte)'"', (byte)'5', 0x00, (byte)'"'],
    ];

    /// <summary>A hostile progress file: some values replaced by hostile ones, the checksum often made to match, the whole sometimes mutated.</summary>
    internal static byte[] HostileProgressFile(Random r)
    {
        // A copy, because the values are overwritten below and GoodRecord is shared by the tests.
        var values = (string[])GoodRecord.Clone();
        var text = Encoding.UTF8.GetString(ProgressFileOf(values));
        // Draws one to three fields; Distinct drops repeats, so that no value is replaced twice.
        // ToArray fixes the draws, as the result would otherwise change at each enumeration.
        var picked = Enumerable.Range(0, 1 + r.Next(3)).Select(_ => r.Next(values.Length)).Distinct().ToArray();
        // a checksum over the hostile values as the reader would see them, so that the domain checks are reached
        bool reseal = r.Next(2) == 0;
        // Collects bytes and not a string, because some of the hostile values are invalid UTF-8
        // and would not survive as text.
        var output = new List<byte>();
        int from = 0;
        // Looks for the name with its quotes, colon and space, as the indented writer puts them.
        // Sorting by place lets the loop copy the text from left to right.
        var spots = picked.Select(k => (k, At: text.IndexOf($"\"{RecordFields.All[k].Name}\": ", StringComparison.Ordinal))).OrderBy(p => p.At).ToArray();
        // One value for each spot, held in an array because it is used twice: for the output and
        // for the checksum.
        var hostile = spots.Select(_ => HostileValues[r.Next(HostileValues.Length)]).ToArray();
        for (int i = 0; i < spots.Length; i++)
        {
            var (k, at) = spots[i];
            // The 4 stands for two quotes, a colon and a space. For saveMort found at 100 the
            // value's opening quote is at 100 + 8 + 4 = 112; with the value 31 the closing quote
            // is at 115 and valueEnd is 116. This needs good values without quotes in them.
            int valueAt = at + RecordFields.All[k].Name.Length + 4, valueEnd = text.IndexOf('"', valueAt + 1) + 1;
            output.AddRange(Encoding.UTF8.GetBytes(text[from..valueAt]));
            output.AddRange(hostile[i]);
            from = valueEnd;
            if (reseal)
            {
                // Keeps the string as a JSON reader decodes it, and null as an empty string. Where
                // the value isn't a string or can't be decoded the call throws and the good value
                // stays, so the new checksum does not match what the file says there.
                try { values[k] = JsonDocument.Parse(hostile[i]).RootElement.GetString() ?? ""; } catch (Exception) { }
            }
        }
        var rest = text[from..];
        if (reseal)
        {
            string sum = ProgressFile.Checksum(ProgressFile.Version, RecordFields.All.Select((f, k) => (f.Name, values[k])));
            // The text behind the last value still holds the old checksum. The new one takes its
            // place character for character, which works because both have the same length.
            int c = rest.IndexOf("sha256:", StringComparison.Ordinal);
            rest = rest[..c] + sum + rest[(c + sum.Length)..];
        }
        output.AddRange(Encoding.UTF8.GetBytes(rest));
        var bytes = output.ToArray();
        // One file in four is damaged again after this, which may break a checksum that was just
        // made to match.
        return r.Next(4) == 0 ? Mutate(bytes, r) : bytes;
    }

    [Fact]
    public void Hostile_progress_files_are_refused_with_a_reason_or_read_as_a_record_in_every_domain()
    {
        int cases = SuiteSize.Pick(20_000, 1_000_000);
        var r = new Random(SuiteSize.Seed + 3);
        var good = ProgressFileOf(GoodRecord);
        int read = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            // One case in three is random damage to a good file, which the checksum can catch; the
            // other two are built by HostileProgressFile.
            var input = (n % 3) switch { 0 => Mutate(good, r), _ => HostileProgressFile(r) };
            try
            {
                // A refusal must come with a problem whose Detail isn't empty and has no control
                // character, and so no line break: it has to fit on one line.
                var values = ProgressFile.Parse(input, out var problem);
                if (values != null)
                {
                    read++;
                    // Both tests are needed: InDomain judges the value as the game reads it, and
                    // Plain also refuses spaces or NULs that a number parser may let through.
                    for (int k = 0; k < values.Length; k++)
                        if (!RecordFields.All[k].InDomain(values[k]) || !Plain(values[k])) failures.Add($"case {n}: {RecordFields.All[k].Name} = '{values[k]}' taken");
                }
                else if (problem == null || problem.Detail.Length == 0 || problem.Detail.Any(char.IsControl))
                    failures.Add($"case {n}: refused without a one-line reason: '{problem?.Detail}'");
            }
            catch (Exception e) { failures.Add($"case {n}: {e.GetType().Name}: {e.Message} [{Convert.ToHexString(input)}]"); }
        }
        output.WriteLine($"progress files: {cases} cases, {read} read as a record, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}

/// <summary>Hostile progress files handed to <c>kessi --import-progress</c>: refused in one line with exit 2 and nothing changed, or taken whole.</summary>
[Trait("Category", "Suite")]
public sealed class ImportCommandFuzz(ITestOutputHelper output) : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_hostile_import_exits_2_in_one_line_and_changes_nothing_or_is_taken_whole()
    {
        int cases = SuiteSize.Pick(400, 20_000);
        var r = new Random(SuiteSize.Seed + 4);
        var dir = temp.New();
        var file = Path.Combine(dir, "in.json");
        // a record on disk to keep: one run end's worth
        using var h = new GameHarness(dataDir: dir, load: false);
        // Load, change and save in this order, so that the disk and the live fields hold the same
        // record before the first case.
        GPG_CloudSaveSystem.loadstore();
        GPG_CloudSaveSystem.saveMort = "9";
        GPG_CloudSaveSystem.savestore();
        var settings = h.Store.PathOnDisk!;
        int refused = 0, taken = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var input = FuzzSuite.HostileProgressFile(r);
            File.WriteAllBytes(file, input);
            // Both snapshots are taken in each case. Nothing is put back after an import that was
            // taken, so the next case starts from that record.
            var before = File.ReadAllBytes(settings);
            var record = RecordFields.All.Select(f => f.Get()).ToArray();
            var (stdout, err) = (new StringWriter(), new StringWriter());
            int exit;
            try { exit = ProgressCommand.Import(h.Engine, file, stdout, err); }
            catch (Exception e) { failures.Add($"case {n}: {e.GetType().Name}: {e.Message}"); continue; }
            // Dropping empty entries keeps the line break at the end of the message from counting
            // as a second line.
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string where = $"case {n} [{Encoding.UTF8.GetString(input).Replace("\n", " ")}]";
            // Exit 2 is a refusal: exactly one line on the error writer, nothing on the other, and
            // the settings file and the fields as before.
            if (exit == 2)
            {
                refused++;
                if (lines.Length != 1 || stdout.ToString() != "") failures.Add($"{where}: refused with {lines.Length} lines and '{stdout}'");
                if (!File.ReadAllBytes(settings).SequenceEqual(before)) failures.Add($"{where}: refused, and the settings file changed");
                if (!RecordFields.All.Select(f => f.Get()).SequenceEqual(record)) failures.Add($"{where}: refused, and the record changed");
            }
            else if (exit == 0)
            {
                // only a file that holds a sound record: the store has exactly it now
                taken++;
                // Parses the same bytes a second time, so that there are values to compare the
                // store with. A file that is refused here must not have been taken by the command.
                var values = ProgressFile.Parse(input, out _);
                if (values == null) { failures.Add($"{where}: a file the reader refuses was taken"); continue; }
                if (values.FirstOrDefault(v => !FuzzSuite.Plain(v)) is string odd) failures.Add($"{where}: the value '{odd}' was taken");
                // Opened anew, so that the values come from the disk and not from the store the
                // command worked on.
                var stored = SettingsStore.Open(dir);
                // The values stand in the order of RecordFields.All, so the place of each key is
                // looked up by name. The counter is left out, as its stored value need not be the
                // one in the file.
                foreach (var key in GPG_CloudSaveSystem.StoreKeys.Where(k => k != "savesavenumber"))
                    if (stored.GetString(key) != values[Array.FindIndex(RecordFields.All, f => f.Name == key)]) failures.Add($"{where}: {key} stored as '{stored.GetString(key)}'");
            }
            else failures.Add($"{where}: exit {exit}: {err}");
        }
        output.WriteLine($"import command: {cases} hostile files, {refused} refused, {taken} taken whole, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}

/// <summary>Hostile replay files: refused with a reason, or read whole and played without a crash.</summary>
[Collection("statics")]
[Trait("Category", "Suite")]
public sealed class ReplayFileFuzz(ITestOutputHelper output)
{
    /// <summary>
    /// The "statics" collection keeps xUnit from running this beside other tests of that
    /// collection, which matters because recording goes through the static Input and GameApp.
    /// </summary>
    [Fact]
    public void Replay_files_are_refused_with_a_reason_or_read_whole_and_play_without_a_crash()
    {
        int cases = SuiteSize.Pick(4_000, 400_000);
        var r = new Random(SuiteSize.Seed);
        byte[] good;
        using (var h = GameHarness.Survival(seed: 4))
        {
            // a short attempt with a press and a key in it: the hero meets a rock
            Input.Press(new System.Numerics.Vector2(700, 300));
            // A step while the pointer is down; the release and the key then fall into the steps
            // after it.
            h.Step();
            Input.Release();
            Input.Key("space");
            // RunUntil gives up after 20,000, and the assertion then stops the test before a
            // recording that isn't there is used.
            Assert.True(h.RunUntil(() => SaveGPGMort.Bookkeepings == 1, 20_000));
            h.Step();
            good = GameApp.Recorder!.LastKept!.ToBytes();
        }
        int read = 0, played = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            var bytes = FuzzSuite.Mutate(good, r);
            // half the cases carry a checksum made again, as a hostile file would: the fields' own checks must hold
            if (n % 2 == 1 && bytes.Length > 32)
            {
                // The last 32 bytes, the length of a SHA-256 hash, are replaced by the hash of
                // those before them: 500 bytes become a body of 468 and 32 of hash. Damage may
                // have moved the old checksum, so parts of it can stay in the body.
                var body = bytes[..^32];
                bytes = [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
            }
            // Declared outside the try because it is used after it; both catch branches leave the
            // case, so it is set whenever the code goes on.
            Kessi.Game.Replays.Replay replay;
            try { replay = Kessi.Game.Replays.Replay.Read(bytes); read++; }
            catch (Kessi.Game.Replays.ReplayFormatException) { continue; }
            catch (Exception e) { failures.Add($"case {n}: read threw {e.GetType().Name}: {e.Message}"); continue; }
            // a few that read are played through: never a crash, whatever they hold
            if (played >= 25) continue;
            // Counted before playing, so the limit of 25 also covers replays that Check refuses or
            // that throw. Later cases are still read, just not played.
            played++;
            try { Kessi.Game.Replays.ReplayPlayer.Check(replay); }
            catch (Kessi.Game.Replays.ReplayFormatException) { }
            catch (Exception e) { failures.Add($"case {n}: play threw {e.GetType().Name}: {e.Message}"); }
        }
        output.WriteLine($"replays: {cases} cases, {read} read, {played} played, {failures.Count} failures");
        // Without this, a sweep in which each input was refused would pass while testing little
        // more than the refusal.
        Assert.True(read > 0, "no mutated replay read: the field checks were not reached");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}
