/*
 * Builds a small assembly in memory with one type that initialises normally and one whose
 * initialiser throws, then hands it to StaticFields.Capture. The test expects the failure to be
 * listed in the record's Broken, the healthy field to be in Covered, and Restore to put that field
 * back to the value it had at capture.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kessi.Platform.Tests;

public class StaticFieldsTests
{
    /// <summary>An assembly with a type holding a counter set to 5 at start and a type whose initialiser throws.</summary>
    static (Assembly Assembly, FieldInfo Counter) OneGoodOneBrokenType()
    {
        // The random suffix gives every call its own assembly name, and RunAndCollect lets the
        // runtime unload the assembly once nothing refers to it.
        var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("statics-fixture-" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.RunAndCollect);
        var module = asm.DefineDynamicModule("m");

        var good = module.DefineType("Good", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var counter = good.DefineField("counter", typeof(int), FieldAttributes.Public | FieldAttributes.Static);
        var il = good.DefineTypeInitializer().GetILGenerator();
        il.Emit(OpCodes.Ldc_I4_5);
        il.Emit(OpCodes.Stsfld, counter);
        il.Emit(OpCodes.Ret);

        var bad = module.DefineType("Broken", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        bad.DefineField("table", typeof(int[]), FieldAttributes.Public | FieldAttributes.Static);
        il = bad.DefineTypeInitializer().GetILGenerator();
        il.Emit(OpCodes.Ldstr, "a duplicated entry");
        il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
        il.Emit(OpCodes.Throw);

        // The field is looked up again on the finished type, because the builder's own field
        // object cannot read or write values.
        var goodType = good.CreateType();
        // Creating the type does not run its initialiser, so nothing throws until the type is
        // first initialised.
        bad.CreateType();
        return (asm, goodType.GetField("counter")!);
    }

    [Fact]
    public void A_type_whose_initialiser_throws_is_left_out_and_the_others_are_still_recorded()
    {
        // taken from a module initialiser: one broken type must not make the whole assembly unusable
        var (asm, counter) = OneGoodOneBrokenType();
        var record = StaticFields.Capture(asm);
        var (type, error) = Assert.Single(record.Broken);
        Assert.Equal("Broken", type.Name);
        Assert.Equal("a duplicated entry", Assert.IsType<InvalidOperationException>(error).Message);

        Assert.Contains(counter, record.Covered);
        // The 9 is written after the capture, so the 5 below can only come from Restore.
        counter.SetValue(null, 9);
        record.Restore();
        Assert.Equal(5, counter.GetValue(null));
    }
}
