namespace Kessi.Platform.Tests;

public class UtilTests
{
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
        Rand.Seed(42);
        var a = Draws();
        Rand.Seed(42);
        Assert.Equal(a, Draws());
        Rand.Seed(43);
        Assert.NotEqual(a, Draws());

        _ = new Engine(seed: 42);
        Assert.Equal(a, Draws());

        Rand.Seed(1);
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Range(3, 6)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order()); // max excluded
        Assert.Equal(7, Rand.Range(7, 7));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.InRange(Rand.InsideUnitCircle.LengthSquared(), 0f, 1f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_1_is_one_half_on_the_lattice_and_is_smooth()
    {
        float lo = 1, hi = 0;
        for (float x = -300; x < 300; x += 0.37f)
            for (float y = -3; y < 3; y += 0.29f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                lo = MathF.Min(lo, n);
                hi = MathF.Max(hi, n);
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
        var c = new Curve(new CurveKey(2, -2), new CurveKey(0, 1), new CurveKey(0.5f, 3, 4, -1)); // out of order on purpose
        Assert.Equal(expected, c.Evaluate(t));
    }

    [Fact]
    public void A_curve_with_matching_slopes_is_a_straight_line_between_keys()
    {
        var c = new Curve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 2, 2, 2));
        for (float t = 0; t <= 1; t += 0.125f) Assert.Equal(2 * t, c.Evaluate(t), 1e-5f);
        var flat = new Curve(new CurveKey(0, 0), new CurveKey(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 1e-6f); // ease in and out, symmetric
        Assert.True(flat.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new Curve().Evaluate(1));
    }

    static readonly Color Base = new(0.1f, 0.2f, 0.3f);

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
        t.Color = Color.Red;
        Assert.Equal(Color.Red, t.Runs[0].Color);
    }
}
