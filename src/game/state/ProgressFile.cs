using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>
/// The progress record as a small JSON file a player can carry to another machine:
/// <c>{"format": "kessi-progress", "version": 1, "record": {28 fields}, "checksum": "sha256:..."}</c>.
/// An import checks everything before it changes anything: the whole file is taken, or none of it.
/// </summary>
public static class ProgressFile
{
    public const string Format = "kessi-progress";
    public const int Version = 1;
    /// <summary>A real file is about a kilobyte; anything far larger is refused unread.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>Where the statistics panel's buttons write and read when the desktop has no file dialog.</summary>
    public const string DefaultFileName = "progress-export.json";

    static readonly string[] TopLevel = ["format", "version", "record", "checksum"];

    /// <summary>The record as it is now, with its checksum.</summary>
    public static byte[] Export()
    {
        var record = RecordFields.All.Select(f => (f.Name, Value: f.Get())).ToArray();
        using var ms = new MemoryStream(2048);
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("record");
            foreach (var (name, value) in record) w.WriteString(name, value);
            w.WriteEndObject();
            w.WriteString("checksum", Checksum(Version, record));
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
    public static string Checksum(int version, IEnumerable<(string Name, string Value)> record)
    {
        var sb = new StringBuilder(1024).Append(Format).Append('\n').Append(version).Append('\n');
        foreach (var (name, value) in record) sb.Append(name).Append('=').Append(value).Append('\n');
        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>The 28 values of a progress file in record order, or null and why it is refused.</summary>
    public static string[]? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        if (bytes.Length > MaxBytes) { problem = $"the file has {bytes.Length} bytes, far more than a progress file"; return null; }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException) { problem = "the file is not a complete progress file (truncated or damaged)"; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the file is not a progress file"; return null; }
            var top = Members(root, out problem);
            if (top == null) return null;
            foreach (var name in top.Keys)
                if (!TopLevel.Contains(name)) { problem = $"unknown entry \"{name}\""; return null; }
            foreach (var name in TopLevel)
                if (!top.ContainsKey(name)) { problem = $"the entry \"{name}\" is missing"; return null; }

            if (top["format"] is not { ValueKind: JsonValueKind.String } f || f.GetString() != Format)
            { problem = "the file is not a progress file of this game"; return null; }
            if (top["version"] is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out int version))
            { problem = "the version is not a whole number"; return null; }
            if (version != Version) { problem = $"version {version} is not supported (this game reads version {Version})"; return null; }
            if (top["record"].ValueKind != JsonValueKind.Object) { problem = "the record is not an object"; return null; }

            var fields = Members(top["record"], out problem);
            if (fields == null) return null;
            foreach (var name in fields.Keys)
                if (!RecordFields.All.Any(r => r.Name == name)) { problem = $"unknown field \"{name}\""; return null; }
            var values = new string[RecordFields.All.Length];
            for (int k = 0; k < values.Length; k++)
            {
                var field = RecordFields.All[k];
                if (!fields.TryGetValue(field.Name, out var e)) { problem = $"the field \"{field.Name}\" is missing"; return null; }
                if (e.ValueKind != JsonValueKind.String) { problem = $"the field \"{field.Name}\" is not a text"; return null; }
                var value = e.GetString()!;
                if (!field.InDomain(value)) { problem = $"the field \"{field.Name}\" holds \"{Shorten(value)}\", not {field.Domain}"; return null; }
                values[k] = value;
            }

            if (top["checksum"] is not { ValueKind: JsonValueKind.String } c
                || c.GetString() != Checksum(version, RecordFields.All.Select((r, k) => (r.Name, values[k]))))
            { problem = "the checksum does not match: the file was changed or damaged"; return null; }
            problem = null;
            return values;
        }
    }

    /// <summary>An object's members by name; null when a name comes twice (which copy would count?).</summary>
    static Dictionary<string, JsonElement>? Members(JsonElement obj, out string? problem)
    {
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!d.TryAdd(p.Name, p.Value)) { problem = $"the entry \"{Shorten(p.Name)}\" appears twice"; return null; }
        problem = null;
        return d;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Reads a progress file and, when every check passes, makes it the record and saves it: an
    /// import is a saving moment. Its counter is raised past every copy this process knows, so the
    /// imported record also wins the next comparison with the cloud.
    /// </summary>
    public static bool TryImport(string path, out string? problem)
    {
        var bytes = BoundedFile.TryRead(path, MaxBytes, out problem);
        if (bytes == null) return false;
        var values = Parse(bytes, out problem);
        if (values == null) return false;
        Apply(values);
        return true;
    }

    static void Apply(string[] values)
    {
        int counter = Math.Max(Int(savesavenumber), Int(StoreCounter()));
        for (int k = 0; k < values.Length; k++) RecordFields.All[k].Set(values[k]);
        savesavenumber = Fmt(Math.Max(counter, Int(savesavenumber)));
        // without the cloud read, its counter is unknown: mark the import so it wins there all the same
        if (!CloudInSync) Engine.Require().Settings.SetString(ImportPendingKey, "1");
        savestore();
    }
}
