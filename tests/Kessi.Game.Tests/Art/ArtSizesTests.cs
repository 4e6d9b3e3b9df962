using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>A process that shows and plays nothing knows its art by sizes and lengths: they must be the drawn art's.</summary>
public class ArtSizesTests
{
    [Fact]
    public void Every_sprite_measured_has_the_size_and_pivot_of_the_drawn_one_and_no_pixels_but_those_the_game_reads()
    {
        var drawn = ArtPreload.LoadSprites(null, out _);
        Assert.All(drawn, d =>
        {
            var m = SpriteCatalog.Contains(d.Name) ? SpriteCatalog.Measure(d.Name) : SceneryCatalog.Measure(d.Name);
            Assert.Equal(d.Name, m.Name);
            Assert.True((d.Width, d.Height, d.PixelsPerUnit, d.Pivot) == (m.Width, m.Height, m.PixelsPerUnit, m.Pivot),
                $"{d.Name}: drawn {d.Width}x{d.Height}@{d.PixelsPerUnit} {d.Pivot}, measured {m.Width}x{m.Height}@{m.PixelsPerUnit} {m.Pivot}");
            Assert.True(d.HasPixels, d.Name);
            // the stars' flicker is sampled as the stars play: it keeps its pixels, the very same
            if (d.Name == "star_flicker") Assert.True(d.Rgba.AsSpan().SequenceEqual(m.Rgba), "flicker pixels differ");
            else Assert.False(m.HasPixels, $"{d.Name} kept pixels");
        });
        // the meteor is the one sprite off centre, and the second names of a picture measure as it
        Assert.NotEqual(new System.Numerics.Vector2(0.5f), SpriteCatalog.Measure("meteor").Pivot);
        Assert.Equal(SpriteCatalog.Make("hero2").Width, SpriteCatalog.Measure("hero2_0").Width);
    }

    [Fact]
    public void Every_sound_measured_has_the_length_of_the_synthesised_one_and_no_samples()
    {
        var made = SoundBank.MakeAll();
        Assert.Equal(SoundBank.Names, made.Select(c => c.Name));
        Assert.All(made, c =>
        {
            var m = SoundBank.Measure(c.Name);
            Assert.Equal((c.Name, c.SampleRate, c.SampleCount, c.Length), (m.Name, m.SampleRate, m.SampleCount, m.Length));
            Assert.True(c.Samples.Length > 0, c.Name);
            Assert.Empty(m.Samples);
        });
    }

    [Fact]
    public void A_size_is_measured_from_the_canvas_a_drawing_starts_with_and_drawing_goes_on_after()
    {
        int drawn = 0;
        Canvas32 Draw() { var c = new Canvas32(30, 20); drawn++; c.FillCircle(10, 10, 5, Col.White); return c; }
        Assert.Equal((30, 20), Canvas32.SizeOf(Draw));
        Assert.Equal(0, drawn);
        // a measure never leaks into the next drawing on the thread, even one that failed
        Assert.Throws<InvalidOperationException>(() => Canvas32.SizeOf(() => throw new InvalidOperationException()));
        Assert.Equal(30, Draw().Width);
        Assert.Equal(1, drawn);
        var sized = Sprite.SizeOnly("x", 30, 20, 64);
        Assert.Equal((30, 20, 0), (sized.Width, sized.Height, sized.Rgba.Length));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.SizeOnly("x", 0, 20, 64));
    }
}
