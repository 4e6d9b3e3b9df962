/*
 * Holds the benchmark's settings and converts them both ways: Parse turns command-line arguments
 * into an instance, and ChildArgs turns an instance back into arguments for a process that
 * measures one scene. Parse reports bad input by throwing FormatException, which the program
 * answers with the usage text. An option that affects measuring must be handled in both methods,
 * or the child processes will run with its default.
 */
using System.Globalization;

namespace Kessi.DrawBench;

sealed class BenchOptions
{
    /// <summary>The menu, the survival run with its bot, and the level that draws the most.</summary>
    public static readonly string[] DefaultScenes = ["menu", "survival", "301"];

    /// <summary>
    /// Spread into a new list, so an instance does not share the static default array.
    /// </summary>
    public List<string> Scenes { get; private set; } = [.. DefaultScenes];
    public int Frames { get; private set; } = 2000;
    public int Warmup { get; private set; } = 500;
    public int RecordEvery { get; private set; } = 250;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? Json { get; private set; }
    public bool Check { get; private set; }
    public bool HitBoxes { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// The scene this process should measure itself; null in the process that starts the others.
    /// </summary>
    public string? Child { get; private set; }
    public string? Out { get; private set; }

    public const string Usage = """
        usage: kessi-drawbench [options]   (in a window: run under xvfb-run -a -s "-screen 0 1280x720x24")
          --scenes A,B,...   scenes to measure: menu, survival (the run with the bot) or a level (default menu,survival,301)
          --frames N         game frames, and as many bare ones, measured per scene (default 2000)
          --warmup N         game frames played before measuring (default 500)
          --record-every N   record the game's draw list afresh every N frames; 0 records it once (default 250)
          --size WxH         window size (default 1280x720)
          --json FILE        also write the figures to FILE
          --check            only check, over --frames game frames, that every recorded frame's replay draws the
                             same pixels as the game did (every measuring run checks the frames it records too)
          --hit-boxes        draw the colliders' outlines too, as the settings' switch does

        """;

    /// <summary>
    /// Reads from left to right, so a repeated option keeps its last value. Any failure throws and
    /// no partly filled instance is returned.
    /// </summary>
    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an option: with
            // "--frames 500", i goes from 0 to 1 here and the loop continues at 2.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"option {a} needs a value");
            int Count(int min)
            {
                var v = Value();
                // NumberStyles.None accepts digits only, so "-5", "+5" and "1,000" are refused, as
                // is a number too big for an int.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new FormatException($"option {a}: '{v}' is not a whole number of at least {min}");
                return n;
            }
            switch (a)
            {
                case "--scenes":
                    // Empty entries are dropped and names trimmed: "menu,, 301" gives two scenes,
                    // while "," gives none and is refused below.
                    o.Scenes = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    if (o.Scenes.Count == 0) throw new FormatException("option --scenes: no scene named");
                    break;
                case "--frames": o.Frames = Count(1); break;
                case "--warmup": o.Warmup = Count(0); break;
                case "--record-every": o.RecordEvery = Count(0); break;
                case "--size":
                    var size = Value().Split('x');
                    // Exactly two parts are needed, so "1280" and "1280x720x24" both fail. The
                    // separator is a lower-case x.
                    if (size.Length != 2 || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 320 || h < 180)
                        throw new FormatException($"option --size: '{string.Join('x', size)}' is not WxH of at least 320x180");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--json": o.Json = Value(); break;
                case "--check": o.Check = true; break;
                case "--hit-boxes": o.HitBoxes = true; break;
                case "--help": o.Help = true; break;
                case "--child": o.Child = Value(); break;
                case "--out": o.Out = Value(); break;
                default: throw new FormatException($"unknown option {a}");
            }
        }
        // Checked after the loop so that --child and --out may come in either order.
        if (o.Child != null && o.Out == null) throw new FormatException("option --child needs --out");
        return o;
    }

    /// <summary>
    /// Scenes and Json are left out because the child gets its one scene through --child, and the
    /// parent writes the JSON file from the collected results.
    /// </summary>
    public IEnumerable<string> ChildArgs(string scene, string outFile)
    {
        // Each element is passed as one argument, so an output path with spaces needs no quoting.
        // Numbers are written in the invariant culture, the one Parse reads counts with.
        string[] a = ["--child", scene, "--out", outFile, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--warmup", Warmup.ToString(CultureInfo.InvariantCulture), "--record-every", RecordEvery.ToString(CultureInfo.InvariantCulture),
            "--size", $"{Width}x{Height}"];
        if (Check) a = [.. a, "--check"];
        return HitBoxes ? [.. a, "--hit-boxes"] : a;
    }
}
