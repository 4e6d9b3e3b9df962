using System.Text.Json;
using System.Text.Json.Serialization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The desktop player's own choices and records, apart from the progress record: the language,
/// the two volumes, the comfort switches, the best survival run, the pick-ups already introduced,
/// and the window. Kept as <c>preferences.json</c> in the data folder, replaced atomically at every
/// change with the previous good copy kept as <c>preferences.json.bak</c>. A damaged file gives
/// the previous copy, else the defaults; values out of range are brought back into it.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The preferences of the running game (defaults in memory until a data folder is known).</summary>
    public static Preferences Current { get; private set; } = new();

    /// <summary>"" follows the system; else one of "en", "fr", "de", "es", "it".</summary>
    public string Language { get; set; } = "";
    /// <summary>0 to 100 %.</summary>
    public int MusicVolume { get; set; } = 100;
    public int EffectsVolume { get; set; } = 100;
    public bool ReduceShake { get; set; }
    public bool ShowHitBoxes { get; set; }

    /// <summary>The best survival run's shown score and distance (0 before the first).</summary>
    public int BestScore { get; set; }
    public int BestDistance { get; set; }

    /// <summary>Pick-up tags whose name and use were already shown to this player.</summary>
    public List<string> PickupsSeen { get; set; } = new();

    /// <summary>The window: size, place (null until the first quit) and full screen.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public bool FullScreen { get; set; }

    [JsonIgnore] public string? Folder { get; private set; }
    [JsonIgnore] public string? PathOnDisk => Folder == null ? null : Path.Combine(Folder, FileName);
    /// <summary>What happened when the file was read.</summary>
    [JsonIgnore] public string LoadNote { get; private set; } = "";

    static readonly string[] Codes = ["en", "fr", "de", "es", "it"];

    /// <summary>Reads the preferences of <paramref name="folder"/> (none: in memory only) and makes them current.</summary>
    public static Preferences Load(string? folder)
    {
        Preferences p;
        if (string.IsNullOrEmpty(folder)) p = new Preferences { LoadNote = "in memory" };
        else
        {
            var path = Path.Combine(folder, FileName);
            var main = TryRead(path);
            var backup = main == null ? TryRead(path + ".bak") : null;
            p = main ?? backup ?? new Preferences();
            p.LoadNote = main != null ? "ok"
                : backup != null ? (File.Exists(path) ? "damaged file, previous copy used" : "missing file, previous copy used")
                : File.Exists(path) ? "damaged file, defaults used" : "no file";
            p.Folder = folder;
            if (main == null && File.Exists(path))
            {
                // the next save replaces it: keep the damaged file aside for whoever wants to look at it
                try { File.Copy(path, path + ".damaged", true); }
                catch (Exception e) when (AtomicFile.IsDiskError(e)) { }
                Engine.Current?.ReportProblem($"preferences file {path}: {p.LoadNote}");
            }
        }
        p.Mend();
        Current = p;
        return p;
    }

    static bool Parses(byte[] bytes)
    {
        try { return PreferencesReader.Read(bytes) != null; }
        catch (Exception e) when (e is JsonException or NotSupportedException) { return false; }
    }

    static Preferences? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return PreferencesReader.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException || AtomicFile.IsDiskError(e))
        {
            return null;
        }
    }

    /// <summary>Brings hand-edited or odd values back into their range.</summary>
    void Mend()
    {
        Language = Array.IndexOf(Codes, Language ?? "") >= 0 ? Language! : "";
        MusicVolume = Math.Clamp(MusicVolume, 0, 100);
        EffectsVolume = Math.Clamp(EffectsVolume, 0, 100);
        BestScore = Math.Max(0, BestScore);
        BestDistance = Math.Max(0, BestDistance);
        PickupsSeen = (PickupsSeen ?? new()).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToList();
        if (WindowWidth < 0 || WindowHeight < 0 || WindowWidth > 16384 || WindowHeight > 16384) WindowWidth = WindowHeight = 0;
    }

    /// <summary>Writes the file now. False (the old file kept) when the disk refuses; nothing happens in memory-only mode.</summary>
    public bool Save()
    {
        if (Folder == null) return true;
        // a write still queued beside the frame holds older values: it lands first
        besideWriter?.Flush();
        return Write(PathOnDisk!, JsonSerializer.SerializeToUtf8Bytes(this, PreferencesJson.Default.Preferences));
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, with the disk's part on the record's writer
    /// (<see cref="SettingsStore.WriteBeside"/>): in a window the frame does not wait on the disk,
    /// and the file lands right after the record saved before it. A refusal is reported on the main thread.
    /// </summary>
    public void SaveSoon(SettingsStore beside)
    {
        if (Folder == null) return;
        var path = PathOnDisk!;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(this, PreferencesJson.Default.Preferences);
        besideWriter = beside;
        beside.WriteBeside(() =>
        {
            if (!Write(path, bytes, out var problem)) MainThread.Post(() => Engine.Current?.ReportProblem(problem));
        });
    }

    SettingsStore? besideWriter;
    readonly object writeGate = new();

    bool Write(string path, byte[] bytes)
    {
        bool ok = Write(path, bytes, out var problem);
        if (!ok) Engine.Current?.ReportProblem(problem);
        return ok;
    }

    bool Write(string path, byte[] bytes, out string problem)
    {
        problem = "";
        lock (writeGate)
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // only a copy that still reads becomes the backup, written whole or not at all: a copy
            // in place would leave a torn backup if the game were killed while it ran
            if (File.Exists(path) && File.ReadAllBytes(path) is var old && Parses(old)) AtomicFile.Write(path + ".bak", old);
            AtomicFile.Write(path, bytes);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            problem = $"preferences could not be saved to {path}: {e.Message}";
            return false;
        }
    }

    /// <summary>How much of a screen shake a player gets: a fifth when asked for less.</summary>
    [JsonIgnore] public float ShakeScale => ReduceShake ? 0.2f : 1f;

    /// <summary>Volumes as the audio layer's factors, and the flashes' strength.</summary>
    public void ApplyVolumes()
    {
        Audio.MusicVolume = MusicVolume / 100f;
        Audio.EffectsVolume = EffectsVolume / 100f;
        ParticleSystem.FlashAlpha = ReduceShake ? 0.2f : 1f;
    }

    /// <summary>
    /// Takes a finished survival run: which of its figures beat the best ones, which are then kept
    /// and written after the record of the run (<see cref="SaveSoon"/> beside <paramref name="record"/>).
    /// </summary>
    public (bool Score, bool Distance) RecordRun(int score, int distance, SettingsStore record)
    {
        var better = (score > BestScore, distance > BestDistance);
        if (!better.Item1 && !better.Item2) return better;
        BestScore = Math.Max(BestScore, score);
        BestDistance = Math.Max(BestDistance, distance);
        SaveSoon(record);
        return better;
    }
}

[JsonSerializable(typeof(Preferences))]
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
internal partial class PreferencesJson : JsonSerializerContext { }
