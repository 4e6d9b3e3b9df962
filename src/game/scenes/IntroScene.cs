using System.Numerics;
using Kessi.Game.Art;
using Kessi.Game.Scenery;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Scenes;

/// <summary>
/// The intro before the first level: the sun of Ulvar's system bursts behind a white glare that
/// fades through yellow and orange; its fragments fly out past Kessi while the view shakes.
/// </summary>
public static class IntroScene
{
    public static void Build()
    {
        RunContext.Enter(RunContext.ForScene(RunContext.IntroScene));
        Obj("Traduction").AddComponent<TraductionHost>();
        var camObj = Obj("Main Camera", null, 0, 0, -25);
        var cam = camObj.AddComponent<Camera>();
        SpaceScenery.AddToMenu(null, cam, 0, -6.8f, 3.2f, 0.3f);

        // the dying sun: a hot core in a wide glow, and the shock ring leaving it
        var sun = Obj("Sun", null, 3.6f, 0.6f, 10);
        SpriteObj("glow", SpriteCatalog.Get("glow_soft"), sun.Transform, 0, 0, 0, 9f, 10).Color = new Color(1f, 0.55f, 0.15f, 0.8f);
        SpriteObj("core", SpriteCatalog.Get("glow_soft"), sun.Transform, 0, 0, -0.1f, 3.2f, 11).Color = new Color(1f, 0.92f, 0.7f, 1f);
        var ring = SpriteObj("ring", SpriteCatalog.Get("ring"), sun.Transform, 0, 0, -0.2f, 1f, 12);
        ring.Color = new Color(1f, 0.75f, 0.4f, 0.7f);
        ring.GameObject.AddComponent<ShockRing>();

        // the fragments of the dead planets fly out from the burst
        var rng = new Random(101);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + 0.3f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var piece = SpriteObj("fragment" + i, SpriteCatalog.Get("fragment" + (i % SpriteCatalog.FragmentCount)), null,
                3.6f + dir.X * 1.2f, 0.6f + dir.Y * 1.2f, 5, AsteroidBelt.Range(rng, 0.5f, 0.9f), 20);
            var drift = piece.GameObject.AddComponent<ParralaxItem>();
            drift.minDirection = dir * 0.5f;
            drift.maxDirection = dir * 0.9f;
            drift.rotationSpeed = AsteroidBelt.Range(rng, -40f, 40f);
            drift.seed = i + 1;
        }

        // Kessi, alone, in the foreground
        var hero = SpriteObj("Kessi", SpriteCatalog.Get("hero" + SkinIndex()), null, -4.2f, -1.2f, 0, 0.62f, 30);
        var drift2 = hero.GameObject.AddComponent<ParralaxItem>();
        drift2.minDirection = drift2.maxDirection = new Vector3(-0.12f, 0.04f, 0);

        // the glare over everything, and its rumble
        var glare = SpriteObj("FadeIn", SpriteCatalog.Get("white"), null, 0, 0, -20, 1f, 100);
        // wider than the view, so the shake never shows its edge
        glare.Size = new Vector2(26f / glare.Sprite!.WorldSize.X, 15f / glare.Sprite.WorldSize.Y);
        var source = glare.GameObject.AddComponent<AudioSource>();
        source.Clip = Audio.Load("ExplosionBonusNiveau");
        glare.GameObject.AddComponent<FadeIn>().camTransform = camObj.Transform;

        Skip();
        MenuScene.BuildLoadingOverlay(shown: true);
        AppPaused.AddTo(null);
    }

    /// <summary>The Skip button in the corner, shown once the intro has been seen.</summary>
    static void Skip()
    {
        var canvas = CanvasObj("SkipCanvas", null, 10);
        var skip = canvas.GameObject.AddComponent<IntroSkip>();
        var button = MenuUi.TextButton("passer", canvas.Transform, BottomRight, V(-40, -36), V(320, 110), MenuUi.Look.Secondary,
            skip.passer, nameof(IntroSkip.passer), out var caption, 46, BottomRight);
        LocalLabel.On(caption, () => CardTexts.Skip.Now);
        skip.bouton = button.GameObject;
        button.GameObject.SetActive(false);
    }

    static int SkinIndex()
    {
        int skin = int.TryParse(GPG_CloudSaveSystem.saveskinactif, out var s) ? s : 0;
        return Math.Clamp(skin, 0, SpriteCatalog.HeroSkinCount - 1);
    }
}
