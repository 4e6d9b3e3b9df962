/*
 * Tests the binary save file that holds a name, a health and a gros value. One test starts two
 * games on the same folder and checks that the second reads what the first wrote. The other feeds
 * Load a series of malformed files, which Write produces from the case's name, with Record
 * assembling the NRBF bytes by hand. Load fills the loaded fields while save writes from a
 * separate set, so a test can see that a refused file left the former alone and that the next save
 * repairs the file.
 */
using System.Text;
using Kessi.Platform;

namespace Kessi.Game.Tests;

public class LocalSaveFileTests
{
    static string FileIn(GameHarness h) => Path.Combine(h.DataDir, Save.FileName);

    /// <summary>
    /// Expects the values a first start writes by itself; a test that saves on its own must set the
    /// same three before calling this.
    /// </summary>
    static void AssertGoodFile(string path)
    {
        var record = Save.Read(path, out var problem);
        Assert.Null(problem);
        Assert.Equal(("lo", 5, 3), (record!.name, record.health, record.gros));
    }

    [Fact]
    public void The_first_start_writes_the_record_and_the_second_reads_it_back()
    {
        using var first = new GameHarness();
        first.Step(2);
        AssertGoodFile(FileIn(first));
        var save = GameObject.FindObjectOfType<Save>()!;
        // nothing to read the first time
        Assert.Equal(("", 0, 0), (save.loadedName, save.loadedHealth, save.loadbonusgros));

        using var second = new GameHarness(dataDir: first.DataDir);
        second.Step(2);
        // Looked up again because the earlier Save belongs to the first game and keeps its empty
        // loaded values.
        save = GameObject.FindObjectOfType<Save>()!;
        Assert.Equal(("lo", 5, 3), (save.loadedName, save.loadedHealth, save.loadbonusgros));
        Assert.Null(save.LoadProblem);
    }

    /// <summary>A hand-written NRBF class record: the header, a library, the class with its member names and type codes, the values.</summary>
    static byte[] Record(string typeName, (string Name, byte Type, byte? Primitive, Action<BinaryWriter> Value)[] members)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        // The ids must agree across records: the header names object 1 as the root, which is the
        // class below, and the class ends its type information with library id 2, declared on the
        // next line. BinaryWriter's little-endian integers and length-prefixed strings are the
        // encoding NRBF uses.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write("Kessi.Game");
        w.Write((byte)5); w.Write(1); w.Write(typeName); w.Write(members.Length);
        // The format wants the names, the type codes and the primitive codes as three separate
        // runs, not member by member. A primitive code is present only for a member that has one.
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write(m.Type);
        foreach (var m in members) if (m.Primitive is byte p) w.Write(p);
        w.Write(2);
        foreach (var m in members) m.Value(w);
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// A string member is a record of its own with an object id, 3 here, since 1 and 2 are taken by
    /// the class and the library. An integer is written bare, its width told by the primitive code:
    /// 8 for 32 bits, 9 for 64.
    /// </summary>
    static readonly (string, byte, byte?, Action<BinaryWriter>) Name = ("name", 1, null, w => { w.Write((byte)6); w.Write(3); w.Write("mallory"); });
    static (string, byte, byte?, Action<BinaryWriter>) Int(string name, int v) => (name, 0, 8, w => w.Write(v));

    public static TheoryData<string> Unreadable => new()
    {
        "another class", "members in another order", "a fourth member", "health as a string", "health as a boxed object",
        "gros as a 64-bit integer", "a string as the root", "an array of two billion as the root", "truncated", "random bytes",
        "empty", "100 MB",
    };

    static void Write(string path, string how)
    {
        // These values differ from the ones the test puts in the fields beforehand, so anything
        // leaking out of a refused file would show.
        byte[] good = Save.Encode(new Save.PlayerClass { name = "mallory", health = 77, gros = 66 });
        byte[] bytes = how switch
        {
            "another class" => Record("Save+EnemyClass", [Name, Int("health", 77), Int("gros", 66)]),
            "members in another order" => Record(Save.RecordTypeName, [Int("health", 77), Name, Int("gros", 66)]),
            "a fourth member" => Record(Save.RecordTypeName, [Name, Int("health", 77), Int("gros", 66), Int("armour", 1)]),
            "health as a string" => Record(Save.RecordTypeName, [Name, ("health", 1, null, w => { w.Write((byte)6); w.Write(4); w.Write("77"); }), Int("gros", 66)]),
            // typed Object, the value a primitive record of its own
            "health as a boxed object" => Record(Save.RecordTypeName, [Name, ("health", 2, null, w => { w.Write((byte)8); w.Write((byte)8); w.Write(77); }), Int("gros", 66)]),
            "gros as a 64-bit integer" => Record(Save.RecordTypeName, [Name, Int("health", 77), ("gros", 0, 9, w => w.Write(66L))]),
            "a string as the root" => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'l', (byte)'o', 11],
            // ArraySinglePrimitive of int.MaxValue Int32s, then nothing: no value may be allocated from the claim
            "an array of two billion as the root" => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 15, 1, 0, 0, 0, 255, 255, 255, 127, 8, 1, 2, 3],
            "truncated" => good[..(good.Length / 2)],
            "random bytes" => RandomBytes(4096),
            "empty" => [],
            _ => [],
        };
        // The file opens with a valid record, so decoding its start would succeed; the excess
        // length is what makes it wrong. SetLength grows it without writing 100 MB from memory.
        if (how == "100 MB")
        {
            using var fs = File.Create(path);
            fs.Write(good);
            fs.SetLength(100L * 1024 * 1024);
        }
        else File.WriteAllBytes(path, bytes);
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(17).NextBytes(b);
        b[0] = 0; // even with a header's first byte
        return b;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_not_the_record_takes_the_failure_path_and_is_replaced_by_a_good_one(string how)
    {
        using var h = new GameHarness(load: false);
        var path = FileIn(h);
        Write(path, how);
        var go = new GameObject("Save");
        var save = go.AddComponent<Save>();
        (save.loadedName, save.loadedHealth, save.loadbonusgros) = ("kept", 1, 2);

        // Counted for this thread alone, so tests running in parallel do not disturb it. The limit
        // is 1 MiB, against a 100 MB file and an array that claims about 8 GB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        save.Load();
        // bounded memory: nothing near the size of the file or of what it claims to hold
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(("kept", 1, 2), (save.loadedName, save.loadedHealth, save.loadbonusgros));
        Assert.NotNull(save.LoadProblem);

        (save.savedName, save.savedHealth, save.bonusgros) = ("lo", 5, 3);
        save.save();
        Assert.Null(save.SaveProblem);
        AssertGoodFile(path);
        // A leftover temporary file would mean the replacement was not completed.
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }
}
