using System.Numerics;
using Kessi.Game.Art;
using Kessi.Platform;

namespace Kessi.Game.Scenery;

/// <summary>
/// The main menu's centrepiece: Ulvar, the last planet, turning slowly inside a slanted belt of
/// debris with a moon, and the <see cref="FloatingObject"/> that makes the menu's five items bob.
/// </summary>
public static class MenuDecor
{
    /// <summary>
    /// Builds the central body under <paramref name="worldRoot"/> at <paramref name="centre"/>
    /// (world units) and floats the five items given (interface elements or world objects; any
    /// may be null and set later on the returned component, before its first frame).
    /// </summary>
    public static FloatingObject Build(Transform worldRoot, GameObject? stats = null, GameObject? credit = null,
        GameObject? leaderboard = null, GameObject? achievement = null, GameObject? boutique = null,
        Vector2? centre = null, float diameter = 2.8f)
    {
        var at = centre ?? new Vector2(6.3f, -0.35f);
        const float z = 10f;
        var body = SpaceScenery.Obj("Ulvar", worldRoot, at.X, at.Y, z);
        var sprite = SceneryCatalog.Get("ulvar");
        var planet = SpaceScenery.SpriteAt(body.Transform, sprite, 0, 0, 0, 1, -200);
        // the sprite's disc is 4.2 units across inside its halo margin
        float k = diameter / 4.2f;
        planet.Size = new Vector2(k, k);

        float radius = diameter / 2f;
        SpaceScenery.Belt(body.Transform, "Belt", Vector3.Zero, radius * 1.45f, 0.35f, radius * 0.22f, 40, 0.34f, 0.62f,
            flatten: 0.24f, tilt: -13f, depth: 0.6f, order: -200, speed: (4f, 7f), seed: 17);
        SpaceScenery.Belt(body.Transform, "Dust", Vector3.Zero, radius * 1.38f, 0.3f, radius * 0.14f, 18, 0.42f, 0.52f,
            flatten: 0.24f, tilt: -13f, depth: 0.6f, order: -200, speed: (5f, 8f), seed: 19, clumps: true);
        SpaceScenery.Moon(body.Transform, Vector3.Zero, radius * 1.8f, 0.5f, 0.3f, 8f, 0.85f, -200, 23);

        var floating = body.AddComponent<FloatingObject>();
        floating.stats = stats;
        floating.credit = credit;
        floating.leaderboard = leaderboard;
        floating.achievement = achievement;
        floating.boutique = boutique;
        return floating;
    }
}
