using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.Menus;

/// <summary>Finding and pressing the menus' buttons the way a player does, and ending attempts.</summary>
public static class MenuKit
{
    /// <summary>The main menu, signed in to the local game service (so no error message covers it).</summary>
    public static GameHarness SignedIn(string? lang = null, bool dev = false)
    {
        var h = new GameHarness(new GameOptions { Lang = lang, Dev = dev });
        h.Step(2);
        Assert.True(PlayGamesScript.lesuccess);
        return h;
    }

    public static T Find<T>(GameHarness h) where T : Component => h.Engine.Scenes.Active!.AllComponents.OfType<T>().Single();

    /// <summary>The one button on screen bound to <paramref name="handler"/>.</summary>
    public static Button Button(GameHarness h, string handler)
    {
        var list = new List<Button>();
        h.Engine.FindObjectsOfType(list, includeInactive: false);
        return list.Single(b => b.HandlerName == handler && b.IsActiveAndEnabled);
    }

    public static void Press(GameHarness h, string handler) =>
        h.Tap(Button(h, handler).GetComponent<UiElement>()!.ScreenRect.Center);

    public static void Key(string name)
    {
        Input.Key(name);
        Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: name));
    }

    /// <summary>Puts the hero on a rock of the course; the bookkeeping follows after the death sequence.</summary>
    public static void Crash(GameHarness h)
    {
        var colliders = new List<Collider2D>();
        h.Run.Root.GetComponentsInChildren(colliders, includeInactive: false);
        var rock = colliders.First(c => c.GameObject.Tag == "Asteroid").Transform.Position;
        h.Run.Hero.Transform.Position = new Vector3(rock.X, rock.Y, h.Run.Hero.Transform.Position.Z);
        // the contact is seen at the next physics step, which a frame may not hold
        Assert.True(h.RunUntil(() => Player.dead, 10));
    }

    public static SurvivalSwitch Switch(GameHarness h) => Find<SurvivalSwitch>(h);

    /// <summary>Crashes and waits for the results panel.</summary>
    public static void DieAndWaitForResults(GameHarness h)
    {
        Crash(h);
        Assert.True(h.RunUntil(() => Switch(h).ResultsShowing, 600));
    }
}
