/*
 * Checks small platform helpers through their results: seeded random numbers, noise, keyed curves,
 * colour tags in text and the blending of two colours. The tests are independent of each other,
 * but within the random test the order of calls matters, because Rand carries its state from one
 * draw to the next. Draws and Blend are local helpers that give those tests something to compare
 * with.
 */
namespace Kessi.Platform.Tests;

public class UtilTests
{
    /// <summary>
    /// Mixes whole-number, fractional and vector draws in a fixed order, so two lists are equal
    /// only if the whole sequence repeats.
    /// </summary>
    static List<float> Draws()
    {
        var d = new List<float>();
        for (int i = 0; i < 50; i++) d.Add(Rand.Range(0, 1000) + Rand.Range(-1f, 1f) + Rand.Value);
        d.Add(Rand.InsideUnitCircle.X);
        d.Add(Rand.InsideUnitSphere.Z);
        return d;
    }

    [Fact]
    public void Rand_repeats_from_a_seed_and_an_engine_seeds_it()
    {
        // the random source is the game's on this thread
        _ = new Engine();
        Rand.Seed(42);
        var a = Draws();
        Rand.Seed(42);
        Assert.Equal(a, Draws());
        Rand.Seed(43);
        Assert.NotEqual(a, Draws());

        // The sequence must match the one after Rand.Seed(42), so building an engine with a seed
        // may not leave any draws already used up.
        _ = new Engine(seed: 42);
        Assert.Equal(a, Draws());

        Rand.Seed(1);
        // With 2000 draws over three values, missing one by chance is practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Range(3, 6)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order()); // max excluded
        // An empty range gives back its bound, although the maximum is otherwise excluded.
        Assert.Equal(7, Rand.Range(7, 7));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.InRange(Rand.InsideUnitCircle.LengthSquared(), 0f, 1f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_1_is_one_half_on_the_lattice_and_is_smooth()
    {
        // The extremes start at the wrong ends, so the first sample replaces both.
        float lo = 1, hi = 0;
        for (float x = -300; x < 300; x += 0.37f)
            for (float y = -3; y < 3; y += 0.29f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                lo = MathF.Min(lo, n);
                hi = MathF.Max(hi, n);
                // A step of 0.001 may change the result by less than 0.01, which would expose a
                // jump at a cell border.
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f, $"jump at {x},{y}");
            }
        Assert.True(hi - lo > 0.5f, $"range only {lo}..{hi}");
        for (int x = -5; x <= 5; x++) Assert.Equal(0.5f, Noise.Perlin(x, 2 * x), 1e-6f);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(2f, -2f)]
    [InlineData(9f, -2f)]
    public void A_curve_goes_through_its_keys_and_holds_its_ends(float t, float expected)
    {
        // Sorted by time the keys are 0, 0.5 and 2, so -5 takes the value 1 of the first and 9
        // takes the value -2 of the last.
        var c = new Curve(new CurveKey(2, -2), new CurveKey(0, 1), new CurveKey(0.5f, 3, 4, -1)); // out of order on purpose
        Assert.Equal(expected, c.Evaluate(t));
    }

    [Fact]
    public void A_curve_with_matching_slopes_is_a_straight_line_between_keys()
    {
        // Both slopes equal the rise over the run, (2 - 0) / (1 - 0) = 2, so t = 0.125 must give
        // 0.25. Steps of 0.125 are exact in binary, so the loop does reach 1.
        var c = new Curve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 2, 2, 2));
        for (float t = 0; t <= 1; t += 0.125f) Assert.Equal(2 * t, c.Evaluate(t), 1e-5f);
        var flat = new Curve(new CurveKey(0, 0), new CurveKey(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 1e-6f); // ease in and out, symmetric
        Assert.True(flat.Evaluate(0.1f) < 0.1f);
        // A curve without keys evaluates to 0.
        Assert.Equal(0f, new Curve().Evaluate(1));
    }

    static readonly Color Base = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Each row is a source and its expected runs. Eight digits carry alpha last, so 80 gives 128 /
    /// 255. A closing tag returns to the enclosing colour, and a stray one still splits the text. A
    /// malformed opening tag stays as text while its closing tag is dropped, and empty input gives
    /// one empty run.
    /// </summary>
    public static TheoryData<string, (string Text, Color Color)[]> Rich => new()
    {
        { "plain", [("plain", Base)] },
        { "a <color=#FF8000>b</color> c", [("a ", Base), ("b", new Color(1, 128 / 255f, 0)), (" c", Base)] },
        { "<color=#00FF0080>half</color>", [("half", new Color(0, 1, 0, 128 / 255f))] },
        { "<color=#ff0000>r<color=#0000FF>b</color>r</color>", [("r", Color.Red), ("b", new Color(0, 0, 1)), ("r", Color.Red)] },
        { "<color=#FF0000>open", [("open", Color.Red)] },
        { "x</color>y", [("x", Base), ("y", Base)] },
        { "<color=#GG0000>no</color>", [("<color=#GG0000>no", Base)] },
        { "<color=#FFF>short", [("<color=#FFF>short", Base)] },
        { "<b>kept</b> 1 < 2", [("<b>kept</b> 1 < 2", Base)] },
        { "", [("", Base)] },
    };

    [Theory]
    [MemberData(nameof(Rich))]
    public void Rich_text_colour_tags_split_the_text_into_runs(string source, (string Text, Color Color)[] expected)
    {
        var runs = RichText.Parse(source, Base);
        Assert.Equal(expected.Select(x => x.Text), runs.Select(r => r.Text));
        Assert.Equal(expected.Select(x => x.Color), runs.Select(r => r.Color));
    }

    [Fact]
    public void Text_plain_drops_the_tags_and_follows_changes()
    {
        Boot.Scene(() => { });
        var t = new GameObject("t").AddComponent<Text>();
        t.Value = "<color=#FFFFFF>Score</color> 12";
        Assert.Equal("Score 12", t.Plain);
        t.Value = "13";
        Assert.Equal("13", t.Plain);
        // Only the colour changes here, so the runs must follow it without a new Value.
        t.Color = Color.Red;
        Assert.Equal(Color.Red, t.Runs[0].Color);
    }

    /// <summary>
    /// The fourth row by hand: alpha is 0.87 + 0.4 * 0.13 = 0.922, and red is (0.8 * 0.87 + 0.4 *
    /// 0.4 * 0.13) / 0.922 = 0.7774. The division is needed because the result's red is not
    /// premultiplied by its alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.5f, 1f, 0.8f)]          // an opaque top hides what is under it
    [InlineData(0f, 0.2f, 0.5f, 0.2f, 0.5f)]        // a clear top leaves it as it is
    [InlineData(0.5f, 1f, 0.2f, 1f, 0.5f)]          // half over an opaque colour: the mean, opaque
    [InlineData(0.87f, 0.4f, 0.4f, 0.922f, 0.7774f)] // a panel over its translucent edge
    public void A_colour_over_another_blends_like_two_layers_do(float topA, float underA, float underR, float a, float r)
    {
        var top = new Color(0.8f, 0.1f, 0.1f, topA);
        var under = new Color(underR, 0.9f, 0.9f, underA);
        var one = Color.Over(top, under);
        Assert.Equal(a, one.A, 3);
        Assert.Equal(r, one.R, 3);
        // over any backdrop, the one colour gives what the two layers give
        var back = new Color(0.1f, 0.2f, 0.3f);
        var twoLayers = Blend(top, Blend(under, back));
        var oneLayer = Blend(one, back);
        Assert.Equal(twoLayers.R, oneLayer.R, 4);
        Assert.Equal(twoLayers.G, oneLayer.G, 4);
    }

    /// <summary>
    /// Treats the backdrop as opaque and returns alpha 1, so the lower layer has to be blended
    /// first and its result used as the next backdrop.
    /// </summary>
    static Color Blend(Color top, Color back) => new(
        top.R * top.A + back.R * (1 - top.A), top.G * top.A + back.G * (1 - top.A), top.B * top.A + back.B * (1 - top.A), 1);
}
