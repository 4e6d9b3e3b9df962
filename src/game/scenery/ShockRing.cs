/*
 * Each physics step recomputes scale and alpha from the ring's age, never from their last values.
 */
using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenery;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>The burst's shock ring: it widens and fades once.</summary>
public sealed class ShockRing : Behaviour
{
    public float speed = 2.4f, life = 4f;
    float age;
    SpriteRenderer? sprite;
    Color start;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        // Alpha is later scaled from this, so the renderer needs its colour before Awake.
        start = sprite?.Color ?? Color.White;
    }

    protected override void FixedUpdate()
    {
        age += Time.DeltaTime;
        float s = 1 + age * speed;
        Transform.LocalScale = new Vector3(s, s, 1);
        // Age 1 of 4 leaves 0.75; past life the clamp holds 0.
        if (sprite != null) sprite.Color = start.WithAlpha(start.A * MathF.Max(0, 1 - age / life));
    }
}
