/*
 * Builds objects for the scene builders in one call: a GameObject is made under a parent, placed,
 * given its component and returned as that component, so the caller can set what remains. Obj is
 * the base of the other builders, and Label and Picture go through Ui, so a change to either
 * reaches sprites, canvases and interface elements alike. Interface positions count from an
 * anchor, for which the named vectors at the end serve.
 */
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game.Scenes;

/// <summary>Small helpers the scene builders use to lay out objects the way a scene file would.</summary>
public static class SceneKit
{
    /// <summary>
    /// Coordinates are local to the parent, so the object moves along with it; a null tag leaves
    /// the new object's own tag alone.
    /// </summary>
    public static GameObject Obj(string name, Transform? parent = null, float x = 0, float y = 0, float z = 0, string? tag = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        if (tag != null) go.Tag = tag;
        return go;
    }

    /// <summary>
    /// The scale applies to x and y, while z stays 1 so that the depth of children is not
    /// stretched.
    /// </summary>
    public static SpriteRenderer SpriteObj(string name, Sprite sprite, Transform? parent, float x, float y, float z = 0,
        float scale = 1f, int order = 0, string? tag = null)
    {
        var go = Obj(name, parent, x, y, z, tag);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    public static Canvas CanvasObj(string name, Transform? parent = null, int sortOrder = 0)
    {
        var go = Obj(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An interface element under <paramref name="parent"/>: anchor and pivot 0..1 from the top-left, sizes in canvas units.</summary>
    public static UiElement Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Obj(name, parent);
        var e = go.AddComponent<UiElement>();
        e.Anchor = anchor;
        // Without a pivot the element hangs by the same point it is anchored to: anchored to
        // Bottom, its own bottom edge meets the parent's, and the position then shifts it.
        e.Pivot = pivot ?? anchor;
        e.Position = position;
        e.Size = size;
        return e;
    }

    /// <summary>
    /// Sets no anchor, position or size: the element follows its parent, less the inset.
    /// </summary>
    public static UiElement Stretch(string name, Transform parent, float inset = 0)
    {
        var go = Obj(name, parent);
        var e = go.AddComponent<UiElement>();
        e.Stretch = true;
        e.Inset = inset;
        return e;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 36, TextAlign align = TextAlign.Center, Color? color = null, Vector2? pivot = null)
    {
        var e = Ui(name, parent, anchor, position, size, pivot);
        var t = e.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        return t;
    }

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite,
        Color? color = null, Vector2? pivot = null)
    {
        var e = Ui(name, parent, anchor, position, size, pivot);
        var i = e.GameObject.AddComponent<Image>();
        i.Sprite = sprite;
        i.Color = color ?? Color.White;
        return i;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Y runs downwards, so Bottom is (0.5, 1) and an element is lifted off the bottom edge by a
    /// negative y, as in V(0, -34).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0),
        Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f),
        BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}
