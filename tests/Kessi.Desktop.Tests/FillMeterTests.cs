/*
 * Checks FillMeter, which adds up the area drawn in a frame, clipped to the screen, and gives it
 * in whole screens. BeginFrame sets the size, the draw calls add to CurrentScreens, and EndFrame
 * closes the frame into the mean and the maximum.
 */
using System.Numerics;

namespace Kessi.Desktop.Tests;

public class FillMeterTests
{
    /// <summary>
    /// The screen has 20,000 pixels, so a 50 x 20 box counts 1000 / 20,000 = 0.05.
    /// </summary>
    const int W = 200, H = 100;

    public static TheoryData<string, float, float, float, float, float, float, float, double> Quads => new()
    {
        // name, x, y, w, h, origin x, origin y, degrees, screens
        { "inside", 10, 10, 50, 20, 0, 0, 0, 0.05 },
        { "the origin lands on the point", 10, 10, 50, 20, 20, 10, 0, 0.04 },
        { "half off the left edge", -25, 0, 50, 100, 0, 0, 0, 0.125 },
        { "bigger than the screen", -100, -100, 1000, 1000, 0, 0, 0, 1 },
        { "wholly off screen", 300, 0, 50, 50, 0, 0, 0, 0 },
        { "turned inside keeps its area", 100, 50, 40, 40, 20, 20, 45, 0.08 },
        { "turned square about a corner of the screen", 0, 0, 40, 40, 20, 20, 45, 0.02 },
        { "turned a quarter, half off the top", 100, 0, 40, 20, 20, 10, 90, 0.02 },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_counts_its_area_clipped_to_the_screen(string name, float x, float y, float w, float h, float ox, float oy, float degrees, double screens)
    {
        var m = new FillMeter();
        m.BeginFrame(W, H);
        m.Quad(x, y, w, h, new Vector2(ox, oy), degrees);
        Assert.True(Math.Abs(m.CurrentScreens - screens) < 1e-4, $"{name}: {m.CurrentScreens} screens, not {screens}");
    }

    [Fact]
    public void Frames_sum_their_draws_and_the_clip_holds_until_cleared()
    {
        var m = new FillMeter();
        m.BeginFrame(W, H);
        m.Rect(0, 0, W, H);
        m.SetClip(0, 0, 100, 100);
        m.Rect(0, 0, W, H);
        // Turned by 30 degrees, this square still covers the whole clip: the clip's corners are
        // about 71 from its centre and its sides 100. It therefore adds 0.5, as the rectangle
        // before it did.
        m.Quad(50, 50, 200, 200, new Vector2(100, 100), 30);
        m.ClearClip();
        // The last argument weights the area, so a full screen at 0.5 adds half a screen.
        m.Rect(0, 0, W, H, 0.5f);
        m.Disc(new Vector2(100, 50), 10);
        m.EndFrame();
        double disc = Math.PI * 100 / (W * H);
        Assert.Equal(1 + 0.5 + 0.5 + 0.5 + disc, m.MaxScreens, 6);

        m.BeginFrame(W, H);
        m.Rect(0, 0, W / 2, H);
        m.EndFrame();
        // The second frame adds 0.5 to the sum and halves the mean, while the maximum stays with
        // the first frame.
        Assert.Equal((1 + 0.5 + 0.5 + 0.5 + disc + 0.5) / 2, m.MeanScreens, 6);
        Assert.Equal(1 + 1.5 + disc, m.MaxScreens, 6);
    }
}
