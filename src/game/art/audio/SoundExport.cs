namespace Kessi.Game.Art;

/// <summary>Writes every synthesised sound as a WAV file, for listening to them outside the game.</summary>
public static class SoundExport
{
    /// <summary>Renders each effect and music loop to "name.wav" in the directory (created if missing); returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (string name in SoundSynth.EffectNames.Concat(SoundSynth.MusicNames))
        {
            // Names are our own constants, never outside input, so they are safe as file names
            string path = Path.Combine(directory, name + ".wav");
            File.WriteAllBytes(path, SoundSynth.ToWav(SoundSynth.Render(name), SoundSynth.SampleRate));
            paths.Add(path);
        }
        return paths;
    }
}
