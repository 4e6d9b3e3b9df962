using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kessi.Platform;

/// <summary>
/// Marks a class-level field that keeps its value for the whole process on purpose (a cache of
/// generated art, an id counter that must stay unique); <see cref="StaticFields"/> leaves it alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class KeptAcrossRunsAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}

/// <summary>
/// The process-start values of every mutable class-level field of an assembly, and the one call
/// that puts them back. A field is mutable when it can be assigned, or when it is read-only but
/// holds a collection (its contents are restored in place). Taken when the assembly is first
/// used, before any of its code has run, so no value is ever a mid-run one.
/// </summary>
public sealed class StaticFields
{
    readonly List<(FieldInfo Field, object? Value)> fields = new();

    public Assembly Assembly { get; }
    public IReadOnlyList<FieldInfo> Covered { get; }

    /// <summary>The types whose class initialiser threw, with what it threw: they are left out of the record.</summary>
    public IReadOnlyList<(Type Type, Exception Error)> Broken { get; }

    StaticFields(Assembly assembly)
    {
        Assembly = assembly;
        var broken = new List<(Type, Exception)>();
        foreach (var t in Types(assembly))
        {
            // a type whose initialiser throws cannot be used whatever is done here; letting the
            // throw out of a module initialiser would make every type of the assembly unusable
            try { RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
            catch (TypeInitializationException e)
            {
                broken.Add((t, e.InnerException ?? e));
                continue;
            }
            foreach (var f in DeclaredStatics(t))
                if (IsMutableState(f)) fields.Add((f, Copy(f.GetValue(null))));
        }
        Covered = fields.Select(p => p.Field).ToList();
        Broken = broken;
    }

    /// <summary>Records the current values of the assembly's fields (call it first thing, from a module initialiser).</summary>
    public static StaticFields Capture(Assembly assembly) => new(assembly);

    /// <summary>Puts every covered field back to its recorded value.</summary>
    public void Restore()
    {
        foreach (var (f, v) in fields)
        {
            if (!f.IsInitOnly) f.SetValue(null, Copy(v));
            else Refill(f.GetValue(null), v);
        }
    }

    /// <summary>Types whose class-level fields are the program's own (compiler caches and open generics are not).</summary>
    public static IEnumerable<Type> Types(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.IsGenericTypeDefinition && !t.ContainsGenericParameters
                                       && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null
                                       && !t.Name.StartsWith('<'));

    public static IEnumerable<FieldInfo> DeclaredStatics(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
         .Where(f => !f.IsLiteral);

    /// <summary>Whether a field is state that a fresh run must not inherit.</summary>
    public static bool IsMutableState(FieldInfo f)
    {
        if (IsKept(f)) return false;
        if (!f.IsInitOnly) return true;
        var v = f.GetValue(null);
        return v is Array { Length: > 0 } || (v is IEnumerable && v is not string && !IsFrozen(v));
    }

    /// <summary>A collection that cannot be changed (a read-only wrapper, a collection expression's list).</summary>
    static bool IsFrozen(object v) =>
        v is not Array && (v is IList { IsReadOnly: true } || v is IDictionary { IsReadOnly: true }
                           || v.GetType().GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)
                                                                    && (bool)i.GetProperty("IsReadOnly")!.GetValue(v)!));

    /// <summary>Marked as kept, on the field itself or on the property or event it backs.</summary>
    public static bool IsKept(FieldInfo f)
    {
        if (f.GetCustomAttribute<KeptAcrossRunsAttribute>() != null) return true;
        var owner = f.DeclaringType!;
        // an auto-property's or a field-like event's backing field carries the member's name
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return owner.GetProperty(name, all)?.GetCustomAttribute<KeptAcrossRunsAttribute>() != null
               || owner.GetEvent(name, all)?.GetCustomAttribute<KeptAcrossRunsAttribute>() != null;
    }

    /// <summary>Collections are recorded and restored as copies, so a run never writes into the record.</summary>
    static object? Copy(object? v)
    {
        switch (v)
        {
            case null or string: return v;
            case Array a: return a.Clone();
            case IEnumerable when IsFrozen(v): return v;
            case IEnumerable e when v.GetType().GetConstructor([typeof(IEnumerable<>).MakeGenericType(ElementType(v.GetType()) ?? typeof(object))]) is { } ctor:
                return CopyWith(ctor, v);
            case IEnumerable:
                throw new NotSupportedException($"a class-level {v.GetType().Name} cannot be recorded; use a list, a set, a dictionary or an array");
            default: return v;
        }
    }

    static object CopyWith(ConstructorInfo ctor, object source)
    {
        var copy = ctor.Invoke([source]);
        // a dictionary or set keeps its comparer
        var comparer = source.GetType().GetProperty("Comparer");
        if (comparer != null && ctor.DeclaringType!.GetConstructor([ctor.GetParameters()[0].ParameterType, comparer.PropertyType]) is { } withComparer)
            copy = withComparer.Invoke([source, comparer.GetValue(source)]);
        return copy;
    }

    static Type? ElementType(Type t) =>
        t.GetInterfaces().Append(t).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
         ?.GetGenericArguments()[0];

    /// <summary>Restores a read-only collection's contents in place.</summary>
    static void Refill(object? target, object? recorded)
    {
        switch (target)
        {
            case Array a: Array.Copy((Array)recorded!, a, a.Length); return;
            case IList list:
                list.Clear();
                foreach (var x in (IEnumerable)recorded!) list.Add(x);
                return;
            case IDictionary d:
                d.Clear();
                foreach (DictionaryEntry x in (IDictionary)recorded!) d.Add(x.Key, x.Value);
                return;
            case null: return;
        }
        // sets, queues: Clear, then Add or Enqueue each recorded element
        var t = target.GetType();
        var element = ElementType(t)!;
        var add = t.GetMethod("Add", [element]) ?? t.GetMethod("Enqueue", [element])
                  ?? throw new NotSupportedException($"cannot refill a class-level {t.Name}");
        t.GetMethod("Clear", Type.EmptyTypes)!.Invoke(target, null);
        foreach (var x in (IEnumerable)recorded!) add.Invoke(target, [x]);
    }
}
