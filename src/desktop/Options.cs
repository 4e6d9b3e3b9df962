/*
 * Turns the command line's arguments into one Options object, and prints the help from the same
 * table that drives the parsing. Each row of the table ties an option's name to its argument
 * label, its help text and the action that stores its value. Parse finds the row by name, works
 * out the value and runs the action; helper methods check numbers, sizes, language codes and the
 * data folder's name. Arguments apply from left to right, so when two of them set the same
 * property the last one wins. A bad argument ends the parse with a UsageException, and the caller
 * gets no partly filled Options.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kessi.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public bool Help { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Both --scene and --edit write this, so the later of the two on the command line decides the
    /// scene.
    /// </summary>
    public string Scene { get; set; } = "menu";
    /// <summary>Run time after which the run stops (frames × frame delta); null runs until closed.</summary>
    public double? Seconds { get; set; }
    public int Seed { get; set; }
    public string? Report { get; set; }
    public string? Screenshot { get; set; }
    public string? DataDir { get; set; }
    public string? ServiceDir { get; set; }
    public string? ServiceUrl { get; set; }
    public string? ExportProgress { get; set; }
    /// <summary>Which kept replay to export (best:233, last:survival) and where.</summary>
    public string? ExportReplay { get; set; }
    /// <summary>
    /// Set by Parse itself rather than by the option's action, because an action receives a single
    /// value and this is the second one.
    /// </summary>
    public string? ExportReplayFile { get; set; }
    public string? PlayReplay { get; set; }
    public string? ImportProgress { get; set; }
    /// <summary>A window (and so a display and a sound device) is wanted: not headless, and no command that only reads or writes files.</summary>
    public bool NeedsWindow => !Headless && ExportProgress == null && ImportProgress == null && ExportReplay == null;
    public string? Lang { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>--size, --fullscreen or --windowed was given: the command line wins over the remembered window.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>
    /// Tells a window asked for with --windowed from the mere default: Fullscreen is false in both
    /// cases, but this is true only when --fullscreen or --windowed was given.
    /// </summary>
    public bool ModeGiven { get; set; }
    /// <summary>Where to put the window (remembered from the last quit), or null for the system's choice.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public string? InputFile { get; set; }
    public string? RenderSounds { get; set; }
    public bool Survival { get; set; }
    public bool Bot { get; set; }
    /// <summary>
    /// The option that sets this sets Bot as well, so code that tests only Bot still sees an
    /// autoplayer.
    /// </summary>
    public bool BotPad { get; set; }
    public bool Offline { get; set; }
    public bool NoAds { get; set; }
    public bool Dev { get; set; }
    public bool CheckLevels { get; set; }
    public bool LevelFigures { get; set; }
    /// <summary>
    /// Parsing raises anything below 1 to 1, so --seeds 0 and --seeds -4 both give one seed.
    /// </summary>
    public int Seeds { get; set; } = 10;
    public bool StopAtEnd { get; set; }
    public bool Practice { get; set; }
    /// <summary>The level file --edit opens in the editor.</summary>
    public string? EditFile { get; set; }
    public string? LevelsDir { get; set; }
    /// <summary>The window steps the game a fixed 1/125 s per frame, so two runs draw the same frames.</summary>
    public bool FixedStep { get; set; }
}

/// <summary>A bad command line: the message names the option; the process exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Parses the command line (<c>--name value</c> or <c>--name=value</c>).</summary>
public static partial class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Arg does two jobs: it is the placeholder shown in the help, and being non-null it tells
    /// Parse that a value is required. A null Arg marks a switch, whose Apply is handed an empty
    /// string and ignores it. Apply may throw UsageException when the value is not acceptable.
    /// </summary>
    sealed record Spec(string Name, string? Arg, string Help, Action<Options, string> Apply);

    /// <summary>
    /// The help lists the options in this order. An option with no value or one value needs only a
    /// row here; one with a second value also needs its own step in Parse, as --export-replay has.
    /// </summary>
    static readonly Spec[] Specs =
    [
        new("--help", null, "print this help and exit", (o, _) => o.Help = true),
        new("--headless", null, "no window: step the game at 1/125 s per frame as fast as possible", (o, _) => o.Headless = true),
        new("--scene", "NAME", "start in scene NAME instead of \"menu\"", (o, v) => o.Scene = v),
        new("--seconds", "N", "stop after N seconds of run time (frames × frame delta, whatever the time scale)", (o, v) => o.Seconds = PositiveSeconds(v)),
        new("--seed", "N", "seed every random draw of the game with the integer N (default 0)", (o, v) => o.Seed = Integer("--seed", v)),
        new("--report", "FILE", "write a JSON summary of the run to FILE when it stops", (o, v) => o.Report = v),
        new("--screenshot", "FILE", "save a PNG of the window to FILE when the run stops (needs a window)", (o, v) => o.Screenshot = v),
        new("--data-dir", "DIR", "keep settings and saves in DIR instead of the usual data folder", (o, v) => o.DataDir = Folder("--data-dir", v)),
        new("--service-url", "URL", "use the game server at URL (kessi-server) instead of the service kept on this machine", (o, v) => o.ServiceUrl = v),
        new("--service-dir", "DIR", "keep the local game service's store in DIR (default: the data folder); two data folders can share one", (o, v) => o.ServiceDir = v),
        new("--lang", "CODE", "interface language (fr, en, de, es, it; others fall back to English)", (o, v) => o.Lang = Language(v)),
        new("--size", "WxH", "window size in pixels, and the virtual screen when headless (default 1280x720)", ApplySize),
        new("--fullscreen", null, "start full screen (F11 toggles)", (o, _) => (o.Fullscreen, o.ModeGiven) = (true, true)),
        new("--windowed", null, "start in a window (the default)", (o, _) => (o.Fullscreen, o.ModeGiven) = (false, true)),
        new("--input", "FILE", "replay a script of timed input events from FILE (format below)", (o, v) => o.InputFile = v),
        new("--survival", null, "start the game in survival mode", (o, _) => o.Survival = true),
        new("--bot", null, "let the autoplayer play (B stops it and starts it again)", (o, _) => o.Bot = true),
        new("--bot-pad", null, "as --bot, but the level bot drags with a gamepad's stick and A instead of the pointer", (o, _) => (o.Bot, o.BotPad) = (true, true)),
        new("--offline", null, "the online game service is unavailable", (o, _) => o.Offline = true),
        new("--no-ads", null, "the advertising service is unavailable", (o, _) => o.NoAds = true),
        new("--dev", null, "developer mode", (o, _) => o.Dev = true),
        new("--check-levels", null, "check every level file, print each problem, exit 0 when all are sound, else 2", (o, _) => o.CheckLevels = true),
        new("--level-figures", null, "measure every level (or the --scene one) and play it with the bot over --seeds seeds; print the table", (o, _) => o.LevelFigures = true),
        new("--seeds", "N", "seeds the bot plays each level with for --level-figures (default 10)", (o, v) => o.Seeds = Math.Max(1, Integer("--seeds", v))),
        new("--practice", null, "play the --scene level in practice: checkpoints, and nothing of it is recorded", (o, _) => o.Practice = true),
        new("--edit", "FILE", "open the level file FILE in the level editor (a missing file starts from a new level)", (o, v) => (o.EditFile, o.Scene) = (v, "editor")),
        new("--stop-at-end", null, "stop as soon as a level attempt is won or lost", (o, _) => o.StopAtEnd = true),
        new("--levels", "DIR", "read the level files from DIR instead of the built-in ones", (o, v) => o.LevelsDir = v),
        new("--export-progress", "FILE", "write the progress record to FILE (JSON with a version and a checksum) and exit", (o, v) => o.ExportProgress = v),
        new("--import-progress", "FILE", "check the progress file FILE and make it the record, or change nothing; then exit", (o, v) => o.ImportProgress = v),
        new("--export-replay", "WHICH FILE", "write a kept replay (best:233, last:233, best:survival, last:survival) to FILE and exit", (o, v) => o.ExportReplay = v),
        new("--play-replay", "FILE", "watch a replay file in the window; with --headless, check it reproduces its end (exit 3 when it does not)", (o, v) => o.PlayReplay = v),
        new("--fixed-step", null, "in the window too, step the game 1/125 s per frame whatever the real time (screenshots that compare)", (o, _) => o.FixedStep = true),
        new("--render-sounds", "DIR", "write every sound effect and music loop as a WAV file into DIR and exit", (o, v) => o.RenderSounds = v),
    ];

    /// <summary>
    /// Walks by index rather than with foreach, because an option may consume the arguments after
    /// it. For example --seed 7 --bot takes two steps: the first reads --seed and moves past 7, the
    /// second reads --bot.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i], name = a;
            string? inline = null;
            int eq = a.IndexOf('=');
            // Only the first equals sign splits, so --report=a=b.json gives the name --report and
            // the value a=b.json. The eq > 2 test asks for at least one character between the
            // dashes and the sign; --=x stays whole and is refused as unknown.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; inline = a[(eq + 1)..]; }
            // Names must match exactly, case included, and abbreviations are not accepted. The
            // leading dash only chooses the message: -x is an unknown option, while a bare word is
            // an unexpected argument.
            var known = Array.Find(Specs, s => s.Name == name)
                ?? throw new UsageException(a.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{a}'");
            string value = "";
            if (known.Arg != null)
            {
                // An inline value wins; otherwise the next argument is taken and skipped. One
                // starting with two dashes is not taken, so --report --bot fails instead of naming
                // a file --bot. A single dash is accepted, which lets --seed -5 work, and a value
                // that does start with two dashes can be given as --report=--x.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new UsageException($"option {name} needs a value ({known.Arg})");
                // Catches both --report= and an empty quoted argument, so an action of an option
                // that takes a value never receives an empty one.
                if (value.Length == 0) throw new UsageException($"option {name} needs a value ({known.Arg})");
            }
            else if (inline != null) throw new UsageException($"option {name} takes no value");
            known.Apply(o, value);
            if (name == "--export-replay")
            {
                // The file is the argument after the replay's name, even when that name was given
                // inline as in --export-replay=best:233 out.kessireplay. It follows the same rule
                // as other separate values: not missing, not empty, not starting with two dashes.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new UsageException("option --export-replay needs a replay and a file (e.g. --export-replay best:233 best.kessireplay)");
                o.ExportReplayFile = args[++i];
            }
        }

        // Checked after the loop, when both properties have their final values, so the order of
        // the two options makes no difference.
        if (o.ExportProgress != null && o.ImportProgress != null)
            throw new UsageException("--export-progress and --import-progress cannot be given together");
        return o;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: kessi [options]");
        sb.AppendLine();
        sb.AppendLine("Kessi, a 2D arcade game. Opens a window on scene \"menu\" unless told otherwise.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        foreach (var s in Specs)
        {
            // Padding a short head to 22 characters lines up the help texts: --seed N is 8
            // characters long and gets 14 spaces.
            var head = s.Arg == null ? s.Name : s.Name + " " + s.Arg;
            sb.Append("  ").Append(head.PadRight(22)).AppendLine(s.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Input script: one event a line, game time in seconds first, screen pixels from the top-left:");
        sb.AppendLine("  0.5 press X Y | move X Y | release | touch ID X Y | lift ID | key NAME (escape, space, p, ...)");
        sb.AppendLine();
        sb.AppendLine("Keys: F11 full screen, Escape back. Exit codes: 0 done, 1 crash or no display, 2 bad command line, no data folder or one in use.");
        return sb.ToString();
    }

    static double PositiveSeconds(string v)
    {
        // The invariant culture makes 0.5 read the same on a machine whose decimal sign is a
        // comma. Exponents are accepted, so 1e2 is 100 seconds. The finite test is needed besides
        // the sign test: NaN parses, and NaN <= 0 is false.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
            throw new UsageException($"option --seconds wants a positive number of seconds, got '{v}'");
        return s;
    }

    /// <summary>A folder name must be the text it was typed as: bytes that are not valid text would name another folder.</summary>
    static string Folder(string name, string v)
    {
        // U+FFFD is what decoding puts in place of invalid bytes. It is a well-formed character in
        // itself, so it needs a test apart from the one for stray surrogates.
        if (v.Contains('\uFFFD') || !IsWellFormed(v))
            throw new UsageException($"option {name}: the folder name is not valid text (check its encoding)");
        return v;
    }

    static bool IsWellFormed(string v)
    {
        for (int i = 0; i < v.Length; i++)
        {
            if (char.IsHighSurrogate(v[i]) && i + 1 < v.Length && char.IsLowSurrogate(v[i + 1])) { i++; continue; }
            if (char.IsSurrogate(v[i])) return false;
        }
        return true;
    }

    static int Integer(string name, string v)
    {
        // Accepts a leading sign and surrounding spaces; 1.5, 1,000 and values outside the 32-bit
        // range are refused.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"option {name} wants an integer, got '{v}'");
        return n;
    }

    static string Language(string v)
    {
        // Checks the form only, not whether a translation exists, and the code is kept as typed,
        // with its case and separator.
        if (!LanguageCode().IsMatch(v))
            throw new UsageException($"option --lang wants a language code such as fr or de-DE, got '{v}'");
        return v;
    }

    static void ApplySize(Options o, string v)
    {
        var m = SizeValue().Match(v);
        // The groups are read only after a successful match. The pattern lets through up to five
        // digits, so 99999x720 gets this far and is stopped by the upper limit, as 32x720 is by
        // the lower one. Nothing is stored until both numbers have passed.
        if (!m.Success
            || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new UsageException($"option --size wants WIDTHxHEIGHT in pixels (64 to 16384 each), e.g. 1280x720, got '{v}'");
        o.Width = w;
        o.Height = h;
        // Set even when the size typed equals the default, since Width and Height alone could not
        // show that 1280x720 was asked for.
        o.SizeGiven = true;
    }

    /// <summary>
    /// Five digits at most keep each number within an int, and a capital X is accepted as well:
    /// 1920X1080 gives 1920 and 1080.
    /// </summary>
    [GeneratedRegex("^([0-9]{1,5})[xX]([0-9]{1,5})$")]
    private static partial Regex SizeValue();

    /// <summary>
    /// Two or three letters, then optionally a hyphen or underscore with two to eight letters or
    /// digits: de-DE and zh_Hans match, french and fr- do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})?$")]
    private static partial Regex LanguageCode();
}
