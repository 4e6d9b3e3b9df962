using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The one drag: while a finger or the mouse is held, the hero is carried to the pointer. The
/// slide bonus (<see cref="Drag"/>) and a drag level (<see cref="DragNiveau"/>) are faces over it:
/// each says when its drag answers and how near the hero a finger must be to take it.
/// </summary>
public static class HeroDrag
{
    /// <summary>A finger or the mouse is down.</summary>
    public static bool Held => Input.PointerHeld || Input.TouchCount > 0;

    /// <summary>Whether a world point lies strictly inside the box of half-size <paramref name="grab"/> round the hero.</summary>
    public static bool Near(Vector3 p, Vector3 hero, Vector2 grab) =>
        MathF.Abs(p.X - hero.X) < grab.X && MathF.Abs(p.Y - hero.Y) < grab.Y;

    /// <summary>Whether the pointer, seen by <paramref name="cam"/>, lies in the box of half-size <paramref name="grab"/> round the hero.</summary>
    public static bool Grabs(GameObject hero, Camera cam, Vector2 grab) =>
        Near(new Vector3(cam.ScreenToWorld(Input.PointerPosition), 0), hero.Transform.Position, grab);

    /// <summary>Carries the hero to the pointer as the view <paramref name="view"/> sees it, at depth <paramref name="z"/>; the orthographic view gives the same point at any depth.</summary>
    public static Vector2 Carry(GameObject hero, Camera view, float z)
    {
        var to = view.ScreenToWorld(Input.PointerPosition);
        hero.Transform.Position = new Vector3(to, z);
        return to;
    }
}
