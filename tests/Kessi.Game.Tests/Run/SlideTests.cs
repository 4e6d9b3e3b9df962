/*
 * Drives the Drag control with a simulated pointer and checks where the hero ends up, the distance
 * counted in Drag.total and the reward texts spawned. Build makes the scene, lets it start, then
 * sets the static button box and switches the slide on; it returns a Rig that converts world
 * points to screen points and counts live texts. Slide performs a whole press, move and release.
 * Drag's statics outlive a scene, so each test sets the ones it depends on after Build.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>The slide bonus's control: the hero under a held finger, and the slid-distance rewards.</summary>
public class SlideTests
{
    sealed record Rig(GameHarness H, Drag Drag, GameObject Hero, GameObject Button, Camera Cam, Canvas Canvas) : IDisposable
    {
        public Vector2 Screen(float x, float y) => Cam.WorldToScreen(new Vector2(x, y));
        /// <summary>
        /// Reward texts are recognised by their AnimGlisse component; destroyed ones are left out,
        /// so this counts the texts still alive at the moment of the call.
        /// </summary>
        public int Texts => Canvas.Transform.Children.Count(c => !c.GameObject.IsDestroyed && c.GameObject.GetComponent<AnimGlisse>() != null);
        public void Dispose() => H.Dispose();
    }

    static Rig Build(int amelio = 0, int nbgold = 0)
    {
        var h = new GameHarness(load: false);
        Drag? drag = null;
        GameObject? hero = null, button = null;
        Camera? cam = null;
        Canvas? canvas = null;
        h.Engine.Scenes.Replace("menu", () =>
        {
            cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -25);
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            FloatingText.Install(new GameObject("spawner"), canvas.GameObject);
            hero = new GameObject("Player") { Tag = "Player" };
            hero.Transform.Position = new Vector3(0, 0, -11);
            hero.AddComponent<Body2D>();
            button = new GameObject("buttoninvi");
            button.Transform.Position = new Vector3(-6f, -3f, -11);
            drag = hero.AddComponent<Drag>();
            (drag.player, drag.Maincamera, drag.buttoninvi, drag.amelio, drag.nbgold, drag.ameliotext) = (hero, cam, button, amelio, nbgold, "+1");
        });
        h.Engine.LoadSceneNow("menu");
        // Lets the components start before the statics below are set, so that the test's values
        // are the ones in force when the pointer goes down.
        h.Step(2);
        // the slow button's box is 43 × 0.05 = 2.15 units either side of its centre
        PlayerTp.collid = PlayerTp.collid2 = 0.05f;
        Drag.glisse = true;
        return new Rig(h, drag!, hero!, button!, cam!, canvas!);
    }

    /// <summary>Holds the pointer at (x0, y) and slides it right by <paramref name="length"/>, a quarter unit a frame.</summary>
    static void Slide(Rig rig, float x0, float y, float length)
    {
        Input.Press(rig.Screen(x0, y));
        rig.H.Step(3);
        // The press already stands at distance 0, so moves begin at a quarter unit: a length of 2
        // takes eight frames, one of 25 takes a hundred.
        for (float d = 0.25f; d <= length + 1e-3f; d += 0.25f)
        {
            Input.Move(rig.Screen(x0 + d, y));
            rig.H.Step(1);
        }
        rig.H.Step(3);
        Input.Release();
        rig.H.Step(1);
    }

    /// <summary>
    /// A text is due on passing 0 and then at each full step. With steps of 20, 25 units pass 0 and
    /// 20; with steps of 30, they pass only 0. Starting at 100 and sliding 2 more passes 0, 20, 40,
    /// 60, 80 and 100, which makes six.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 25f, 2)]     // a text past 0 and again past 20
    [InlineData(0, 0, 0f, 19f, 1)]
    [InlineData(1, 0, 0f, 25f, 1)]     // steps of 30
    [InlineData(1, 0, 0f, 31f, 2)]
    [InlineData(3, 0, 0f, 45f, 2)]     // steps of 40
    [InlineData(2, 0, 0f, 45f, 0)]     // no rewards at all
    [InlineData(0, 0, 100f, 2f, 6)]    // a scene that starts below the total catches up one text a step
    public void Rewards_come_at_each_threshold_of_the_slid_distance(int amelio, int nbgold, float totalBefore, float length, int texts)
    {
        using var rig = Build(amelio, nbgold);
        Drag.total = totalBefore;
        // The hero waits where the finger lands, five units above the button, so the button's
        // special area plays no part.
        rig.Hero.Transform.Position = new Vector3(-8f, 2f, -11);
        Slide(rig, -8f, 2f, length);
        Assert.Equal(totalBefore + length, Drag.total, 1);
        Assert.Equal(texts, rig.Texts);
        Assert.Equal(-8f + length, rig.Hero.Transform.Position.X, 2);
        Assert.Equal(-11f, rig.Hero.Transform.Position.Z);
    }

    /// <summary>
    /// Both presses fall inside the button's 2.15-unit box, so the finger's distance from the hero
    /// decides: 1.0 beside him takes hold, 1.3 does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.3f, false)]
    public void On_the_slow_button_only_a_finger_already_on_the_hero_slides_it(float beside, bool moves)
    {
        using var rig = Build();
        var b = rig.Button.Transform.Position;
        rig.Hero.Transform.Position = new Vector3(b.X, b.Y, -11);
        Input.Press(rig.Screen(b.X + beside, b.Y));
        rig.H.Step(4);
        Assert.Equal(moves ? b.X + beside : b.X, rig.Hero.Transform.Position.X, 3);
        // the button's area counts no distance
        Assert.Equal(0f, Drag.total);
    }

    [Fact]
    public void Without_the_slide_bonus_a_held_finger_does_nothing()
    {
        using var rig = Build();
        // Undoes what Build switched on; the same kind of slide must then move neither the hero
        // nor the total.
        Drag.glisse = false;
        Slide(rig, 2f, 2f, 3f);
        Assert.Equal(new Vector3(0, 0, -11), rig.Hero.Transform.Position);
        Assert.Equal(0f, Drag.total);
    }
}
