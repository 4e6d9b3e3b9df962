using System.Text;
using System.Text.Json;

namespace Kessi.Platform;

/// <summary>
/// The key/value store of texts kept as <c>settings.json</c> in the data folder: one JSON object of
/// keys to string values. A save replaces the file atomically (temp file, flush to disk, rename,
/// directory sync) and keeps the previous copy as <c>settings.json.bak</c>. A missing, truncated or
/// garbled file reads as missing keys, falling back to the previous copy when that one is good.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly string? directory;

    SettingsStore(string? directory) => this.directory = directory;

    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store in a folder (created if missing) and reads what is there.</summary>
    public static SettingsStore Open(string directory)
    {
        var s = new SettingsStore(directory);
        Directory.CreateDirectory(directory);
        s.LoadFromDisk();
        return s;
    }

    public string? Folder => directory;
    public string? PathOnDisk => directory == null ? null : Path.Combine(directory, FileName);
    string? BackupPath => PathOnDisk == null ? null : PathOnDisk + ".bak";

    /// <summary>What happened when the file was read (for reports and diagnostics).</summary>
    public string LoadNote { get; private set; } = "";

    public IReadOnlyDictionary<string, string> All => values;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetString(string key, string value) => values[key] = value ?? "";
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    void LoadFromDisk()
    {
        values.Clear();
        var main = TryRead(PathOnDisk!);
        if (main != null) { Fill(main); LoadNote = "ok"; return; }
        var backup = TryRead(BackupPath!);
        if (backup != null)
        {
            Fill(backup);
            LoadNote = File.Exists(PathOnDisk) ? "damaged file, previous copy used" : "missing file, previous copy used";
            return;
        }
        LoadNote = File.Exists(PathOnDisk) ? "damaged file, defaults used" : "no file";
    }

    void Fill(Dictionary<string, string> d)
    {
        foreach (var kv in d) values[kv.Key] = kv.Value;
    }

    static Dictionary<string, string>? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return null;
                d[p.Name] = p.Value.GetString() ?? "";
            }
            return d;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes every key to disk. Returns false (and keeps the old file) when the disk refuses.</summary>
    public bool Save()
    {
        if (directory == null) return true;
        var path = PathOnDisk!;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            var json = JsonSerializer.SerializeToUtf8Bytes(values, SettingsJson.Default.DictionaryStringString);
            // keep the last good copy: only a file that still parses becomes the backup
            if (File.Exists(path) && TryRead(path) != null) File.Copy(path, BackupPath!, true);
            AtomicFile.Write(path, json);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            return false;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext { }

/// <summary>Where the game keeps its files, per OS, unless <c>--data-dir</c> says otherwise.</summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kessi");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Kessi");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "kessi");
    }
}
