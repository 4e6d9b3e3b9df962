using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The level's drag control: a finger put down on or near the hero (within a 4 × 3 box round it)
/// carries it along; a finger that runs away faster than the hero can follow loses it.
/// </summary>
public sealed partial class DragNiveau : Behaviour
{
    public GameObject? player;
    public Camera? Maincamera;
    public Vector3 target;
    public Vector3 temporaire3;

    protected override void Start()
    {
        InvokeRepeating("touch", touch, 0f, 0.001f);
        glisse = true;
    }

    protected override void OnEnable()
    {
        glissevictoire = false;
        glisse = true;
    }

    void touch()
    {
        if (!glisse || !Player.CanAct(levelWon: glissevictoire)) return;
        if (!Input.PointerHeld && Input.TouchCount == 0) return;
        var cam = Maincamera ?? Camera.Main;
        if (cam == null || player == null) return;
        var w = cam.ScreenToWorld(Input.PointerPosition);
        target = new Vector3(w, Transform.Position.Z);
        temporaire3 = player.Transform.Position;
        if (target.X > temporaire3.X - 2 && target.X < temporaire3.X + 2 && target.Y > temporaire3.Y - 1.5f && target.Y < temporaire3.Y + 1.5f)
        {
            // the orthographic view gives the same point at any depth
            var main = Camera.Main ?? cam;
            var p = main.ScreenToWorld(Input.PointerPosition);
            player.Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
            Moves++;
        }
    }
}
