/*
 * Walks the desktop assembly by reflection and fails with the names of static fields that can be
 * reassigned, being neither const nor readonly, unless they carry KeptAcrossRunsAttribute.
 */
using System.Reflection;
using Kessi.Platform;

namespace Kessi.Desktop.Tests;

public class StaticsTests
{
    [Fact]
    public void The_desktops_class_level_fields_a_game_could_change_are_each_kept_for_a_reason()
    {
        // as the game's own (its tests hold the game and the engine to the same rule)
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // An attribute on an auto-property is not on its backing field, so for a field named like
        // <Name>k__BackingField the property Name is looked up and asked instead.
        bool Kept(FieldInfo f) =>
            f.IsDefined(typeof(KeptAcrossRunsAttribute))
            || (f.Name.StartsWith('<') && f.DeclaringType!.GetProperty(f.Name[1..f.Name.IndexOf('>')], statics)?.IsDefined(typeof(KeptAcrossRunsAttribute)) == true);
        // Types with '<' in their name are generated by the compiler, for lambdas for instance,
        // and are left out.
        var unkept = typeof(App).Assembly.GetTypes().Where(t => !t.FullName!.Contains('<'))
            .SelectMany(t => t.GetFields(statics).Where(f => !f.IsLiteral && !f.IsInitOnly && !Kept(f)).Select(f => $"{t.FullName}.{f.Name}"));
        Assert.Empty(unkept);
    }
}
