using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The advance of a run's view, the survival run's and a level's alike: one velocity, one parked
/// copy, and one step that carries the camera, the hero and the backdrop. The survival and level
/// cameras are faces over it, so a time-slow or a frozen world changes the one value.
/// </summary>
public static partial class ViewAdvance
{
    /// <summary>The view's advance for one game, and the copy parked while the world stands still.</summary>
    sealed class Shared
    {
        public Vector2 velocity = new(4f, 0f);
        public Vector2 temporaire = new(0f, 0f);
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref Vector2 velocity => ref S.velocity;
    public static ref Vector2 temporaire => ref S.temporaire;

    /// <summary>A new attempt: the run's start speed, nothing parked, the view back at its start.</summary>
    public static void Begin(Transform view)
    {
        velocity = RunContext.Current.StartVelocity;
        temporaire = Vector2.Zero;
        view.Position = new Vector3(0, 0, -25);
    }

    /// <summary>A spent charge: the speed before it is kept, and the slow-down taken off.</summary>
    public static void SlowDown(float power)
    {
        temporaire = velocity;
        velocity -= new Vector2(power, 0);
    }

    /// <summary>The slow motion's end gives its slow-down back.</summary>
    public static void SpeedUp(float power) => velocity += new Vector2(power, 0);

    /// <summary>
    /// Parks the advance while the world is frozen: the velocity goes to <c>temporaire</c> (without a
    /// running slow motion's slow-down) and the view stands still. In the survival run a running slow
    /// motion is also told not to give its slow-down back (<paramref name="markSlowStop"/>).
    /// </summary>
    public static void Park(bool markSlowStop)
    {
        if (RunContext.Current.IsSurvival && !BonusTemps.delaisderalenti && markSlowStop) BonusTemps.stopralenti = true;
        temporaire = BonusTemps.delaisderalenti ? velocity : velocity + new Vector2(BonusTemps.puissanceralenti, 0);
        velocity = Vector2.Zero;
    }

    /// <summary>Gives the view back the advance parked by <see cref="Park"/>.</summary>
    public static void Resume() => velocity = temporaire;

    /// <summary>One physics step of a run view: the camera, the hero and the backdrop advance together, the backdrop 0.081 a second slower.</summary>
    public static void Step(Body2D? camera, Transform cameraTransform)
    {
        if (BonusNiveau.mondestopvelocity) return;
        float d = Time.FixedDeltaTime;
        var step = velocity * d;
        if (camera != null) camera.MovePosition(camera.Position + step); else cameraTransform.Position += new Vector3(step, 0);
        if (Player.rb2Dplayer != null) Player.rb2Dplayer.MovePosition(Player.rb2Dplayer.Position + step);
        if (Fond.rb2Dfond != null) Fond.rb2Dfond.MovePosition(Fond.rb2Dfond.Position + new Vector2(velocity.X - 0.081f, 0) * d);
    }
}
