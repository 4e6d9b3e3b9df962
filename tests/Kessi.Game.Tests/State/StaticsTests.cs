using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Kessi.Platform;

namespace Kessi.Game.Tests.State;

[Collection("statics")]
public class StaticsTests
{
    static readonly Assembly[] Assemblies = [typeof(GameStatics).Assembly, typeof(Engine).Assembly];

    /// <summary>The class-level fields of the game's assemblies as a process that has done nothing else sees them.</summary>
    static Dictionary<string, string> FreshValues()
    {
        var context = new AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            var fresh = new Dictionary<string, string>();
            foreach (var a in Assemblies)
            {
                var copy = context.LoadFromAssemblyPath(a.Location);
                foreach (var t in StaticFields.Types(copy))
                {
                    RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                    foreach (var f in StaticFields.DeclaredStatics(t)) fresh[Key(f)] = Show(f.GetValue(null));
                }
            }
            return fresh;
        }
        finally { context.Unload(); }
    }

    static string Key(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>A value as text: plain values in full, collections element by element, objects by type.</summary>
    static string Show(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum || v.GetType().Namespace == "System.Numerics" => v.ToString()!,
        // other values by their fields: their own text may need a running game (a text in the current language)
        ValueType => "(" + string.Join(", ", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => Show(f.GetValue(v)))) + ")",
        _ => "<" + v.GetType().FullName + ">",
    };

    /// <summary>Changes a field the way a run would: another value, another object, other contents.</summary>
    static void Disturb(FieldInfo f)
    {
        var v = f.GetValue(null);
        var t = f.FieldType;
        if (f.IsInitOnly)
        {
            switch (v)
            {
                case Array a when a.Length > 0: Array.Clear(a); break;
                case IList l when l.Count > 0: l.Clear(); break;
                case IList l when !l.IsFixedSize && Stand(l.GetType().GetGenericArguments()[0]) is { } x: l.Add(x); break;
                case IDictionary d: d.Clear(); break;
                default: v?.GetType().GetMethod("Clear", Type.EmptyTypes)?.Invoke(v, null); break;
            }
            return;
        }
        object? other = v switch
        {
            bool b => !b,
            int i => i + 7,
            long l => l + 7,
            float x => x + 1.5f,
            double d => d + 1.5,
            string s => s + "~",
            System.Numerics.Vector2 p => p + System.Numerics.Vector2.One,
            System.Numerics.Vector3 p => p + System.Numerics.Vector3.One,
            null when t == typeof(string) => "~",
            null => Stand(t),
            _ when t.IsValueType => RuntimeHelpers.GetUninitializedObject(t) is var z && !Equals(z, v) ? z : v,
            _ => null,
        };
        f.SetValue(null, other);
    }

    /// <summary>Some object of a type, made without running its constructor; null where none can be.</summary>
    static object? Stand(Type t) =>
        t.IsValueType ? Activator.CreateInstance(t)
        : t.IsClass && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(string) ? RuntimeHelpers.GetUninitializedObject(t)
        : null;

    [Fact]
    public void Every_class_level_field_comes_back_to_its_process_start_value_after_a_run_disturbed_it()
    {
        // a class initialiser that throws leaves its type out of the record (and only its type unusable)
        Assert.Empty(GameStatics.Broken.Select(b => $"{b.Type.FullName}: {b.Error.Message}"));
        var fresh = FreshValues();
        var covered = GameStatics.Covered.ToHashSet();
        var all = Assemblies.SelectMany(StaticFields.Types).SelectMany(StaticFields.DeclaredStatics).ToList();

        // a field is either restored or kept on purpose; nothing is left to chance
        var unaccounted = all.Where(f => !covered.Contains(f) && !StaticFields.IsKept(f) && StaticFields.IsMutableState(f)).Select(Key);
        Assert.Empty(unaccounted);

        foreach (var f in covered) Disturb(f);
        GameStatics.ResetAll();

        var wrong = covered.Where(f => fresh[Key(f)] != Show(f.GetValue(null)))
                           .Select(f => $"{Key(f)}: {Show(f.GetValue(null))} instead of {fresh[Key(f)]}").ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_reset_gives_each_run_its_own_collections()
    {
        _ = new Engine();
        GameStatics.ResetAll();
        Player.bonus.Add(new GameObject("taken"));
        GameStatics.ResetAll();
        Assert.Empty(Player.bonus);
        // and the recorded start value itself was not the list the run wrote into
        Player.bonus.Add(new GameObject("taken again"));
        GameStatics.ResetAll();
        Assert.Empty(Player.bonus);
    }

    /// <summary>The tables the art is made from, read on other threads while a window start boots.</summary>
    public static TheoryData<Type, string> ArtTables => new()
    {
        { typeof(Kessi.Game.Art.SpriteCatalog), "makers" },
        { typeof(Kessi.Game.Art.SpriteCatalog), "aliases" },
        { typeof(Kessi.Game.Art.SceneryCatalog), "makers" },
        { typeof(Kessi.Game.Art.SoundSynth), "Entries" },
    };

    [Theory]
    [MemberData(nameof(ArtTables))]
    public void A_reset_leaves_alone_the_tables_the_art_is_made_from_beside_the_boot(Type owner, string name)
    {
        // a window start draws the art on other threads while the boot resets the class-level
        // state: a table emptied and filled again under them lacks names for a moment, and the
        // start crashes ("Unknown sound", "the given key was not present")
        var table = (IDictionary)owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        var key = "~not a name";
        var any = table.Values.Cast<object>().First();
        table[key] = any;
        try
        {
            GameStatics.ResetAll();
            Assert.True(table.Contains(key), $"{owner.Name}.{name} was emptied and filled again by the reset");
            Assert.Same(table, owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null));
        }
        finally { table.Remove(key); }
    }
}
