/*
 * Scatters 220 faint-to-bright stars under one "Stars" object; Build places them, and they share a
 * single soft dot generated on first use.
 */
using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>A plain starfield of scattered points, until the scenery art arrives.</summary>
public static class Starfield
{
    static Sprite? dot;

    public static Sprite Dot => dot ??= MakeDot();

    static Sprite MakeDot()
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Squaring the falloff softens the edge: halfway out, 0.5 * 0.5 * 255 gives alpha
                // 63.
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Sprite("stardot", n, n, px, 64);
    }

    public static void Build(Transform? parent, float centreX)
    {
        var root = SceneKit.Obj("Stars", parent, centreX, 0, 20);
        var rng = new Random(7);
        for (int i = 0; i < 220; i++)
        {
            // Multiplying two draws favours small stars: two draws of 0.5 give 0.425, within a
            // range of 0.2 to 1.1.
            float s = 0.2f + (float)rng.NextDouble() * (float)rng.NextDouble() * 0.9f;
            var r = SceneKit.SpriteObj("star", Dot, root.Transform, (float)(rng.NextDouble() * 20 - 10), (float)(rng.NextDouble() * 10 - 5), 0, s, -100);
            float b = 0.5f + (float)rng.NextDouble() * 0.5f;
            r.Color = new Color(b * 0.85f, b * 0.9f, b, 1);
        }
    }
}
