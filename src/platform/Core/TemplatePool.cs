using System.Linq.Expressions;
using System.Reflection;

namespace Kessi.Platform;

/// <summary>
/// Marks a component field that a copy keeps for itself (a buffer, a list of its own running
/// work): a reused copy keeps its own object, cleared by its reset, and never takes the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OwnBufferAttribute : Attribute { }

/// <summary>
/// The kept copies of one template (see <see cref="GameObject.PoolCopies"/>). A destroyed copy
/// waits here switched off; the next copy of the template is this one, set back to the template's
/// state field by field, so that it cannot be told from a new one: effects and floating texts that
/// come every few seconds then make no garbage.
/// </summary>
internal sealed class TemplatePool
{
    readonly GameObject template;
    readonly Stack<GameObject> free = new();

    public TemplatePool(GameObject template)
    {
        this.template = template;
        // compiled now, while the scene is made, not at the first reuse in play
        PrepareCopiers(template);
    }

    static void PrepareCopiers(GameObject go)
    {
        foreach (var c in go.components) CopierOf(c.GetType());
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareCopiers(children[i].GameObject);
    }

    public int FreeCount => free.Count;

    /// <summary>A kept copy set back to the template's state, or null when there is none to use.</summary>
    public GameObject? TakeFree()
    {
        while (free.Count > 0)
        {
            var copy = free.Pop();
            var entry = copy.pooledCopy!;
            entry.Free = false;
            // a copy taken down with its scene, or changed in shape while in use, is not kept
            if (copy.destroyed) continue;
            if (!SameShape(template, copy))
            {
                copy.pooledCopy = null;
                GameObject.Destroy(copy);
                continue;
            }
            copy.uses++;
            Reset(template, copy, entry.Map, root: true);
            copy.scene?.MoveTreeToEnd(copy);
            return copy;
        }
        return null;
    }

    /// <summary>Keeps a copy instead of destroying it; false when it must really go (its template is gone).</summary>
    public bool Keep(GameObject copy, Engine engine)
    {
        if (template.destroyed || copy.destroyed) return false;
        if (copy.ActiveInHierarchy) Lifecycle.Deactivate(copy);
        // what a destroyed object is told and loses, without being marked destroyed
        GoingAway(copy, engine);
        copy.SetActiveSilently(false);
        if (copy.Transform.Parent != null) copy.Transform.SetParent(null, false);
        Shelve(copy);
        return true;
    }

    /// <summary>Makes copies up to <paramref name="count"/> kept ones: switched off, nothing run on them.</summary>
    public void Fill(int count, Engine engine)
    {
        while (free.Count < count)
        {
            var copy = engine.MakeCopy(template, null);
            copy.SetActiveSilently(false);
            PrepareBuffers(copy);
            Shelve(copy);
        }
    }

    static void PrepareBuffers(GameObject go)
    {
        foreach (var c in go.components) c.PrepareBuffers();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareBuffers(children[i].GameObject);
    }

    // a kept copy stays in the scene's lists, switched off: no phase runs it, and its use again grows no list
    void Shelve(GameObject copy)
    {
        copy.uses++;
        copy.pooledCopy!.Free = true;
        free.Push(copy);
    }

    static void GoingAway(GameObject go, Engine engine)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b)
            {
                b.CancelInvoke();
                try { b.OnDestroy(); } catch (Exception e) { engine.ReportError(b, e); }
            }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) GoingAway(children[i].GameObject, engine);
    }

    static bool SameShape(GameObject t, GameObject c)
    {
        if (t.components.Count != c.components.Count || t.Transform.ChildCount != c.Transform.ChildCount) return false;
        for (int i = 0; i < t.components.Count; i++)
            if (t.components[i].GetType() != c.components[i].GetType()) return false;
        for (int i = 0; i < t.Transform.ChildCount; i++)
            if (!SameShape(t.Transform.GetChild(i).GameObject, c.Transform.GetChild(i).GameObject)) return false;
        return true;
    }

    static void Reset(GameObject t, GameObject c, Dictionary<object, object> map, bool root)
    {
        c.Name = t.Name;
        c.Tag = t.Tag;
        // the copy itself is switched on by Instantiate once it is placed
        if (!root) c.SetActiveSilently(t.ActiveSelf);
        c.Transform.LocalPosition = t.Transform.LocalPosition;
        c.Transform.LocalRotation = t.Transform.LocalRotation;
        c.Transform.LocalScale = t.Transform.LocalScale;
        for (int i = 0; i < t.components.Count; i++)
        {
            var from = t.components[i];
            var to = c.components[i];
            CopierOf(from.GetType())(from, to, map);
            to.ResetAfterClone(reused: true);
        }
        for (int i = 0; i < t.Transform.ChildCount; i++)
            Reset(t.Transform.GetChild(i).GameObject, c.Transform.GetChild(i).GameObject, map, root: false);
    }

    // ---- the field copiers -----------------------------------------------------------------

    delegate void Copier(Component from, Component to, Dictionary<object, object> map);

    [KeptAcrossRuns("compiled field copiers, made once per component type")]
    static readonly Dictionary<Type, Copier> copiers = new();

    static Copier CopierOf(Type t)
    {
        lock (copiers)
        {
            if (!copiers.TryGetValue(t, out var c)) copiers[t] = c = Build(t);
            return c;
        }
    }

    /// <summary>
    /// A copier of every field of a component type as Instantiate copies it: values as they are,
    /// references into the template's tree to the copy's own, lists and arrays refilled in place
    /// (the copy keeps its own), anything else shared. Compiled, so a reset boxes nothing.
    /// </summary>
    static Copier Build(Type t)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(from, t)), Expression.Assign(d, Expression.Convert(to, t)) };
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(OwnBufferAttribute))) continue;
                var sf = Expression.Field(s, f);
                var df = Expression.Field(d, f);
                var ft = f.FieldType;
                if (ft.IsValueType)
                {
                    // a read-only value never changes after the copy was made from the template
                    if (!f.IsInitOnly) body.Add(Expression.Assign(df, sf));
                    continue;
                }
                Expression value;
                if (ft.IsArray && ft.GetArrayRank() == 1)
                    value = Expression.Call(typeof(TemplatePool).GetMethod(nameof(RefillArray), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(ft.GetElementType()!), sf, df, map);
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    value = Expression.Call(typeof(TemplatePool).GetMethod(nameof(RefillList), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(ft.GetGenericArguments()[0]), sf, df, map);
                else
                    value = Expression.Convert(Expression.Call(typeof(TemplatePool).GetMethod(nameof(Element), BindingFlags.Static | BindingFlags.NonPublic)!,
                        Expression.Convert(sf, typeof(object)), map), ft);
                // a read-only list or array is refilled in place; a read-only reference stays as the copy was made
                if (f.IsInitOnly) { if (value is MethodCallExpression) body.Add(value); }
                else body.Add(Expression.Assign(df, value));
            }
        return Expression.Lambda<Copier>(Expression.Block([s, d], body), from, to, map).Compile();
    }

    static object? Element(object? v, Dictionary<object, object> map)
    {
        if (v == null || v is string) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        // a list or an array held as something more general: copied as Instantiate does
        return v is Array || Engine.IsList(v) ? Engine.CopyValue(v, map) : v;
    }

    static T[]? RefillArray<T>(T[]? from, T[]? own, Dictionary<object, object> map)
    {
        if (from == null) return null;
        if (own == null || own == from || own.Length != from.Length) return (T[]?)Engine.CopyValue(from, map);
        if (typeof(T).IsValueType) from.AsSpan().CopyTo(own);
        else for (int i = 0; i < from.Length; i++) own[i] = (T)Element(from[i], map)!;
        return own;
    }

    static List<T>? RefillList<T>(List<T>? from, List<T>? own, Dictionary<object, object> map)
    {
        if (from == null) return null;
        if (own == null || own == from) return (List<T>?)Engine.CopyValue(from, map);
        own.Clear();
        if (typeof(T).IsValueType) own.AddRange(from);
        else for (int i = 0; i < from.Count; i++) own.Add((T)Element(from[i], map)!);
        return own;
    }
}

/// <summary>What a copy made from a pooled template remembers: its pool, how it maps the template's tree, and whether it waits there.</summary>
internal sealed class PooledCopy(TemplatePool pool, Dictionary<object, object> map)
{
    public readonly TemplatePool Pool = pool;
    public readonly Dictionary<object, object> Map = map;
    public bool Free;
}
