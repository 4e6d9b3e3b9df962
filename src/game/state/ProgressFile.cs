using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>Why a progress file was refused, in kinds a player is told about.</summary>
public enum Refusal { Unreadable, TooLarge, Damaged, Foreign, Version, Field, Checksum }

/// <summary>A refused progress file: the kind, the precise reason (English, for the command line) and the field at fault.</summary>
public sealed record ImportProblem(Refusal Kind, string Detail, string? Field = null)
{
    public override string ToString() => Detail;
}

/// <summary>
/// The progress record as a small JSON file a player can carry to another machine:
/// <c>{"format": "kessi-progress", "version": 2, "record": {28 fields}, "levels": {...}, "checksum": "sha256:..."}</c>;
/// <c>levels</c> holds the level records (a version 1 file has none, and leaves them as they are).
/// An import checks everything before it changes anything: the whole file is taken, or none of it.
/// </summary>
public static class ProgressFile
{
    public const string Format = "kessi-progress";
    public const int Version = 2;
    /// <summary>A record alone is about a kilobyte, every level's record some fifty; anything far larger is refused unread.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>Where the statistics panel's buttons write and read when the desktop has no file dialog.</summary>
    public const string DefaultFileName = "progress-export.json";

    static readonly string[] TopLevel = ["format", "version", "record", "checksum"];
    const string LevelsEntry = "levels";

    /// <summary>The record as it is now, with its checksum.</summary>
    public static byte[] Export()
    {
        var record = RecordFields.All.Select(f => (f.Name, Value: f.Get())).ToArray();
        var levels = LevelRecords.All();
        using var ms = new MemoryStream(2048);
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("record");
            foreach (var (name, value) in record) w.WriteString(name, value);
            w.WriteEndObject();
            w.WriteStartObject(LevelsEntry);
            foreach (var (key, value) in levels) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteString("checksum", Checksum(Version, record, levels));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes the record to <paramref name="path"/>, replacing any file there whole.</summary>
    public static bool TryExport(string path, out string? error) => AtomicFile.TryWrite(path, Export(), out error);

    /// <summary>
    /// SHA-256 over the version and every field in record order, one "name=value" line each; it
    /// catches a damaged or hand-edited file, it is not a seal against a determined editor.
    /// </summary>
    public static string Checksum(int version, IEnumerable<(string Name, string Value)> record, IEnumerable<(string Key, string Value)>? levels = null)
    {
        var sb = new StringBuilder(1024).Append(Format).Append('\n').Append(version).Append('\n');
        foreach (var (name, value) in record) sb.Append(name).Append('=').Append(value).Append('\n');
        if (levels != null)
        {
            sb.Append(LevelsEntry).Append('\n');
            foreach (var (key, value) in levels) sb.Append(key).Append('=').Append(value).Append('\n');
        }
        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>The 28 values of a progress file in record order, or null and why it is refused.</summary>
    public static string[]? Parse(ReadOnlySpan<byte> bytes, out ImportProblem? problem) => Parse(bytes, out problem, out _);

    /// <summary>As <see cref="Parse(ReadOnlySpan{byte}, out ImportProblem?)"/>, with the level records the file carries (null for none).</summary>
    public static string[]? Parse(ReadOnlySpan<byte> bytes, out ImportProblem? problem, out List<(string Key, string Value)>? levels)
    {
        levels = null;
        if (bytes.Length > MaxBytes) return Refuse(out problem, Refusal.TooLarge, $"the file has {bytes.Length} bytes, far more than a progress file");
        // the reader would let bad bytes inside a text through until the text is asked for
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return Refuse(out problem, Refusal.Damaged, "the file is not valid UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException) { return Refuse(out problem, Refusal.Damaged, "the file is not a complete progress file (truncated or damaged)"); }
        using (doc)
        {
            try { return Check(doc.RootElement, out problem, out levels); }
            // an escaped lone surrogate ("\ud800") is valid JSON but no text
            catch (InvalidOperationException) { return Refuse(out problem, Refusal.Damaged, "the file holds a text that is not valid (a lone surrogate)"); }
        }
    }

    static string[]? Check(JsonElement root, out ImportProblem? problem, out List<(string Key, string Value)>? levels)
    {
        levels = null;
        if (root.ValueKind != JsonValueKind.Object) return Refuse(out problem, Refusal.Foreign, "the file is not a progress file");
        var top = Members(root, out problem);
        if (top == null) return null;
        foreach (var name in top.Keys)
            if (!TopLevel.Contains(name) && name != LevelsEntry) return Refuse(out problem, Refusal.Damaged, $"unknown entry \"{Shorten(name)}\"");
        foreach (var name in TopLevel)
            if (!top.ContainsKey(name)) return Refuse(out problem, Refusal.Damaged, $"the entry \"{name}\" is missing");

        if (top["format"] is not { ValueKind: JsonValueKind.String } f || f.GetString() != Format)
            return Refuse(out problem, Refusal.Foreign, "the file is not a progress file of this game");
        if (top["version"] is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out int version))
            return Refuse(out problem, Refusal.Version, "the version is not a whole number");
        // version 1 files carry the record alone
        if (version is not (1 or Version)) return Refuse(out problem, Refusal.Version, $"version {version} is not supported (this game reads versions 1 and {Version})");
        if (top.ContainsKey(LevelsEntry))
        {
            if (version < 2) return Refuse(out problem, Refusal.Damaged, $"unknown entry \"{LevelsEntry}\"");
            if (top[LevelsEntry].ValueKind != JsonValueKind.Object) return Refuse(out problem, Refusal.Damaged, "the level records are not an object");
            var entries = Members(top[LevelsEntry], out problem);
            if (entries == null) return null;
            levels = new List<(string, string)>(entries.Count);
            foreach (var (key, e) in entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (e.ValueKind != JsonValueKind.String) return Refuse(out problem, Refusal.Damaged, $"the level record \"{Shorten(key)}\" is not a text");
                var value = e.GetString()!;
                if (!LevelRecords.IsValid(key, value)) return Refuse(out problem, Refusal.Field, $"the level record \"{Shorten(key)}\" holds \"{Shorten(value)}\", not a value it may hold", key);
                levels.Add((key, value));
            }
        }
        if (top["record"].ValueKind != JsonValueKind.Object) return Refuse(out problem, Refusal.Damaged, "the record is not an object");

        var fields = Members(top["record"], out problem);
        if (fields == null) return null;
        foreach (var name in fields.Keys)
            if (!RecordFields.All.Any(r => r.Name == name)) return Refuse(out problem, Refusal.Damaged, $"unknown field \"{Shorten(name)}\"");
        var values = new string[RecordFields.All.Length];
        for (int k = 0; k < values.Length; k++)
        {
            var field = RecordFields.All[k];
            if (!fields.TryGetValue(field.Name, out var e)) return Refuse(out problem, Refusal.Damaged, $"the field \"{field.Name}\" is missing");
            if (e.ValueKind != JsonValueKind.String) return Refuse(out problem, Refusal.Damaged, $"the field \"{field.Name}\" is not a text");
            string value;
            try { value = e.GetString()!; }
            catch (InvalidOperationException) { return Refuse(out problem, Refusal.Damaged, $"the field \"{field.Name}\" is not a valid text (a lone surrogate)", field.Name); }
            if (!field.InDomain(value)) return Refuse(out problem, Refusal.Field, $"the field \"{field.Name}\" holds \"{Shorten(value)}\", not {field.Domain}", field.Name);
            values[k] = value;
        }

        if (top["checksum"] is not { ValueKind: JsonValueKind.String } c
            || c.GetString() != Checksum(version, RecordFields.All.Select((r, k) => (r.Name, values[k])), levels))
            return Refuse(out problem, Refusal.Checksum, "the checksum does not match: the file was changed or damaged");
        problem = null;
        return values;
    }

    /// <summary>An object's members by name; null when a name comes twice (which copy would count?).</summary>
    static Dictionary<string, JsonElement>? Members(JsonElement obj, out ImportProblem? problem)
    {
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { Refuse(out problem, Refusal.Damaged, "an entry's name is not a valid text (a lone surrogate)"); return null; }
            if (!d.TryAdd(name, p.Value)) { Refuse(out problem, Refusal.Damaged, $"the entry \"{Shorten(name)}\" appears twice"); return null; }
        }
        problem = null;
        return d;
    }

    static string[]? Refuse(out ImportProblem? problem, Refusal kind, string detail, string? field = null)
    {
        problem = new ImportProblem(kind, detail, field);
        return null;
    }

    /// <summary>A text from the file as a message shows it: on one line, control characters escaped, at most 40 characters.</summary>
    static string Shorten(string s)
    {
        var b = new StringBuilder(48);
        foreach (char c in s.Length <= 40 ? s : s[..40])
            if (char.IsControl(c)) b.Append($"\\u{(int)c:x4}");
            else b.Append(c);
        return s.Length <= 40 ? b.ToString() : b.Append('…').ToString();
    }

    /// <summary>
    /// Reads a progress file and, when every check passes, makes it the record and saves it: an
    /// import is a saving moment. Its counter is raised past every copy this process knows, so the
    /// imported record also wins the next comparison with the cloud. False, with the reason, for a
    /// refused file. Otherwise the save is under way, and <paramref name="saved"/> hears once it is
    /// over: null when the record is on disk, else the disk's reason, and then the record (in memory,
    /// on disk and in the cloud) is the one from before the import.
    /// </summary>
    public static bool TryImport(string path, out ImportProblem? problem, Action<string?>? saved = null)
    {
        var bytes = BoundedFile.TryRead(path, MaxBytes, out var unreadable, out bool tooLarge);
        if (bytes == null)
        {
            problem = new ImportProblem(tooLarge ? Refusal.TooLarge : Refusal.Unreadable, unreadable ?? "cannot read the file");
            return false;
        }
        var values = Parse(bytes, out problem, out var levels);
        if (values == null) return false;
        Apply(values, levels, saved ?? (_ => { }));
        return true;
    }

    static void Apply(string[] values, List<(string Key, string Value)>? levels, Action<string?> saved)
    {
        var store = Engine.Require().Settings;
        // the level records first: a disk that refuses them leaves both files as they were
        var levelsBefore = LevelRecords.All();
        if (levels != null && !LevelRecords.ReplaceAll(levels, out var levelsError))
        {
            saved("the level records file could not be written: " + levelsError);
            return;
        }
        // what a refused write puts back: a record found on disk late joins first, so it is kept either way
        JoinUnread(store);
        var fieldsBefore = RecordFields.All.Select(f => f.Get()).ToArray();
        var storeBefore = store.All.ToArray();
        int counter = Math.Max(Int(savesavenumber), Int(StoreCounter()));
        for (int k = 0; k < values.Length; k++) RecordFields.All[k].Set(values[k]);
        savesavenumber = Fmt(Math.Max(counter, Int(savesavenumber)));
        // without the cloud read, its counter is unknown: mark the import so it wins there all the same
        if (!CloudInSync) store.SetString(ImportPendingKey, "1");
        savestore(ok =>
        {
            if (!ok)
            {
                for (int k = 0; k < fieldsBefore.Length; k++) RecordFields.All[k].Set(fieldsBefore[k]);
                store.DeleteAll();
                foreach (var (key, value) in storeBefore) store.SetString(key, value);
                if (levels != null) LevelRecords.ReplaceAll(levelsBefore, out _);
            }
            saved(ok ? null : store.LastSaveError ?? "the settings file could not be written");
        });
    }
}
