using System.Formats.Nrbf;
using System.Text;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The small file save "FileName.dat": one MS-NRBF record of <c>Save+PlayerClass</c> (a name and two
/// 32-bit integers) written at start and read back at the next start. The file is outside input: it
/// is read only with the NRBF decoder, which builds no types, and only a record of exactly the
/// expected shape is taken; anything else leaves the loaded fields as they were and is then
/// overwritten with a good record.
/// </summary>
public sealed class Save : Behaviour
{
    public const string FileName = "FileName.dat";
    /// <summary>The type name the record carries: the outer class, a plus sign, the inner class.</summary>
    public const string RecordTypeName = "Save+PlayerClass";
    /// <summary>A good record is about two hundred bytes; a larger file is refused without being read.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>The record the file holds.</summary>
    public sealed class PlayerClass
    {
        public string name = "";
        public int health;
        public int gros;
    }

    public string savedName = "";
    public int savedHealth;
    public int bonusgros;

    public string loadedName = "";
    public int loadedHealth;
    public int loadbonusgros;

    /// <summary>Why the last <see cref="Load"/> refused the file, or null when it read it (or found none).</summary>
    public string? LoadProblem { get; private set; }
    /// <summary>Why the last <see cref="save"/> could not write, or null.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The file in the data folder; null when the game keeps nothing on disk.</summary>
    public static string? FilePath =>
        Engine.Current?.Settings.Folder is { Length: > 0 } dir ? Path.Combine(dir, FileName) : null;

    protected override void Start()
    {
        bonusgros = 3;
        savedName = "lo";
        savedHealth = 5;
        Load();
        save();
    }

    public void Load()
    {
        LoadProblem = null;
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        var record = Read(path, out var problem);
        LoadProblem = problem;
        if (record == null) return;
        loadedHealth = record.health;
        loadedName = record.name;
        loadbonusgros = record.gros;
    }

    public void save()
    {
        var path = FilePath;
        if (path == null) return;
        var bytes = Encode(new PlayerClass { name = savedName, health = savedHealth, gros = bonusgros });
        AtomicFile.TryWrite(path, bytes, out var error);
        SaveProblem = error;
    }

    /// <summary>Reads the record of a file, or null with the reason when the file is not one.</summary>
    public static PlayerClass? Read(string path, out string? problem)
    {
        var bytes = BoundedFile.TryRead(path, MaxBytes, out problem);
        if (bytes == null) return null;
        return Decode(bytes, out problem);
    }

    /// <summary>The record of an NRBF payload of exactly the expected shape, or null with the reason.</summary>
    public static PlayerClass? Decode(byte[] bytes, out string? problem)
    {
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(ms, out _, new PayloadOptions(), leaveOpen: false);
        }
        // the decoder reports bad input with many exception types (end of stream, serialization,
        // format, not supported, invalid cast, decoder fallback...): each is just an unreadable file
        catch (Exception e) { problem = "not a record: " + e.GetType().Name; return null; }

        problem = Shape(root);
        if (problem != null) return null;
        var c = (ClassRecord)root;
        return new PlayerClass { name = (string)c.GetRawValue("name")!, health = (int)c.GetRawValue("health")!, gros = (int)c.GetRawValue("gros")! };
    }

    static readonly string[] Members = ["name", "health", "gros"];

    /// <summary>Null when the root is a <c>Save+PlayerClass</c> class record with its three typed members; else what differs.</summary>
    static string? Shape(SerializationRecord root)
    {
        if (root.RecordType != SerializationRecordType.ClassWithMembersAndTypes || root is not ClassRecord c)
            return "root is a " + root.RecordType + " record";
        if (c.TypeName.FullName != RecordTypeName) return "root is a " + c.TypeName.FullName;
        if (!c.MemberNames.SequenceEqual(Members)) return "members " + string.Join(", ", c.MemberNames);
        try
        {
            // a name typed as a string member, two members typed as primitive 32-bit integers
            if (c.GetRawValue("name") is not string) return "name is not a string";
            if (c.GetRawValue("health") is not int || c.GetRawValue("gros") is not int) return "health or gros is not a 32-bit integer";
            if (!Inline(c, "health") || !Inline(c, "gros")) return "health or gros is typed as an object";
        }
        catch (Exception e) { return "members unreadable: " + e.GetType().Name; }
        return null;
    }

    /// <summary>A member typed as a primitive holds its raw value, not a record of its own (which an object-typed member would).</summary>
    static bool Inline(ClassRecord c, string member)
    {
        try
        {
            c.GetSerializationRecord(member);
            return false;
        }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>
    /// One NRBF stream: header, the library, the class record with its member names and types, the
    /// name as a string record, the two integers, and the end mark.
    /// </summary>
    public static byte[] Encode(PlayerClass p)
    {
        const int RootId = 1, LibraryId = 2, NameId = 3;
        using var ms = new MemoryStream(256);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);          // SerializedStreamHeader
            w.Write(RootId);
            w.Write(-1);               // header id
            w.Write(1);                // major version
            w.Write(0);                // minor version

            w.Write((byte)12);         // BinaryLibrary
            w.Write(LibraryId);
            w.Write(typeof(Save).Assembly.FullName ?? "Kessi.Game");

            w.Write((byte)5);          // ClassWithMembersAndTypes
            w.Write(RootId);
            w.Write(RecordTypeName);
            w.Write(Members.Length);
            foreach (var m in Members) w.Write(m);
            w.Write((byte)1);          // name: String
            w.Write((byte)0);          // health: Primitive
            w.Write((byte)0);          // gros: Primitive
            w.Write((byte)8);          // health: Int32
            w.Write((byte)8);          // gros: Int32
            w.Write(LibraryId);

            w.Write((byte)6);          // BinaryObjectString
            w.Write(NameId);
            w.Write(p.name ?? "");
            w.Write(p.health);
            w.Write(p.gros);

            w.Write((byte)11);         // MessageEnd
        }
        return ms.ToArray();
    }
}
