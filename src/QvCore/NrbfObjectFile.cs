using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Text;

namespace QvCore;

/// <summary>
/// The two object graphs the game keeps in files, in the .NET remoting binary format (MS-NRBF):
/// a <see cref="QvGameSettings"/> and a list of strings. Writing is our own; reading goes through the
/// safe <see cref="NrbfDecoder"/>, matching classes by type name whatever library they name and
/// reading members by name. Anything else is refused with an exception that says why.
/// </summary>
internal static class NrbfObjectFile
{
    internal const string SettingsTypeName = "QvCore.QvGameSettings";
    internal const string LibraryName = "QvCore, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    internal const string ListOfStringTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>More owned skins than the game could ever have; a longer list is not ours.</summary>
    internal const int MaxListItems = 100_000;
    /// <summary>Slots of a list's backing array: a list keeps spare capacity, up to twice its items as it grows.</summary>
    internal const int MaxListSlots = 1 << 18;

    // Record types of the format.
    private const byte SerializedStreamHeader = 0, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySingleString = 17;
    // Binary types and primitive types used by the two shapes.
    private const byte BtPrimitive = 0, BtStringArray = 6;
    private const byte PtBoolean = 1, PtInt32 = 8, PtSingle = 11;

    private static readonly (string Name, byte Type)[] SettingsMembers =
    [
        ("musicEnabled", PtBoolean),
        ("sfxEnabled", PtBoolean),
        ("musicVolume", PtSingle),
        ("sfxVolume", PtSingle),
        ("vibrationEnabled", PtBoolean),
        ("pointsLast", PtInt32),
        ("pointsRecord", PtInt32),
    ];

    // ---- writing ----

    public static byte[] Serialize(object graph)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            switch (graph)
            {
                case QvGameSettings s: WriteSettings(w, s); break;
                case IReadOnlyList<string?> list: WriteStringList(w, list); break;
                case null: throw new ArgumentNullException(nameof(graph), "There is no object to write.");
                default: throw new NotSupportedException($"Objects of type {graph.GetType().FullName} cannot be written to an object file.");
            }
        }
        return ms.ToArray();
    }

    private static void WriteHeader(BinaryWriter w)
    {
        w.Write(SerializedStreamHeader);
        w.Write(1);  // root id
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version
    }

    private static void WriteSettings(BinaryWriter w, QvGameSettings s)
    {
        WriteHeader(w);
        w.Write(BinaryLibrary);
        w.Write(2);
        w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(1);
        w.Write(SettingsTypeName);
        w.Write(SettingsMembers.Length);
        foreach (var m in SettingsMembers) w.Write(m.Name);
        foreach (var _ in SettingsMembers) w.Write(BtPrimitive);
        foreach (var m in SettingsMembers) w.Write(m.Type);
        w.Write(2); // library id

        w.Write(s.musicEnabled);
        w.Write(s.sfxEnabled);
        w.Write(s.musicVolume);
        w.Write(s.sfxVolume);
        w.Write(s.vibrationEnabled);
        w.Write(s.pointsLast);
        w.Write(s.pointsRecord);
        w.Write(MessageEnd);
    }

    private static void WriteStringList(BinaryWriter w, IReadOnlyList<string?> list)
    {
        if (list.Count > MaxListItems) throw new NotSupportedException($"A list of {list.Count} strings is longer than an object file holds.");
        WriteHeader(w);
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(1);
        w.Write(ListOfStringTypeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(BtStringArray);
        w.Write(BtPrimitive);
        w.Write(BtPrimitive);
        w.Write(PtInt32);
        w.Write(PtInt32);
        w.Write(MemberReference);
        w.Write(2);
        w.Write(list.Count);
        w.Write(0); // version

        w.Write(ArraySingleString);
        w.Write(2);
        w.Write(list.Count);
        int id = 3;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not string item) { w.Write(ObjectNull); continue; }
            w.Write(BinaryObjectString);
            w.Write(id++);
            w.Write(item);
        }
        w.Write(MessageEnd);
    }

    // ---- reading ----

    public static object Deserialize(byte[] payload)
    {
        using var ms = new MemoryStream(payload, writable: false);
        // Our type names are a class or a list of one type argument: a few nodes at most.
        var options = new PayloadOptions { UndoTruncatedTypeNames = true, TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 } };
        var root = NrbfDecoder.Decode(ms, options, leaveOpen: true);
        if (root is not ClassRecord record) throw new InvalidDataException($"The file holds a {root.RecordType} record, not an object.");
        var type = record.TypeName;
        if (type.FullName == SettingsTypeName) return ReadSettings(record);
        if (IsListOfString(type)) return ReadStringList(record);
        throw new InvalidDataException($"Objects of type {type.FullName} cannot be read from an object file.");
    }

    private static bool IsListOfString(TypeName type)
    {
        if (!type.IsConstructedGenericType) return false;
        if (type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1") return false;
        var args = type.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == "System.String";
    }

    private static QvGameSettings ReadSettings(ClassRecord r) => new()
    {
        musicEnabled = Member<bool>(r, "musicEnabled"),
        sfxEnabled = Member<bool>(r, "sfxEnabled"),
        musicVolume = Member<float>(r, "musicVolume"),
        sfxVolume = Member<float>(r, "sfxVolume"),
        vibrationEnabled = Member<bool>(r, "vibrationEnabled"),
        pointsLast = Member<int>(r, "pointsLast"),
        pointsRecord = Member<int>(r, "pointsRecord"),
    };

    private static TValue Member<TValue>(ClassRecord r, string name) where TValue : struct
    {
        if (!r.HasMember(name)) throw new InvalidDataException($"Member {name} is missing.");
        var raw = r.GetRawValue(name);
        if (raw is PrimitiveTypeRecord p) raw = p.Value;
        if (raw is TValue v) return v;
        throw new InvalidDataException($"Member {name} is not a {typeof(TValue).Name}.");
    }

    private static List<string> ReadStringList(ClassRecord r)
    {
        if (!r.HasMember("_items") || !r.HasMember("_size")) throw new InvalidDataException("The list has no _items or _size member.");
        int size = Member<int>(r, "_size");
        if (r.GetRawValue("_items") is not SZArrayRecord<string> items) throw new InvalidDataException("Member _items is not an array of strings.");
        // The decoder makes the array on demand at its stated length: check the length before asking for it.
        // The items are the first _size slots; the rest is the list's spare capacity.
        int length = items.Length;
        if (size < 0 || size > MaxListItems) throw new InvalidDataException($"The list holds {size} items, more than an object file can.");
        if (size > length) throw new InvalidDataException($"The list size {size} does not fit its {length} slots.");
        if (length > MaxListSlots) throw new InvalidDataException($"The list's array has {length} slots, far more than its {size} items need.");
        var array = items.GetArray(allowNulls: true);
        var list = new List<string>(size);
        for (int i = 0; i < size; i++) list.Add(array[i]!);
        return list;
    }
}
