/*
 * Builds a serialized bundle table record by record with a BinaryWriter, so that size and sharing
 * can be chosen freely. The two factory methods make entries and pass them to Write, which emits
 * the header, the root, the entity list, the entities and finally the dependency lists. Records
 * refer to each other by object id: 1 to 4 are fixed, and the rest are counted up from 101.
 * Reference, String and WriteListMembers write the pieces that recur.
 */
using System.Text;

namespace KivLib.Tests;

/// <summary>
/// Writes bundle tables of any size as MS-NRBF, with records laid out by hand. Entries may share one dependency list
/// object, as a writer may do for the entries of a bundle.
/// </summary>
internal static class LargeTables
{
    private const string Module = "KivLib.CoreModule, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string SystemModule = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string Entity = "KivLib.ABConfigEntity";
    private const string StringList = $"System.Collections.Generic.List`1[[System.String, {SystemModule}]]";
    private const int Library = 2;

    /// <summary>One entry. Entries that are given the same list object share it in the stream.</summary>
    public sealed record Entry(string Path, string Bundle, List<string> Dependencies);

    /// <summary>That many entries of one path, each with its own bundle and its own short list.</summary>
    public static byte[] OnePathRepeated(int entries) => Write(Enumerable.Range(0, entries)
        .Select(i => new Entry("Assets/Contents/UI/a.png", $"b{i}", [$"d{i}", "common"])));

    /// <summary>That many entries of one bundle, all sharing one list of that many names, each of its own path or not.</summary>
    public static byte[] OneListShared(int entries, bool onePath = false)
    {
        // One list instance goes into each entry, so the stream holds it once. With 3 entries the
        // table states 9 dependencies but holds only 3 dependency names.
        List<string> shared = [.. Enumerable.Range(0, entries).Select(i => $"d{i}")];
        return Write(Enumerable.Range(0, entries)
            .Select(i => new Entry($"Assets/Contents/{(onePath ? 9 : i)}.png", "ui", shared)));
    }

    public static byte[] Write(IEnumerable<Entry> entries)
    {
        // The entries are enumerated once and kept. A lazy query would create new list objects on
        // a second pass, and the lookup by reference below would no longer recognise them.
        Entry[] all = [.. entries];
        using var stream = new MemoryStream();
        using var output = new BinaryWriter(stream, Encoding.UTF8);
        // The last id given out. It starts well above the fixed ids 1 to 4, so the two ranges
        // can't collide.
        int lastId = 100;
        // Compares lists by reference, not by content: two equal lists that are separate objects
        // get separate ids and are both written.
        Dictionary<List<string>, int> listIds = new(ReferenceEqualityComparer.Instance);

        // Header, root 1; the library; the root with its version and a reference to the entity list, object 3.
        output.Write((byte)0);
        // The four header integers: root id 1, header id -1, then the format's major version 1 and
        // minor version 0.
        Array.ForEach([1, -1, 1, 0], output.Write);
        output.Write((byte)12);
        output.Write(Library);
        output.Write(Module);
        output.Write((byte)5);
        output.Write(1);
        output.Write("KivLib.ABConfig");
        output.Write(2);
        output.Write("Version");
        output.Write("ABConfigList");
        // Member kinds: 0 is a primitive, and 3 is a system class. Their details follow in the
        // same order, first the primitive type 8 (Int32), then the list's type name.
        output.Write([0, 3]);
        output.Write((byte)8);
        output.Write($"System.Collections.Generic.List`1[[{Entity}, {Module}]]");
        output.Write(Library);
        output.Write(7);
        Reference(output, 3);

        // The entity list and its array, object 4.
        output.Write((byte)4);
        output.Write(3);
        output.Write($"System.Collections.Generic.List`1[[{Entity}, {Module}]]");
        WriteListMembers(output, 4, $"{Entity}[]", itemsAreOurs: true);
        Reference(output, 4);
        // The list's size and version, in the order in which its members were declared. The size
        // has to equal the length of the array that follows.
        output.Write(all.Length);
        output.Write(0);
        // A binary array record: id 4, single-dimensional, rank 1, its length, and then the
        // element class with its library.
        output.Write((byte)7);
        output.Write(4);
        output.Write((byte)0);
        output.Write(1);
        output.Write(all.Length);
        output.Write((byte)4);
        output.Write(Entity);
        output.Write(Library);
        // The entities take consecutive ids, so the array can refer to them before they are
        // written. For two entries these are 101 and 102, and the first string gets 103.
        int firstEntity = lastId + 1;
        for (int i = 0; i < all.Length; i++)
        {
            Reference(output, firstEntity + i);
        }

        lastId += all.Length;
        int firstStringList = 0;
        Queue<(int Id, List<string> Names)> lists = new();
        for (int i = 0; i < all.Length; i++)
        {
            // Only the first entity spells out its class. The later ones are short records that
            // give their own id and the id of the first, whose layout the reader reuses.
            if (i == 0)
            {
                output.Write((byte)5);
                output.Write(firstEntity);
                output.Write(Entity);
                output.Write(5);
                Array.ForEach(["strAssetPath", "strBundleName", "BundleHash", "BundleMD5", "BundleDepList"], output.Write);
                // Four strings and one system class, the dependency list, whose type name comes
                // next.
                output.Write([1, 1, 1, 1, 3]);
                output.Write(StringList);
                output.Write(Library);
            }
            else
            {
                output.Write((byte)1);
                output.Write(firstEntity + i);
                output.Write(firstEntity);
            }

            Array.ForEach([all[i].Path, all[i].Bundle, $"h-{all[i].Bundle}", "M"], text => String(output, ++lastId, text));
            // A list seen before gets its old id and isn't queued again. That keeps a shared list
            // to a single object in the stream.
            if (!listIds.TryGetValue(all[i].Dependencies, out int listId))
            {
                listIds[all[i].Dependencies] = listId = ++lastId;
                lists.Enqueue((listId, all[i].Dependencies));
            }

            Reference(output, listId);
        }

        // The lists come after all the entities, whose references to them therefore point forward.
        // Zero serves as "no list written yet", as list ids are above 100.
        while (lists.TryDequeue(out (int Id, List<string> Names) list))
        {
            if (firstStringList == 0)
            {
                firstStringList = list.Id;
                output.Write((byte)4);
                output.Write(list.Id);
                output.Write(StringList);
                WriteListMembers(output, 6, null, itemsAreOurs: false);
            }
            else
            {
                output.Write((byte)1);
                output.Write(list.Id);
                output.Write(firstStringList);
            }

            int arrayId = ++lastId;
            Reference(output, arrayId);
            output.Write(list.Names.Count);
            output.Write(0);
            // A string array record. It is written with exactly as many elements as the list's
            // size, without spare capacity.
            output.Write((byte)17);
            output.Write(arrayId);
            output.Write(list.Names.Count);
            list.Names.ForEach(name => String(output, ++lastId, name));
        }

        output.Write((byte)11);
        output.Flush();
        return stream.ToArray();
    }

    private static void WriteListMembers(BinaryWriter output, byte itemsKind, string? itemsType, bool itemsAreOurs)
    {
        output.Write(3);
        Array.ForEach(["_items", "_size", "_version"], output.Write);
        output.Write([itemsKind, 0, 0]);
        if (itemsType is not null)
        {
            output.Write(itemsType);
        }

        // The element class needs its library id as part of its type details. A string array has
        // neither a name nor a library, so nothing is written for it here.
        if (itemsAreOurs)
        {
            output.Write(Library);
        }

        // Both remaining members, the size and the version, are of primitive type 8, Int32.
        output.Write((byte)8);
        output.Write((byte)8);
    }

    private static void Reference(BinaryWriter output, int id)
    {
        output.Write((byte)9);
        output.Write(id);
    }

    private static void String(BinaryWriter output, int id, string text)
    {
        output.Write((byte)6);
        output.Write(id);
        output.Write(text);
    }
}
