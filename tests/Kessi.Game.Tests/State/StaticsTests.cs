using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Kessi.Platform;

namespace Kessi.Game.Tests.State;

public class StaticsTests
{
    /// <summary>
    /// The class-level fields a game could change that no engine holds: static, neither read-only
    /// nor constant (an auto-property's backing field included), in the program's own types (the
    /// compiler's lambda caches are not counted), without a reason to outlive a game.
    /// </summary>
    public static IEnumerable<string> UnkeptStatics(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            if (t.FullName!.Contains('<')) continue;
            foreach (var f in t.GetFields(statics))
                if (!f.IsLiteral && !f.IsInitOnly && !IsKept(f)) yield return $"{t.FullName}.{f.Name}";
        }
    }

    /// <summary>Marked on the field itself, or on the property or event whose backing field it is.</summary>
    static bool IsKept(FieldInfo f)
    {
        if (f.IsDefined(typeof(KeptAcrossRunsAttribute))) return true;
        if (!f.Name.StartsWith('<')) return false;
        var name = f.Name[1..f.Name.IndexOf('>')];
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var owner = f.DeclaringType!;
        return owner.GetProperty(name, statics)?.IsDefined(typeof(KeptAcrossRunsAttribute)) == true
               || owner.GetEvent(name, statics)?.IsDefined(typeof(KeptAcrossRunsAttribute)) == true;
    }

    [Fact]
    public void Every_class_level_field_a_game_could_change_is_a_cache_a_counter_or_a_threads_current_game()
    {
        // each is listed, with why, in the code map
        Assert.Empty(UnkeptStatics(typeof(Engine).Assembly).Concat(UnkeptStatics(typeof(GameApp).Assembly)));
        // and the rule sees a field that breaks it: a plain static of a type made here
        Assert.Equal([$"{typeof(Unkept).FullName}.count", $"{typeof(Unkept).FullName}.<Shown>k__BackingField"],
                     UnkeptStatics(typeof(StaticsTests).Assembly).Where(n => n.StartsWith(typeof(Unkept).FullName!)).OrderDescending());
    }

#pragma warning disable CS0169, CS0649 // read by reflection only
    static class Unkept
    {
        static int count;
        [KeptAcrossRuns("a test's own")] static int kept;
        static string Shown { get; set; } = "";
        [KeptAcrossRuns("a test's own")] static string KeptShown { get; set; } = "";
        static readonly List<int> table = new();
        const int Limit = 3;
    }
#pragma warning restore CS0169, CS0649

    [Fact]
    public void Every_class_initialiser_of_the_game_runs_on_a_thread_without_a_game()
    {
        // a class is first used on any thread (a worker, the art's loader): its initialiser must not
        // read a game's state, and a fresh copy of the assemblies has every initialiser still to run
        var context = new AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            var broken = new List<string>();
            var loader = new Thread(() =>
            {
                foreach (var a in new[] { typeof(Engine).Assembly, typeof(GameApp).Assembly })
                    foreach (var t in context.LoadFromAssemblyPath(a.Location).GetTypes())
                    {
                        if (t.ContainsGenericParameters) continue;
                        try { RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
                        catch (TypeInitializationException e) { broken.Add($"{t.FullName}: {e.InnerException?.Message}"); }
                    }
            });
            loader.Start();
            loader.Join();
            Assert.Empty(broken);
        }
        finally { context.Unload(); }
    }

    [Fact]
    public void A_reset_gives_each_run_its_own_collections()
    {
        _ = new Engine();
        Player.bonus.Add(new GameObject("taken"));
        GameStatics.ResetAll();
        Assert.Empty(Player.bonus);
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
        // a window start draws the art on other threads while the boot resets the game's state: a
        // table emptied and filled again under them lacks names for a moment, and the start crashes
        // ("Unknown sound", "the given key was not present")
        _ = new Engine();
        var table = (IDictionary)owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        int before = table.Count;
        var kept = table.Values.Cast<object>().First();
        GameStatics.ResetAll();
        Assert.Equal(before, table.Count);
        Assert.Same(table, owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null));
        Assert.Same(kept, table.Values.Cast<object>().First());
    }
}
