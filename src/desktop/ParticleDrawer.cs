/*
 * Draws one particle system per call, first settling what holds for the whole system, then taking
 * each particle from world to screen, skipping the invisible ones, trimming the quad with the ink
 * box and passing the result to both painter and fill meter.
 */
using System.Numerics;
using Raylib_cs;
using Camera = Kessi.Platform.Camera;
using ParticleSystem = Kessi.Platform.ParticleSystem;

namespace Kessi.Desktop;

/// <summary>Draws a particle system's live particles as tinted, rotated textured quads.</summary>
internal static class ParticleDrawer
{
    public static void Draw(Painter pen, ParticleSystem ps, Camera cam, Texture2D texture, InkBox ink, FillMeter fill)
    {
        var alive = ps.Alive;
        // The width is the divisor of the aspect ratio below, so a texture without one has to stop
        // here.
        if (alive.Length == 0 || !ps.Visible || texture.Width == 0) return;
        float ppu = cam.PixelsPerUnit;
        float aspect = (float)texture.Height / texture.Width;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        int sw = Kessi.Platform.Screen.Width, sh = Kessi.Platform.Screen.Height;
        float fade = ps.IsFlash ? ParticleSystem.FlashAlpha : 1f;
        if (fade <= 0) return;
        // Opened after the last early return, and the loop only skips particles, so EndBlend is
        // reached after each normal pass.
        if (ps.Additive) pen.BeginBlend(BlendMode.Additive);
        foreach (ref readonly var p in alive)
        {
            if (p.Color.A <= 0.002f || p.Size <= 0) continue;
            float w = p.Size * ppu, h = w * aspect;
            var at = cam.WorldToScreen(p.Position);
            // off screen: a rotated quad never reaches further than its diagonal
            float reach = w + h;
            if (at.X < -reach || at.Y < -reach || at.X > sw + reach || at.Y > sh + reach) continue;
            var dest = new Rectangle(at.X, at.Y, w, h);
            // Cut takes all three by reference, so each particle starts from a fresh copy of the
            // full source rectangle.
            var src = source;
            var origin = new Vector2(w / 2, h / 2);
            if (!ink.Cut(ref src, ref dest, ref origin)) continue;
            // world angles turn counter-clockwise, the screen's y points down
            pen.Texture(texture, src, dest, origin, -p.Rotation, Colours.ToRaylib(p.Color, fade));
            fill.Quad(dest.X, dest.Y, dest.Width, dest.Height, origin, -p.Rotation);
        }
        if (ps.Additive) pen.EndBlend();
    }
}
