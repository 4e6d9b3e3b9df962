/*
 * Checks when a press on the slow button spends one of the charges in Player.ralentissement. Build
 * makes a scene with the control, the BonusTemps that runs the slow motion, a canvas, a gauge and
 * a hero at a known place. Tests set the charges, press by tap, by queued touch events or by the
 * space key, then read the charges and BonusTemps.delaisderalenti, which is true while no slow
 * motion runs. The hero's unchanged position shows that these presses do not teleport him.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>The slow button of scenes without a teleport: it spends charges and never moves the hero.</summary>
public class SlowButtonTests
{
    sealed record Rig(GameHarness H, PlayerCliqueRalenti Control, GameObject Hero, GameObject Button, Camera Cam) : IDisposable
    {
        public Vector2 ScreenOf(Vector2 world) => Cam.WorldToScreen(world);
        /// <summary>
        /// Taken from the button's transform on each call, so it stays right if the camera or the
        /// button moves.
        /// </summary>
        public Vector2 ButtonScreen => ScreenOf(new Vector2(Button.Transform.Position.X, Button.Transform.Position.Y));
        public void Dispose() => H.Dispose();
    }

    static Rig Build()
    {
        var h = new GameHarness(load: false);
        PlayerCliqueRalenti? control = null;
        GameObject? hero = null, button = null;
        Camera? cam = null;
        h.Engine.Scenes.Replace("105", () =>
        {
            var camObj = new GameObject("Camera");
            camObj.Transform.Position = new Vector3(0, 0, -25);
            cam = camObj.AddComponent<Camera>();
            new GameObject("BonusTemps").AddComponent<BonusTemps>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.WorldCamera = cam;
            hero = new GameObject("Player") { Tag = "Player" };
            hero.Transform.Position = new Vector3(0, 0, -11);
            button = new GameObject("buttoninvi");
            button.Transform.Position = new Vector3(-7f, -3.5f, -11);
            var gauge = new GameObject("gauge");
            var host = new GameObject("PlayerCliqueRalenti");
            control = host.AddComponent<PlayerCliqueRalenti>();
            (control.player, control.Maincamera, control.buttoninvi, control.lacanvas, control.laRadialProgressBar) = (hero, cam, button, canvas, gauge);
        });
        h.Engine.LoadSceneNow("105");
        h.Step(2);
        return new Rig(h, control!, hero!, button!, cam!);
    }

    /// <summary>
    /// Offsets are in button units, scaled by collid and collid2 into world units. The box reaches
    /// 43 units either side of its centre, so 42.5 spends the charge and 43.5 keeps it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, 0)]       // on the button: spent
    [InlineData(42.5f, 0f, 1, 0)]    // inside the 86-unit box
    [InlineData(43.5f, 0f, 1, 1)]    // outside it: nothing at all
    [InlineData(600f, 300f, 2, 2)]   // anywhere else on the screen: nothing
    [InlineData(0f, 0f, 0, 0)]       // no charge: nothing
    public void A_press_spends_a_charge_only_on_the_button_and_never_moves_the_hero(float dxUnits, float dyUnits, int charges, int left)
    {
        using var rig = Build();
        Player.ralentissement = charges;
        var b = rig.Button.Transform.Position;
        var point = new Vector2(b.X + dxUnits * PlayerCliqueRalenti.collid, b.Y + dyUnits * PlayerCliqueRalenti.collid2);
        rig.H.Tap(rig.ScreenOf(point));
        Assert.Equal(left, Player.ralentissement);
        // Charges equal to what is left means nothing was spent, and then no slow motion may have
        // begun.
        Assert.Equal(charges == left, BonusTemps.delaisderalenti);
        Assert.Equal(new Vector3(0, 0, -11), rig.Hero.Transform.Position);
    }

    [Fact]
    public void Two_fingers_on_the_button_spend_one_charge_per_slow_motion()
    {
        using var rig = Build();
        Player.ralentissement = 3;
        // A known speed makes the slowing measurable: 4 must read 3 while the slow motion runs.
        CameraAvancementNiveau.velocity = new Vector2(4, 0);
        // finger 0 somewhere, finger 1 on the button, both held
        Input.Enqueue(new InputEvent(InputEventKind.Touch, new Vector2(900, 300), 0));
        Input.Enqueue(new InputEvent(InputEventKind.Touch, rig.ButtonScreen, 1));
        rig.H.Step(3);
        Assert.Equal(2, Player.ralentissement);
        Assert.Equal(3f, CameraAvancementNiveau.velocity.X, 4);
        Assert.True(rig.Control.laRadialProgressBar!.ActiveSelf);
        // With the three frames above this comes to just under 6 s, so the slow motion is still on
        // and the held fingers must not have spent a second charge.
        rig.H.Seconds(5.9f);
        Assert.Equal(2, Player.ralentissement);
        // the slow motion has ended at 6.0 s: the fingers left down spend nothing more
        rig.H.Seconds(2f);
        Assert.Equal((2, true), (Player.ralentissement, BonusTemps.delaisderalenti));
        // a finger that lands on the button again does
        Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: 1));
        rig.H.Step(2);
        Input.Enqueue(new InputEvent(InputEventKind.Touch, rig.ButtonScreen, 1));
        rig.H.Step(2);
        Assert.Equal(1, Player.ralentissement);
    }

    /// <summary>
    /// Each state sets a single blocking flag, and each flag alone must be enough to stop both ways
    /// of pressing.
    /// </summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    [InlineData("entering")]
    [InlineData("regrowing")]
    public void Presses_while_the_hero_cannot_act_are_ignored(string state)
    {
        using var rig = Build();
        Player.ralentissement = 1;
        switch (state)
        {
            case "paused": MenuEnJeu.isPaused = true; break;
            case "dead": Player.dead = true; break;
            case "entering": Player.paralleleanime = true; break;
            case "regrowing": Player.paralleleanime2 = true; break;
        }
        rig.H.Tap(rig.ButtonScreen);
        // The key is tried as well as the tap, so a block that covered only the pointer would fail
        // here.
        Input.Key("space");
        rig.H.Step(2);
        Assert.Equal(1, Player.ralentissement);
        Assert.True(BonusTemps.delaisderalenti);
    }
}
