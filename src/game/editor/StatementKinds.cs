/*
 * Describes the level format's statements as one table that editing code can look up. A keyword
 * goes through StatementKinds.Of to its row, which lists the values it takes in order, its named
 * options, its shape and a ready-made statement; Option then finds an option in that row and Arity
 * tells how many words follow its name. For the shapes that stand on the course, At is the index
 * of the first x among the positional values, so it is 1 for pickup and text, which begin with a
 * word. Param.Refuse judges one value against its limits and returns null for a good one or a
 * message to show. Each value is judged alone, without knowledge of the others in its statement.
 */
using System.Globalization;
using Kessi.Game.Levels;

namespace Kessi.Game.Editor;

/// <summary>
/// The kind decides how Refuse reads a value and how many words Arity counts for it: a Pair is two
/// numbers held in one string, while a Flag has no word after its name and is "on" or "off" only as
/// a value given to Refuse.
/// </summary>
public enum ParamKind { Number, Word, Flag, Pair }

/// <summary>One value a statement takes, with the range the checker allows.</summary>
public sealed record Param(string Name, ParamKind Kind, float Min = 0, float Max = 0, bool Whole = false, string[]? Choices = null,
    float Min2 = 0, float Max2 = 0, string? Default = null)
{
    /// <summary>The range as the panel shows it.</summary>
    public string Range => Kind switch
    {
        ParamKind.Number => $"{N(Min)} to {N(Max)}",
        ParamKind.Pair => $"{N(Min)} to {N(Max)}, {N(Min2)} to {N(Max2)}",
        ParamKind.Flag => "on / off",
        _ => Choices == null ? "" : string.Join(" / ", Choices),
    };

    /// <summary>
    /// At most two decimals and a point in any system language, so limits read as they must be
    /// typed: 0.15 gives "0.15" and 6 gives "6". A limit with a third decimal would be shown
    /// rounded.
    /// </summary>
    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Null when <paramref name="value"/> is one this value takes, else why not.</summary>
    public string? Refuse(string value)
    {
        switch (Kind)
        {
            case ParamKind.Number:
                return RefuseNumber(value, Min, Max);
            case ParamKind.Pair:
            {
                // Empty entries are dropped, so extra spaces between the two numbers do no harm;
                // one number or three are refused before anything is parsed.
                var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2) return $"{Name} wants two numbers";
                // The first number's refusal hides the second's. For sway, "5 30" reports only
                // that 5 is outside 0.2 to 4; "2 0.5" passes the first range and is then refused
                // because 0.5 is outside 1 to 20.
                return RefuseNumber(parts[0], Min, Max) ?? RefuseNumber(parts[1], Min2, Max2);
            }
            case ParamKind.Word:
                // This is the whole check for a word without choices, such as the field of text.
                // It comes first because a blank or a line break inside the value would make it
                // more than one word.
                if (value.Length == 0 || value.Any(c => c is ' ' or '\t' or '#' or '\r' or '\n')) return $"{Name} is one word";
                // The match is exact, case included. The option named "pulls" is left out here
                // because its value may hold several choices at once, which no single entry of
                // Choices would equal.
                if (Choices != null && Name != "pulls" && Array.IndexOf(Choices, value) < 0) return $"{Name} is {Range}, not '{value}'";
                // Every piece between commas must be a choice: "hero,rocks" passes, "hero,,rocks"
                // fails on its empty piece, and "hero, rocks" was already refused for its space. A
                // parameter given this name must have Choices, since they are used here without a
                // null test.
                if (Name == "pulls" && value.Split(',').Any(w => Array.IndexOf(Choices!, w) < 0)) return $"a black hole pulls {Range}";
                return null;
            // Flag is the one kind left for this branch; a kind added to the enum without a case
            // of its own would be judged as on or off.
            default:
                return value is "on" or "off" ? null : $"{Name} is on or off";
        }
    }

    string? RefuseNumber(string w, float min, float max)
    {
        // The invariant culture takes "1.5" and refuses "1,5" whatever the system language. The
        // finite test is needed because NaN compares false with both limits and would otherwise
        // pass the range check below.
        if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return $"{Name} '{w}' is not a number";
        // The value is tested, not its spelling, so "5.0" counts as whole and "5.5" does not.
        if (Whole && v != MathF.Floor(v)) return $"{Name} {w} is not a whole number";
        // Both limits are themselves allowed. The message repeats the word as typed, beside the
        // limits as N writes them.
        if (v < min || v > max) return $"{Name} {w} is out of range ({N(min)} to {N(max)})";
        return null;
    }
}

/// <summary>Where a statement stands on the course.</summary>
public enum Shape { None, Point, Segment, Column }

/// <summary>What a statement of one keyword takes and how it stands; <see cref="Template"/> is what the palette places.</summary>
public sealed record StatementKind(string Keyword, Param[] Positional, Param[] Options, Shape Shape, int At, string[] Template, bool Once = false)
{
    /// <summary>
    /// Null is the ordinary answer for an option this keyword does not have, so callers must expect
    /// it. Names match exactly.
    /// </summary>
    public Param? Option(string name)
    {
        // a loop, not a search with a lambda: the view asks every frame and must make no garbage
        foreach (var o in Options) if (o.Name == name) return o;
        return null;
    }
}

/// <summary>The statements of the level format, as the checker reads them (docs/levels.md).</summary>
public static class StatementKinds
{
    static Param X(string n = "x") => new(n, ParamKind.Number, -10, 900);
    static Param Y(string n = "y") => new(n, ParamKind.Number, -LevelFile.MaxY, LevelFile.MaxY);
    static Param Num(string n, float min, float max, bool whole = false, string? def = null) => new(n, ParamKind.Number, min, max, whole, Default: def);
    static Param Word(string n, string[] choices, string? def = null) => new(n, ParamKind.Word, Choices: choices, Default: def);
    static Param Flag(string n) => new(n, ParamKind.Flag, Default: "off");
    /// <summary>
    /// The first two limits bound the first number and the last two the second, each in its own
    /// unit if need be, as with a wall's door.
    /// </summary>
    static Param Pair(string n, float a0, float a1, float b0, float b1) => new(n, ParamKind.Pair, a0, a1, Min2: b0, Max2: b1);

    /// <summary>
    /// Must stay above All: static fields are set in the order they are written, and RockOptions
    /// reads this one while All is being built. Placed lower it would still be null, and Refuse
    /// would then take any single word as a spin.
    /// </summary>
    static readonly string[] Spins = ["none", "slow", "fast"];
    /// <summary>
    /// The options given come first and the ones shared by rock, wall and line follow, so a change
    /// here reaches all three. Each call builds a new array.
    /// </summary>
    static Param[] RockOptions(params Param[] first) =>
    [
        .. first,
        Num("shape", 0, 5, true), Num("rot", -360, 360), Word("spin", Spins, "none"), Flag("frag"),
        Pair("sway", 0.2f, 4, 1, 20), Num("phase", 0, 1, def: "0"), Word("hits", ["20", "40"]),
    ];

    /// <summary>
    /// Read while All is built, so it too has to be declared before it.
    /// </summary>
    static readonly string[] Controls = ["drag", "teleport", "shield", "meteor"];

    /// <summary>Every keyword, in the palette's order: the course's objects first, then the level's fields, then the meteor patterns.</summary>
    public static readonly StatementKind[] All =
    [
        new("rock", [X(), Y(), Num("size", 0.2f, 6)], RockOptions(), Shape.Point, 0, ["rock", "0", "0", "1"]),
        new("wall", [X()], RockOptions(Pair("door", -LevelFile.MaxY, LevelFile.MaxY, 0.5f, 10), Num("size", 0.3f, 3, def: "1"),
            Num("from", -LevelFile.MaxY, LevelFile.MaxY, def: "-5"), Num("to", -LevelFile.MaxY, LevelFile.MaxY, def: "5")),
            Shape.Column, 0, ["wall", "0", "door", "0", "3"]),
        new("line", [X("x1"), Y("y1"), X("x2"), Y("y2")], RockOptions(Num("count", 2, 200, true), Num("size", 0.2f, 6, def: "1"), Flag("solid")),
            Shape.Segment, 0, ["line", "-2", "-2", "2", "2", "count", "5"]),
        new("trail", [X("x1"), Y("y1"), X("x2"), Y("y2")], [Num("count", 2, 100, true)], Shape.Segment, 0, ["trail", "-2", "0", "2", "0", "count", "5"]),
        new("fragment", [X(), Y()], [], Shape.Point, 0, ["fragment", "0", "0"]),
        new("pickup", [Word("tag", LevelFile.PickupTags), X(), Y()], [], Shape.Point, 1, ["pickup", "bufftemps", "0", "0"]),
        new("spinner", [X(), Y()], [Num("length", 1, 9, def: "3"), Num("arms", 1, 4, true, "1"), Word("speed", ["slow", "fast"], "slow"), Num("angle", -360, 360, def: "0")],
            Shape.Point, 0, ["spinner", "0", "0", "length", "3"]),
        new("blackhole", [X(), Y()], [Word("pulls", ["hero", "rocks", "fragments"], "hero")], Shape.Point, 0, ["blackhole", "0", "0"]),
        new("text", [new Param("field", ParamKind.Word), X(), Y()], [Num("width", 2, 16, def: "7"), Flag("view"), Num("from", 0, 300, def: "0"), Num("for", 0, 300, def: "0")],
            Shape.Point, 1, ["text", "faitesglisserkessi", "0", "3", "width", "9"]),
        new("control", [Word("control", Controls)], [], Shape.None, 0, ["control", "drag"], true),
        new("speed", [Num("speed", 1, 12)], [], Shape.None, 0, ["speed", "4"], true),
        new("end", [Num("end x", 40, 800)], [], Shape.None, 0, ["end", "120"], true),
        new("start", [Num("hero start x", -7.5f, 0)], [], Shape.None, 0, ["start", "0"], true),
        new("title", [Word("title", Enumerable.Range(1, 25).Select(n => "lv" + n).ToArray())], [], Shape.None, 0, ["title", "lv1"], true),
        new("reward", [Num("reward", 0, 100000, true)], [], Shape.None, 0, ["reward", "100"], true),
        new("goal", [Word("goal", ["score", "fragments"]), Num("least", 1, 10_000_000, true)], [], Shape.None, 0, ["goal", "fragments", "5"], true),
        new("pointer", [Num("from", 0, 300), Num("for", 0.5f, 300)], [], Shape.None, 0, ["pointer", "20", "15"], true),
        new("countdown", [Num("countdown", 10, 60)], [], Shape.None, 0, ["countdown", "30"], true),
        new("growth", [Num("growth", 0, 2)], [], Shape.None, 0, ["growth", "0.8"], true),
        new("meteors", [Num("rate at the start", 0.2f, 12), Num("rate at the end", 0.2f, 12)],
            [Num("speed", 2, 15, def: "6"), Num("size", 0.15f, 1, def: "0.32"), Num("slant", 0, 1.5f, def: "0.5")], Shape.None, 0, ["meteors", "1", "3"], true),
        new("wave", [Num("at", 0, 60)], [Num("count", 3, 12, true, "6"), Num("speed", 2, 15)], Shape.None, 0, ["wave", "5"]),
        new("curtain", [Num("at", 0, 60)], [Num("gap", -5, 5), Num("width", 1.4f, 5, def: "2.4"), Num("speed", 2, 15, def: "4")], Shape.None, 0, ["curtain", "10"]),
        new("aimed", [Num("at", 0, 60)], [Num("count", 1, 30, true, "3"), Num("every", 0.3f, 5, def: "0.8"), Num("speed", 2, 15)], Shape.None, 0, ["aimed", "15"]),
        new("ring", [Num("start", 0, 60), Num("end", 0, 60), Num("x1", -5, 5), Num("y1", -3, 2.5f), Num("x2", -5, 5), Num("y2", -3, 2.5f)],
            [Num("radius", 1.2f, 4, def: "2.2"), Num("rate", 0.5f, 12, def: "4")], Shape.None, 0, ["ring", "5", "15", "-4", "0", "4", "0"]),
        new("drop", [Word("tag", LevelFile.DropTags), Num("at", 0, 60), Num("x", -6, 6), Num("y", -4, 3)], [Num("for", 1, 30, def: "6")],
            Shape.None, 0, ["drop", "buffpetit", "10", "0", "0"]),
    ];

    /// <summary>
    /// Returns the table's own row, not a copy: its arrays are shared by all callers, so copy
    /// Template before changing a word in it.
    /// </summary>
    public static StatementKind? Of(string? keyword)
    {
        // A null keyword gets the same answer as an unknown one, which spares callers a test of
        // their own.
        if (keyword == null) return null;
        foreach (var k in All) if (k.Keyword == keyword) return k;
        return null;
    }

    /// <summary>How many words an option takes after its name.</summary>
    public static int Arity(Param p) => p.Kind switch { ParamKind.Flag => 0, ParamKind.Pair => 2, _ => 1 };
}
