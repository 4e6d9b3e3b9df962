/*
 * Turns the text of a level file into a LevelData and a list of problems with their line numbers.
 * Parse throws if there is a problem, while TryParse leaves the list to its caller. TryParse cuts
 * the text into lines and hands each one as a Statement to Read, which checks its words and adds
 * the result to the data. A failed check records its problem and throws a StatementError, which
 * ends that line only. Rules that span several lines wait until all lines are read, because
 * statements may come in any order, and the placement check runs last, on a file with no problem
 * so far.
 */
using System.Globalization;
using System.Numerics;
using Kessi.Game.Art;

namespace Kessi.Game.Levels;

/// <summary>A problem in a level file: where it is and what is wrong.</summary>
public readonly record struct LevelProblem(string File, int Line, string Message)
{
    /// <summary>
    /// LevelFileException joins its problems through this method, so the form here, such as
    /// "101.lvl:12: rock: missing size", is also that of its message.
    /// </summary>
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>A level file that cannot be played; the message lists every problem.</summary>
public sealed class LevelFileException(IReadOnlyList<LevelProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<LevelProblem> Problems { get; } = problems;
}

/// <summary>
/// Reads the plain-text level format (docs/levels.md): one statement a line, a keyword, its
/// numbers, then optional "name value" pairs; "#" starts a comment. Every problem is collected
/// with its line, so one pass over a file reports all of them.
/// </summary>
public static class LevelFile
{
    public const string Extension = ".lvl";

    /// <summary>The course's height: objects stand within this of the middle.</summary>
    public const float MaxY = 5.5f;
    /// <summary>Two objects closer than this stand on one spot.</summary>
    public const float SameSpot = 0.2f;

    /// <summary>
    /// Only these are valid after the 'pickup' keyword. Fragments are stored under the tag "pickup"
    /// itself, which is left out here so that they are written with 'fragment' or 'trail'.
    /// </summary>
    public static readonly string[] PickupTags = ["bufftemps", "buffpetit", "disbuffbig", "bonusglisse", "buffniveau"];

    /// <summary>The level scene a file name stands for ("101.lvl" is "101"), or null.</summary>
    public static string? SceneOf(string fileName)
    {
        // The folder is dropped first, so a full path works too. The extension is compared by
        // exact case, so "101.LVL" gives null.
        var name = Path.GetFileName(fileName);
        if (!name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var scene = name[..^Extension.Length];
        return LevelCatalog.IsLevelNumber(scene) ? scene : null;
    }

    /// <summary>Parses a file's text; throws <see cref="LevelFileException"/> with every problem.</summary>
    public static LevelData Parse(string fileName, string text)
    {
        // The list is new, so anything in it comes from this text. A null result comes with a
        // problem about the file name, so the exception then has a message as well.
        var problems = new List<LevelProblem>();
        var data = TryParse(fileName, text, problems);
        if (problems.Count > 0 || data == null) throw new LevelFileException(problems);
        return data;
    }

    /// <summary>Parses a file's text, adding every problem to <paramref name="problems"/>; null when the name is not a level.</summary>
    public static LevelData? TryParse(string fileName, string text, List<LevelProblem> problems)
    {
        var file = Path.GetFileName(fileName);
        // The caller may pass a list that already holds the problems of other files. The count at
        // entry is what tells this file's problems apart at the end.
        int before = problems.Count;
        var scene = SceneOf(file);
        if (scene == null)
        {
            problems.Add(new(file, 1, "the file name is not a level scene (want e.g. 101.lvl, levels " + string.Join(", ", LevelCatalog.Acts.Select(a => $"{a.First}-{a.Last}")) + ")"));
            return null;
        }
        var data = new LevelData { Scene = scene, Source = file };
        var seen = new Dictionary<string, int>();
        // Blank and comment lines stay in the array, so that i + 1 is the line number an editor
        // shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // A '#' cuts the line wherever it stands, even inside a word, and there is no way to
            // escape it.
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            var words = raw.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var s = new Statement(file, i + 1, words, problems);
            // Fail has already recorded the problem, so nothing is left to do but go on with the
            // next line. A line therefore reports one problem at most, and what Read stored before
            // the failure stays in the data.
            try { Read(data, s, seen); }
            catch (StatementError) { }
        }
        // Header notes the keyword before its value is read, so a control line with a wrong value
        // is reported for that value and not as missing too.
        if (!seen.ContainsKey("control")) problems.Add(new(file, 1, "missing field 'control' (drag, teleport, shield or meteor)"));
        // a meteor level ends with its countdown, not at a line
        if (data.Control == LevelControl.Meteor)
        {
            // Without an 'end' line the value becomes 40, the least such a line may give.
            // CheckPlacement then has a bound to work with and reports objects beyond x 50.
            if (!seen.ContainsKey("end")) data.EndX = 40f;
            // timed patterns may stand alone: then no steady shower falls between them
            if (data.Shower == null && data.MeteorEvents.Count > 0) data.Shower = new LevelShower(0, 0, 6f, 0.32f, 0.5f, 0);
            if (data.Shower == null) problems.Add(new(file, 1, "missing field 'meteors' (a meteor level's shower, or its waves, curtains, aimed meteors and rings)"));
            foreach (var e in data.MeteorEvents)
            {
                // Rings and drops carry their own end. Aimed meteors end with the last one: at 10
                // s, 3 of them, one each 0.8 s, gives 10 + 2 × 0.8 = 11.6 s. Waves and curtains
                // count by their start alone. An end equal to the countdown is refused as well.
                float end = e.Kind is MeteorKind.Ring or MeteorKind.Drop ? e.Until : e.At + (e.Kind == MeteorKind.Aimed ? (e.Count - 1) * e.Every : 0);
                if (end >= data.Countdown)
                    problems.Add(new(file, e.Line, $"{KeywordOf(e.Kind)}: it ends at {F(end)} s, not before the countdown ({F(data.Countdown)} s) runs out"));
            }
        }
        else if (data.MeteorEvents.Count > 0)
            problems.Add(new(file, data.MeteorEvents[0].Line, $"{KeywordOf(data.MeteorEvents[0].Kind)}: needs 'control meteor'"));
        if (data.Control != LevelControl.Meteor && !seen.ContainsKey("end")) problems.Add(new(file, 1, "missing field 'end' (the x of the end line)"));
        // The lookup in seen finds its key because a shower in a level of another control can only
        // come from a 'meteors' line. The silent shower made above is for meteor levels.
        if (data.Shower != null && data.Control != LevelControl.Meteor)
            problems.Add(new(file, seen["meteors"], "meteors: a shower needs 'control meteor'"));
        // These words may stand above the 'control' line, so Read cannot judge them when it meets
        // them.
        foreach (var (word, needs) in new[] { ("countdown", LevelControl.Meteor), ("growth", LevelControl.Meteor), ("pointer", LevelControl.Shield) })
            if (seen.TryGetValue(word, out var at) && data.Control != needs)
                problems.Add(new(file, at, $"{word}: needs 'control {needs.ToString().ToLowerInvariant()}'"));
        // a shield or meteor level is won by its shield or its countdown, not by what the end line asks
        if (seen.TryGetValue("goal", out var goalAt))
        {
            // The fragments asked for are compared here and not in Read, since fragment lines may
            // follow the goal line. Equal numbers pass: the goal may ask for all the fragments
            // there are.
            if (data.Control is LevelControl.Shield or LevelControl.Meteor)
                problems.Add(new(file, goalAt, "goal: a shield or meteor level has no goal at its end line"));
            else if (data.Goal.Kind == GoalKind.Fragments && data.Goal.Minimum > data.FragmentCount)
                problems.Add(new(file, goalAt, $"goal: {data.Goal.Minimum} fragments asked, {data.FragmentCount} in the level"));
        }
        // One report is enough for the whole file, so the loop stops at the first such rock. A
        // written 'hits 0' is the same as none and passes in any level.
        if (data.Control != LevelControl.Shield)
            foreach (var r in data.Rocks)
                if (r.Hits > 0) { problems.Add(new(file, r.Line, "rock: 'hits' needs 'control shield' (there is no shield to hit)")); break; }
        // A line that failed leaves gaps in the data. If the 'end' line were refused, for example,
        // objects would be measured against an end the file did not set, and false problems would
        // follow.
        if (problems.Count == before) CheckPlacement(data, file, problems);
        // The data comes back even when problems were found, and may then be incomplete. The
        // caller must look at the list before using it.
        return data;
    }

    /// <summary>
    /// Guards the keywords that may stand once in a file. It must run before the values are read: a
    /// second line then fails without changing what the first one set.
    /// </summary>
    static void Header(Statement s, Dictionary<string, int> seen)
    {
        if (seen.TryGetValue(s.Keyword, out var first)) s.Fail($"second '{s.Keyword}' (the first is on line {first})");
        // The line is kept, not just the word, so that the checks after the loop can point at it.
        seen[s.Keyword] = s.Line;
    }

    /// <summary>
    /// Each case reads its fixed values by position, then ends with NoMore or with Options, which
    /// refuse leftover words. A new case needs one of the two, or extra words on its line would be
    /// ignored in silence.
    /// </summary>
    static void Read(LevelData d, Statement s, Dictionary<string, int> seen)
    {
        switch (s.Keyword)
        {
            case "control":
                Header(s, seen);
                d.Control = s.Word(0, "control") switch
                {
                    "drag" => LevelControl.Drag,
                    "teleport" => LevelControl.Teleport,
                    "shield" => LevelControl.Shield,
                    "meteor" => LevelControl.Meteor,
                    var w => throw s.Fail($"unknown control '{w}' (drag, teleport, shield or meteor)"),
                };
                s.NoMore(1);
                break;
            case "speed":
                Header(s, seen);
                d.Speed = s.Number(0, "speed", 1f, 12f);
                s.NoMore(1);
                break;
            case "end":
                Header(s, seen);
                d.EndX = s.Number(0, "end x", 40f, 800f);
                s.NoMore(1);
                break;
            case "title":
                Header(s, seen);
                d.Title = s.Word(0, "title key");
                // The key must equal "lv" plus its number written back, so "lv01" is refused as
                // well as "lv26".
                if (!IsTitleKey(d.Title)) s.Fail($"unknown title key '{d.Title}' (lv1 to lv25)");
                s.NoMore(1);
                break;
            case "reward":
                Header(s, seen);
                d.Reward = (int)s.Number(0, "reward", 0, 100000, whole: true);
                s.NoMore(1);
                break;
            case "rock":
            {
                var p = s.Point(0);
                float size = s.Number(2, "size", 0.2f, 6f);
                var o = s.Options(3, "shape", "rot", "spin", "frag", "sway", "phase", "hits");
                d.Rocks.Add(Rock(s, o, p, size, 0));
                break;
            }
            case "wall":
            {
                // a column of rocks over the course's height with one door
                float x = s.Number(0, "x", -10f, 900f);
                var o = s.Options(1, "door", "size", "shape", "rot", "spin", "frag", "from", "to", "sway", "phase", "hits");
                float size = o.Number("size", 0.3f, 3f, 1f);
                float from = o.Number("from", -MaxY, MaxY, -5f), to = o.Number("to", -MaxY, MaxY, 5f);
                // Without this check a reversed pair would make the loop below place no rock and
                // report nothing.
                if (to <= from) s.Fail("'to' must be above 'from'");
                (float y, float h)? door = o.Pair("door", -MaxY, MaxY, 0.5f, 10f);
                int k = 0;
                // y is the centre of a rock, so the column starts half a rock above 'from'. With
                // the defaults it runs from -4.5 to 4.5, ten rocks of size 1. The 0.001 keeps
                // rounding in the repeated addition from losing the top one.
                for (float y = from + size / 2; y <= to - size / 2 + 0.001f; y += size, k++)
                {
                    // A rock is left out when it reaches into the door, and the 0.001 spares one
                    // that just touches its edge. With size 1, 'door 0 2' drops the rocks at ±0.5
                    // and opens exactly 2, while 'door 0 3' also drops those at ±1.5 and opens 4.
                    // k still advances over the door, so moving the door does not change the look
                    // of the rocks that remain.
                    if (door is var (dy, dh) && MathF.Abs(y - dy) < dh / 2 + size / 2 - 0.001f) continue;
                    d.Rocks.Add(Rock(s, o, new Vector2(x, y), size, k));
                }
                break;
            }
            case "line":
            {
                // Both ends get a rock. For a solid line of length 10.5 and size 1 the count is 11
                // + 1 = 12, which puts the centres 10.5 / 11 ≈ 0.95 apart, less than one rock. At
                // least 2 rocks are needed because the step divides by n - 1.
                var a = s.Point(0);
                var b = s.Point(2);
                var o = s.Options(4, "count", "size", "shape", "rot", "spin", "frag", "solid", "sway", "phase", "hits");
                float size = o.Number("size", 0.2f, 6f, 1f);
                // a solid line is a wall: touching rocks, no hole a hero could slip through
                int n = o.Flag("solid")
                    ? Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(a, b) / size) + 1)
                    : (int)o.Number("count", 2, 200, 0, whole: true, required: true);
                // Reading 'count' is skipped for a solid line, so one given there has to be
                // refused here or it would be dropped unnoticed.
                if (o.Flag("solid") && o.Values.ContainsKey("count")) s.Fail("a solid line sets its own count");
                for (int k = 0; k < n; k++) d.Rocks.Add(Rock(s, o, Vector2.Lerp(a, b, k / (float)(n - 1)), size, k));
                break;
            }
            case "fragment":
                d.Items.Add(new LevelItem("pickup", s.Point(0), s.Line));
                s.NoMore(2);
                break;
            case "trail":
            {
                var a = s.Point(0);
                var b = s.Point(2);
                var o = s.Options(4, "count");
                int n = (int)o.Number("count", 2, 100, 0, whole: true, required: true);
                // The first and last fragments lie on the two points: a count of 5 puts them at 0,
                // 0.25, 0.5, 0.75 and 1 of the way. The least count of 2 keeps the divisor above
                // zero.
                for (int k = 0; k < n; k++) d.Items.Add(new LevelItem("pickup", Vector2.Lerp(a, b, k / (float)(n - 1)), s.Line));
                break;
            }
            case "pickup":
            {
                var tag = s.Word(0, "pick-up tag");
                // The tag takes place 0, which moves the point to places 1 and 2 and makes three
                // words in all.
                if (Array.IndexOf(PickupTags, tag) < 0) s.Fail($"unknown pick-up '{tag}' ({string.Join(", ", PickupTags)}; fragments are 'fragment')");
                d.Items.Add(new LevelItem(tag, s.Point(1), s.Line));
                s.NoMore(3);
                break;
            }
            case "spinner":
            {
                var p = s.Point(0);
                var o = s.Options(2, "length", "arms", "speed", "angle");
                float length = o.Number("length", 1f, 9f, 3f);
                int arms = (int)o.Number("arms", 1, 4, 1, whole: true);
                var speed = o.Word("speed", "slow") switch
                {
                    "slow" => SpinSpeed.Slow,
                    "fast" => SpinSpeed.Fast,
                    var w => throw s.Fail($"unknown spinner speed '{w}' (slow or fast)"),
                };
                d.Spinners.Add(new LevelSpinner(p, length, arms, speed, o.Number("angle", -360, 360, 0), s.Line));
                break;
            }
            case "blackhole":
            {
                var p = s.Point(0);
                var o = s.Options(2, "pulls");
                bool hero = false, rocks = false, frags = false;
                // The list is one word with commas and no blanks, as in 'pulls hero,rocks',
                // because the line is split at blanks. A given list replaces the default: 'pulls
                // rocks' leaves the hero alone.
                foreach (var what in o.Word("pulls", "hero").Split(','))
                    switch (what)
                    {
                        case "hero": hero = true; break;
                        case "rocks": rocks = true; break;
                        case "fragments": frags = true; break;
                        default: throw s.Fail($"a black hole pulls hero, rocks or fragments, not '{what}'");
                    }
                d.BlackHoles.Add(new LevelBlackHole(p, hero, rocks, frags, s.Line));
                break;
            }
            case "goal":
            {
                Header(s, seen);
                var kind = s.Word(0, "goal");
                // Scores pass through a float on their way to int. The cap of 10,000,000 is below
                // 2^24 (16,777,216), up to which a float holds whole numbers exactly, so no digit
                // is lost.
                d.Goal = kind switch
                {
                    "score" => LevelGoal.Score((int)s.Number(1, "least score", 1, 10_000_000, whole: true)),
                    "fragments" => LevelGoal.Fragments((int)s.Number(1, "least fragments", 1, 1000, whole: true)),
                    _ => throw s.Fail($"unknown goal '{kind}' (score or fragments)"),
                };
                s.NoMore(2);
                break;
            }
            case "start":
                Header(s, seen);
                d.HeroStartX = s.Number(0, "hero start x", -7.5f, 0f);
                s.NoMore(1);
                break;
            case "countdown":
                Header(s, seen);
                d.Countdown = s.Number(0, "countdown", 10f, 60f);
                s.NoMore(1);
                break;
            case "growth":
                Header(s, seen);
                d.GrowthCap = s.Number(0, "growth cap", 0f, 2f);
                s.NoMore(1);
                break;
            case "pointer":
                Header(s, seen);
                d.Pointer = (s.Number(0, "pointer from", 0f, 300f), s.Number(1, "pointer for", 0.5f, 300f));
                s.NoMore(2);
                break;
            case "meteors":
            {
                Header(s, seen);
                // Both rates must be at least 0.2, so a file cannot ask for a shower of nothing.
                // TryParse makes that one itself when only timed patterns are given.
                float from = s.Number(0, "meteors a second at the start", 0.2f, 12f);
                float to = s.Number(1, "meteors a second at the end", 0.2f, 12f);
                var o = s.Options(2, "speed", "size", "slant");
                d.Shower = new LevelShower(from, to, o.Number("speed", 2f, 15f, 6f), o.Number("size", 0.15f, 1f, 0.32f),
                    o.Number("slant", 0f, 1.5f, 0.5f), s.Line);
                break;
            }
            case "wave":
            {
                // 60 is the longest countdown a file may set. Whether the time fits this level's
                // own countdown is checked by TryParse, once that line has surely been read.
                float at = s.Number(0, "seconds into the countdown", 0f, 60f);
                // A speed left out is stored as 0, which cannot be mistaken for a written one
                // because those start at 2. The aimed meteors below do the same.
                var o = s.Options(1, "count", "speed");
                d.MeteorEvents.Add(new MeteorEvent(MeteorKind.Wave, at, s.Line)
                    { Count = (int)o.Number("count", 3, 12, 6, whole: true), Speed = o.Number("speed", 2f, 15f, 0) });
                break;
            }
            case "curtain":
            {
                float at = s.Number(0, "seconds into the countdown", 0f, 60f);
                // A gap left out is stored as NaN, since 0 is a valid place, the centre. Code that
                // reads Gap has to test it with float.IsNaN, as NaN is not equal even to itself.
                var o = s.Options(1, "gap", "width", "speed");
                // the narrowest view is 13.3 wide: a gap beyond 5 from its centre may lie off the edge
                d.MeteorEvents.Add(new MeteorEvent(MeteorKind.Curtain, at, s.Line)
                    { Gap = o.Number("gap", -5f, 5f, float.NaN), Width = o.Number("width", 1.4f, 5f, 2.4f), Speed = o.Number("speed", 2f, 15f, 4f) });
                break;
            }
            case "aimed":
            {
                float at = s.Number(0, "seconds into the countdown", 0f, 60f);
                var o = s.Options(1, "count", "every", "speed");
                d.MeteorEvents.Add(new MeteorEvent(MeteorKind.Aimed, at, s.Line)
                    { Count = (int)o.Number("count", 1, 30, 3, whole: true), Every = o.Number("every", 0.3f, 5f, 0.8f), Speed = o.Number("speed", 2f, 15f, 0) });
                break;
            }
            case "ring":
            {
                float at = s.Number(0, "seconds into the countdown at the start", 0f, 60f);
                float until = s.Number(1, "seconds into the countdown at the end", 0f, 60f);
                // Both times are in seconds of the countdown, so the second is an end and not a
                // duration, unlike the 'for' of a drop.
                if (until <= at) s.Fail("the ring must end after it starts");
                var a = new Vector2(s.Number(2, "x", -5f, 5f), s.Number(3, "y", -3f, 2.5f));
                var b = new Vector2(s.Number(4, "x", -5f, 5f), s.Number(5, "y", -3f, 2.5f));
                var o = s.Options(6, "radius", "rate");
                d.MeteorEvents.Add(new MeteorEvent(MeteorKind.Ring, at, s.Line)
                    { Until = until, From = a, To = b, Radius = o.Number("radius", 1.2f, 4f, 2.2f), Rate = o.Number("rate", 0.5f, 12f, 4f) });
                break;
            }
            case "drop":
            {
                var tag = s.Word(0, "pick-up tag");
                if (Array.IndexOf(DropTags, tag) < 0) s.Fail($"a pick-up inside the dimension is {string.Join(" or ", DropTags)}, not '{tag}'");
                float at = s.Number(1, "seconds into the countdown", 0f, 60f);
                var p = new Vector2(s.Number(2, "x", -6f, 6f), s.Number(3, "y", -4f, 3f));
                var o = s.Options(4, "for");
                // 'for' is a duration and is turned into an end time: at 20 s with the default 6
                // the drop lasts until 26 s, and the countdown must be longer than that.
                d.MeteorEvents.Add(new MeteorEvent(MeteorKind.Drop, at, s.Line) { Tag = tag, From = p, Until = at + o.Number("for", 1f, 30f, 6f) });
                break;
            }
            case "text":
            {
                var field = s.Word(0, "tutorial field");
                if (!tutoriel.Fields.Contains(field)) s.Fail($"unknown tutorial text '{field}'");
                var p = s.Point(1);
                var o = s.Options(3, "width", "view", "from", "for");
                // Point accepts x from -10 to 900, which suits the course. With 'view' the same
                // number is measured from the centre of the view, hence the tighter limit below.
                bool onView = o.Flag("view");
                // on the view, x is the offset from its centre: the narrowest view is 13.3 wide
                if (onView && MathF.Abs(p.X) > 6.7f) s.Fail($"a text on the view stands within 6.7 of its centre, not at x {p.X}");
                d.Texts.Add(new LevelText(field, p, o.Number("width", 2f, 16f, 7f), s.Line, onView,
                    o.Number("from", 0f, 300f, 0f), o.Number("for", 0f, 300f, 0f)));
                break;
            }
            default:
                s.Fail($"unknown word '{s.Keyword}'");
                break;
        }
    }

    /// <summary>The pick-ups that may show inside the dimension: the shrink (back to the starting size) and the time-slow (the meteors at half speed).</summary>
    public static readonly string[] DropTags = ["buffpetit", "bufftemps"];

    /// <summary>
    /// The messages rely on the MeteorKind names being the file's keywords in lower case. Renaming
    /// a member changes what the author of a level reads.
    /// </summary>
    static string KeywordOf(MeteorKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The level titles are keyed "lv1" to "lv25".</summary>
    public static bool IsTitleKey(string key) =>
        key.StartsWith("lv", StringComparison.Ordinal) && int.TryParse(key.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= 25 && key == "lv" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the rocks for 'rock', 'wall' and 'line', with k as the place in the row. It runs once
    /// for each rock, so a bad option already fails on the first one and is reported once. The
    /// defaults for outline and angle come from the line number and k, so a file looks the same at
    /// each load, but adding a line above changes the look of rocks that name neither.
    /// </summary>
    static LevelRock Rock(Statement s, Options o, Vector2 p, float size, int k)
    {
        bool frag = o.Flag("frag");
        // Fragments and asteroids have their own sets of outlines, so 'frag' decides the highest
        // shape number the line may give.
        int count = frag ? SpriteCatalog.FragmentCount : SpriteCatalog.AsteroidCount;
        // a row of rocks deals its outlines in turn unless the line names one
        int shape = (int)o.Number("shape", 0, count - 1, (s.Line * 7 + k * 3) % count, whole: true);
        float rot = o.Number("rot", -360, 360, (s.Line * 53 + k * 97) % 360);
        var spin = o.Word("spin", "none") switch
        {
            "none" => SpinSpeed.None,
            "slow" => SpinSpeed.Slow,
            "fast" => SpinSpeed.Fast,
            var w => throw s.Fail($"unknown spin '{w}' (none, slow or fast)"),
        };
        // Pair gives null without 'sway', the pattern then fails, and the rock gets the default
        // sway. 'phase' is read only when there is a sway, which is why a lone one is refused
        // below.
        var sway = o.Pair("sway", 0.2f, 4f, 1f, 20f) is var (a, period)
            ? new LevelSway(a, period, o.Number("phase", 0, 1, 0))
            : default;
        if (!sway.Moves && o.Values.ContainsKey("phase")) s.Fail("'phase' goes with 'sway'");
        // The range check comes first, then the exact values: 10 is within 0 to 40 but still
        // refused. The total of a rock without 'hits' is 0, meaning it takes nothing off the
        // shield.
        int hits = (int)o.Number("hits", 0, 40, 0, whole: true);
        if (hits is not (0 or 20 or 40)) s.Fail($"a rock takes 20 or 40 off the shield, not {hits}");
        if (hits > 0 && frag) s.Fail("a shield rock is an asteroid, not a fragment ('frag')");
        return new LevelRock(p, size, shape, frag, rot, spin, s.Line, sway, hits);
    }

    /// <summary>Objects past the end line, and two on one spot.</summary>
    static void CheckPlacement(LevelData d, string file, List<LevelProblem> problems)
    {
        // Objects of all four kinds go into one list, so a fragment on top of a rock is found as
        // well as two rocks. The positions are those of the file; the sway of a rock is not
        // considered.
        var spots = new List<(Vector2 P, int Line, string What)>();
        spots.AddRange(d.Rocks.Select(r => (r.Position, r.Line, "rock")));
        spots.AddRange(d.Items.Select(i => (i.Position, i.Line, i.Tag == "pickup" ? "fragment" : i.Tag)));
        spots.AddRange(d.Spinners.Select(sp => (sp.Position, sp.Line, "spinner")));
        spots.AddRange(d.BlackHoles.Select(b => (b.Position, b.Line, "black hole")));
        foreach (var (p, line, what) in spots)
            if (p.X > d.EndX + 10) problems.Add(new(file, line, $"{what} at x {F(p.X)} is past the end line ({F(d.EndX)}) and would never be seen"));
        // sorted by x, so only near neighbours are compared
        spots.Sort((a, b) => a.P.X.CompareTo(b.P.X));
        // The inner loop may stop at the first neighbour 0.2 or more away in x, because the
        // sorting puts the rest at least as far. Those that are near in x are then measured with
        // their height.
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count && spots[j].P.X - spots[i].P.X < SameSpot; j++)
            {
                if (Vector2.Distance(spots[i].P, spots[j].P) >= SameSpot) continue;
                // Sorting by x loses the order of the file, so the line numbers decide: the later
                // line gets the problem and the earlier one is named as the one already there.
                var (first, second) = spots[i].Line <= spots[j].Line ? (spots[i], spots[j]) : (spots[j], spots[i]);
                string where = first.Line == second.Line ? "another object of the same line" : $"the {first.What} of line {first.Line}";
                problems.Add(new(file, second.Line, $"{second.What} at ({F(second.P.X)}, {F(second.P.Y)}) is on the same spot as {where}"));
            }
    }

    /// <summary>
    /// The culture is fixed so that messages show a point as the file does, with two decimals at
    /// most: 40 stays "40" and 1.256 becomes "1.26".
    /// </summary>
    internal static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only a signal to leave the current line. It holds no message because the problem is in the
    /// list by the time it is thrown.
    /// </summary>
    sealed class StatementError : Exception;

    /// <summary>One line's words and where they stand.</summary>
    sealed class Statement(string file, int line, string[] words, List<LevelProblem> problems)
    {
        public int Line => line;
        public string Keyword => words[0];
        /// <summary>
        /// TryParse skips lines without words, so words[0] exists. Places count from the word after
        /// the keyword: in 'end 120' the 120 is at 0.
        /// </summary>
        readonly string[] args = words[1..];

        /// <summary>
        /// Does not return: it throws by itself. The return type only lets callers write 'throw
        /// s.Fail(...)' where an expression must give a value or leave, as in a switch arm.
        /// </summary>
        public StatementError Fail(string message)
        {
            problems.Add(new(file, line, $"{Keyword}: {message}"));
            throw new StatementError();
        }

        public string Word(int i, string what) => i < args.Length ? args[i] : throw Fail($"missing {what}");

        public float Number(int i, string what, float min, float max, bool whole = false) =>
            Parse(Word(i, what), what, min, max, whole);

        public float Parse(string w, string what, float min, float max, bool whole)
        {
            // The finite test is needed because TryParse also accepts "NaN", and NaN would slip
            // through the range check below, where both comparisons are false.
            if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"{what} '{w}' is not a number");
            // Whole is judged by value and not by spelling, so "5.0" and "1e3" pass. Callers can
            // then cast to int without cutting off a fraction.
            if (whole && v != MathF.Floor(v)) throw Fail($"{what} {w} is not a whole number");
            if (v < min || v > max) throw Fail($"{what} {w} is out of range ({F(min)} to {F(max)})");
            return v;
        }

        /// <summary>
        /// Takes two places, i and i + 1, so whatever follows a point is read from i + 2.
        /// </summary>
        public Vector2 Point(int i) => new(Number(i, "x", -10f, 900f), Number(i + 1, "y", -MaxY, MaxY));

        /// <summary>
        /// n is how many words the statement has used, which makes args[n] the first one too many.
        /// </summary>
        public void NoMore(int n)
        {
            if (args.Length > n) Fail($"unexpected '{args[n]}'");
        }

        /// <summary>
        /// Collects what follows the fixed values, in any order, from place 'from' on. The values
        /// are kept as text and are checked only when the case asks for them, so a name added to
        /// the allowed list must also be read, or a wrong value for it would go unnoticed.
        /// </summary>
        public Options Options(int from, params string[] allowed)
        {
            var o = new Options(this);
            for (int i = from; i < args.Length; i++)
            {
                var name = args[i];
                if (Array.IndexOf(allowed, name) < 0)
                    throw Fail($"unknown word '{name}' (this line takes {string.Join(", ", allowed)})");
                if (o.Values.ContainsKey(name)) throw Fail($"'{name}' given twice");
                // These names stand alone and take no value. They are the same for all statements,
                // so an option with a value cannot reuse one of them.
                if (name is "frag" or "solid" or "view") { o.Values[name] = ""; continue; }
                if (name is "door" or "sway")
                {
                    if (i + 2 >= args.Length) throw Fail(name == "door" ? "door wants a centre and a height" : "sway wants an amplitude and a period");
                    // The two values are joined with a blank for Pair to split again. Neither can
                    // contain one, so the split gives back exactly two parts. The index then moves
                    // past both.
                    o.Values[name] = args[i + 1] + " " + args[i + 2];
                    i += 2;
                    continue;
                }
                if (i + 1 >= args.Length) throw Fail($"'{name}' wants a value");
                o.Values[name] = args[++i];
            }
            return o;
        }
    }

    sealed class Options(Statement s)
    {
        public readonly Dictionary<string, string> Values = new();

        public bool Flag(string name) => Values.ContainsKey(name);

        public string Word(string name, string fallback) => Values.TryGetValue(name, out var v) ? v : fallback;

        /// <summary>
        /// The range applies to a written value only. The fallback is returned unchecked, which is
        /// what allows marks such as NaN or 0 outside the range for an option left out.
        /// </summary>
        public float Number(string name, float min, float max, float fallback, bool whole = false, bool required = false)
        {
            if (!Values.TryGetValue(name, out var v))
                return required ? throw s.Fail($"missing '{name}'") : fallback;
            return s.Parse(v, name, min, max, whole);
        }

        public (float, float)? Pair(string name, float minA, float maxA, float minB, float maxB)
        {
            // Null means the option was not given, which callers tell apart by matching the pair.
            // If it was given, Options has already made sure that both parts are there.
            if (!Values.TryGetValue(name, out var v)) return null;
            var parts = v.Split(' ');
            var (a, b) = name == "door" ? ("centre", "height") : ("amplitude", "period");
            return (s.Parse(parts[0], name + " " + a, minA, maxA, false), s.Parse(parts[1], name + " " + b, minB, maxB, false));
        }
    }
}
