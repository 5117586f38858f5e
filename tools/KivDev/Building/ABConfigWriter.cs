/*
 * Turns the table into bytes in one pass, starting with the header and the library, then the root
 * object. An object that refers to another writes only its id and queues the other's body, and
 * WriteStream empties that queue before the end record. Ids come from one counter, so the order of
 * calls decides them. A class is described in full at its first object, and later objects point
 * back to that one. Values follow without names, so they must be written in the order of their
 * layout's members.
 */
using KivLib;

namespace KivDev;

/// <summary>Writes a bundle table as an MS-NRBF stream, with the few records that its two classes need.</summary>
public sealed class ABConfigWriter
{
    private const string Module = $"{ABConfigReader.ModuleName}, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string SystemModule = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string EntityClass = "KivLib.ABConfigEntity";
    private const string EntityList = $"System.Collections.Generic.List`1[[{EntityClass}, {Module}]]";
    private const string StringList = $"System.Collections.Generic.List`1[[System.String, {SystemModule}]]";
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const byte Int32Primitive = 8;

    /// <summary>
    /// Member names come from nameof, so renaming a property changes the stream. Version must be
    /// written as four bytes, since every primitive is declared as Int32.
    /// </summary>
    private static readonly Layout _table = new("KivLib.ABConfig", IsOurs: true,
    [
        new(nameof(ABConfig.Version), Kind.Primitive),
        new(nameof(ABConfig.ABConfigList), Kind.SystemClass, EntityList),
    ]);

    private static readonly Layout _entity = new(EntityClass, IsOurs: true,
    [
        new(nameof(ABConfigEntity.strAssetPath), Kind.String),
        new(nameof(ABConfigEntity.strBundleName), Kind.String),
        new(nameof(ABConfigEntity.BundleHash), Kind.String),
        new(nameof(ABConfigEntity.BundleMD5), Kind.String),
        new(nameof(ABConfigEntity.BundleDepList), Kind.SystemClass, StringList),
    ]);

    private static readonly Layout _entityList = ListOf(EntityList, new("_items", Kind.Class, $"{EntityClass}[]"));
    private static readonly Layout _stringList = ListOf(StringList, new("_items", Kind.StringArray));

    private readonly BinaryWriter _out;
    /// <summary>
    /// The id of the object that carried each class's description.
    /// </summary>
    private readonly Dictionary<Layout, int> _firstOfLayout = [];
    /// <summary>
    /// Lists are matched by identity, so two separate lists with equal contents are both written.
    /// </summary>
    private readonly Dictionary<List<string>, int> _writtenLists = new(ReferenceEqualityComparer.Instance);

    // Objects that have been referred to and are still to be written.
    private readonly Queue<Action> _deferred = new();
    /// <summary>
    /// The last id given out. It starts at the library's, so the table's list gets 3 and that
    /// list's array 4.
    /// </summary>
    private int _lastId = LibraryId;

    private ABConfigWriter(BinaryWriter output) => _out = output;

    /// <summary>
    /// The byte that opens each record. The values belong to the format, so they can't be
    /// renumbered.
    /// </summary>
    private enum Record : byte
    {
        Header = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        String = 6,
        Array = 7,
        Reference = 9,
        Null = 10,
        End = 11,
        Library = 12,
        StringArray = 17,
    }

    /// <summary>
    /// How a member's type is declared, also with values fixed by the format. WriteTypeDetails adds
    /// what a kind needs beyond this byte.
    /// </summary>
    private enum Kind : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        StringArray = 6,
    }

    public static byte[] Write(ABConfig table)
    {
        using var stream = new MemoryStream();
        using var output = new BinaryWriter(stream);
        new ABConfigWriter(output).WriteStream(table);
        return stream.ToArray();
    }

    private static Layout ListOf(string name, Member items) =>
        new(name, IsOurs: false, [items, new("_size", Kind.Primitive), new("_version", Kind.Primitive)]);

    private void WriteStream(ABConfig table)
    {
        // The root, no header object, and format version 1.0.
        Begin(Record.Header, RootId, -1, 1, 0);
        Begin(Record.Library, LibraryId);
        _out.Write(Module);

        BeginObject(RootId, _table);
        _out.Write(table.Version);
        ReferToList(_entityList, table.ABConfigList.Count, id => WriteEntities(id, table.ABConfigList));
        // Writing one object may queue others, so this runs until nothing that was referred to is
        // left unwritten.
        while (_deferred.TryDequeue(out Action? write))
        {
            write();
        }

        Begin(Record.End);
    }

    private void WriteEntities(int arrayId, List<ABConfigEntity> entities)
    {
        const byte SingleDimension = 0;
        Begin(Record.Array, arrayId);
        _out.Write(SingleDimension);
        _out.Write(1);
        _out.Write(entities.Count);
        _out.Write((byte)Kind.Class);
        WriteTypeDetails(new Member("", Kind.Class, EntityClass));
        // The array holds only references; the entries follow from the queue. With two entries,
        // they get ids 5 and 6, and the first one's strings start at 7 if none is null.
        entities.ForEach(entity => ReferTo(id => WriteEntity(id, entity)));
    }

    private void WriteEntity(int id, ABConfigEntity entity)
    {
        BeginObject(id, _entity);
        Array.ForEach([entity.strAssetPath, entity.strBundleName, entity.BundleHash, entity.BundleMD5], WriteString);

        // A list that several entries share is written once, as the reader expects of a writer that shares it.
        if (_writtenLists.TryGetValue(entity.BundleDepList, out int listId))
        {
            Begin(Record.Reference, listId);
            return;
        }

        // This must be the id that ReferTo gives out next, so nothing may take an id between here
        // and there. If the first entry's four strings took 7 to 10, its list is 11.
        _writtenLists[entity.BundleDepList] = _lastId + 1;
        ReferToList(_stringList, entity.BundleDepList.Count, arrayId =>
        {
            Begin(Record.StringArray, arrayId, entity.BundleDepList.Count);
            entity.BundleDepList.ForEach(WriteString);
        });
    }

    /// <summary>
    /// Values go in the order that ListOf declares: the items as a reference, the size, then a
    /// version of 0.
    /// </summary>
    private void ReferToList(Layout layout, int count, Action<int> writeItems) => ReferTo(id =>
    {
        BeginObject(id, layout);
        ReferTo(writeItems);
        _out.Write(count);
        _out.Write(0);
    });

    private void ReferTo(Action<int> writeObject)
    {
        int id = ++_lastId;
        Begin(Record.Reference, id);
        _deferred.Enqueue(() => writeObject(id));
    }

    private void WriteString(string? text)
    {
        // A null takes no id, so the ids after it depend on which strings are null.
        if (text is null)
        {
            Begin(Record.Null);
            return;
        }

        Begin(Record.String, ++_lastId);
        _out.Write(text);
    }

    /// <summary>Writes what comes before an object's values. Only a class's first object describes it.</summary>
    private void BeginObject(int id, Layout layout)
    {
        if (!_firstOfLayout.TryAdd(layout, id))
        {
            // The object's own id comes first, then that of the object that described the class.
            Begin(Record.ClassWithId, id, _firstOfLayout[layout]);
            return;
        }

        Begin(layout.IsOurs ? Record.ClassWithMembersAndTypes : Record.SystemClassWithMembersAndTypes, id);
        _out.Write(layout.Name);
        _out.Write(layout.Members.Length);
        // The format wants all names, then all kinds, then all details, so these loops can't be
        // merged.
        Array.ForEach(layout.Members, member => _out.Write(member.Name));
        Array.ForEach(layout.Members, member => _out.Write((byte)member.Kind));
        Array.ForEach(layout.Members, WriteTypeDetails);
        if (layout.IsOurs)
        {
            _out.Write(LibraryId);
        }
    }

    private void WriteTypeDetails(Member member)
    {
        if (member.Kind == Kind.Primitive)
        {
            _out.Write(Int32Primitive);
        }

        // A class of the library needs its name and then the library's id, a system class only its
        // name, and strings and string arrays neither.
        if (member.TypeName is not null)
        {
            _out.Write(member.TypeName);
        }

        if (member.Kind == Kind.Class)
        {
            _out.Write(LibraryId);
        }
    }

    private void Begin(Record record, params ReadOnlySpan<int> numbers)
    {
        _out.Write((byte)record);
        foreach (int number in numbers)
        {
            _out.Write(number);
        }
    }

    private sealed record Member(string Name, Kind Kind, string? TypeName = null);

    /// <summary>
    /// Equality compares the Members array by reference, so a layout must stay one shared instance;
    /// a rebuilt one would count as a new class and be described again.
    /// </summary>
    private sealed record Layout(string Name, bool IsOurs, Member[] Members);
}
