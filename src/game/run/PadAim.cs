using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The pad's reticle in a run: switched on while the run can be played and a pad is there, bounded
/// by the field, as fast as the player's setting asks, and drawn as a soft ring while the pad is the
/// hand in use. The engine's reticle turns A into the pointer, so every control reads it as a mouse.
/// </summary>
public sealed class PadAim : Behaviour
{
    /// <summary>The reticle's top speed at the normal setting, in field units a second: above the
    /// 25 a second the level bot's finger may move, so what a person can drag, a thumb can.</summary>
    public const float TopUnitsPerSecond = 30f;

    /// <summary>
    /// The top speed at a setting, in field units a second: never under the level bot's finger, so
    /// every level it wins stays within a thumb's reach at any setting (a slower setting then slows
    /// the fine aim at the start of a push more than the top).
    /// </summary>
    public static float TopSpeed(int percent) => MathF.Max(LevelBot.PointerSpeed, TopUnitsPerSecond * percent / 100f);

    public GameObject? hero;
    public SpriteRenderer? ring;

    protected override void OnDisable() => Input.Reticle.Active = false;

    protected override void LateUpdate()
    {
        var r = Input.Reticle;
        var cam = Camera.Main;
        bool play = Input.PadConnected && cam != null && hero != null && Player.CanAct() && RunShown();
        if (play)
        {
            var at = hero!.Transform.Position;
            r.Bounds = cam!.Viewport;
            r.TopSpeed = TopSpeed(Preferences.Current.PadSpeed) * cam.PixelsPerUnit;
            r.Anchor = cam.WorldToScreen(new Vector2(at.X, at.Y));
            r.RightStickSteers = Preferences.Current.RightStickSteers && RunContext.Current.Control == ControlScheme.Drag;
            if (!r.Active)
            {
                r.Active = true;
                // it comes in ahead of the hero, where the next tap would go
                r.MoveTo(r.Anchor + new Vector2(2f * cam.PixelsPerUnit, 0));
            }
            var w = cam.ScreenToWorld(r.Position);
            Transform.Position = new Vector3(w, Transform.Position.Z);
        }
        else r.Active = false;
        if (ring != null) ring.Visible = r.Active && Input.LastDevice == InputDevice.Pad;
    }

    static bool RunShown() => RunContext.Current.IsLevel
        ? MenuChangementNiveau.camactuelle == Panel.Run
        : RunContext.Current.IsSurvival && MenuChangement.camactuelle == Panel.Run;
}
