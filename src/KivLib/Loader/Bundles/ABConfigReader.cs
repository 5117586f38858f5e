using System.Formats.Nrbf;
using KivEngine;

namespace KivLib;

/// <summary>Reads a bundle table from MS-NRBF as plain records, never creating a type that it names.</summary>
public sealed class ABConfigReader
{
    /// <summary>The module in which stored tables look for their two classes.</summary>
    public const string ModuleName = "KivLib.CoreModule";

    /// <summary>The most bytes that a table may have. A table of a hundred thousand assets takes about 15 MB.</summary>
    public const int MaxLength = 64 << 20;

    private const int SpareSlotAllowance = 1 << 20;

    private readonly Dictionary<SerializationRecordId, List<string>> _dependencyLists = [];

    // Five bytes can announce two billion empty slots. Any other slot takes room in the stream, which so bounds them.
    private long _slotsLeft;

    private ABConfigReader(int streamLength) => _slotsLeft = (long)streamLength + SpareSlotAllowance;

    /// <summary>
    /// The table, or null when the stream holds something else. Entries without a path are logged and left out.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream is damaged.</exception>
    public static ABConfig? Read(byte[] bytes)
    {
        if (bytes.Length > MaxLength)
        {
            throw new InvalidDataException(TooLong(bytes.Length));
        }

        try
        {
            var stream = new MemoryStream(bytes);
            SerializationRecord decoded = NrbfDecoder.Decode(stream, leaveOpen: true);

            // The decoder stops at the end record, and what follows it could be anything.
            if (stream.Position != bytes.Length)
            {
                throw new InvalidDataException("The bundle table goes on after its end.");
            }

            return decoded is ClassRecord root && Is<ABConfig>(root)
                ? new ABConfigReader(bytes.Length).ReadTable(root)
                : null;
        }
        catch (Exception failure) when (failure is not InvalidDataException)
        {
            // The decoder promises nothing about the kinds of exception that damage causes.
            throw new InvalidDataException("The bundle table is damaged.", failure);
        }
    }

    /// <summary>Why a table of that many bytes is refused.</summary>
    public static string TooLong(long length) => FormattableString.Invariant(
        $"The bundle table has {length:N0} bytes, more than the {MaxLength:N0} that a table may have.");

    private static bool Is<T>(ClassRecord record) =>
        record.TypeName.FullName == typeof(T).FullName && record.TypeName.AssemblyName?.Name == ModuleName;

    private ABConfig ReadTable(ClassRecord root)
    {
        var table = new ABConfig { Version = root.GetInt32(nameof(ABConfig.Version)) };
        ClassRecord? entries = root.GetClassRecord(nameof(ABConfig.ABConfigList));
        foreach ((int index, SerializationRecord? record) in ReadList<SerializationRecord>(entries).Index())
        {
            if (record is not null && ReadEntity(record) is { strAssetPath: not "" } entity)
            {
                table.ABConfigList.Add(entity);
            }
            else
            {
                EngineLog.Error($"Entry {index} of the bundle table has no asset path and is skipped.");
            }
        }

        return table;
    }

    // An absent name reads as the empty one, under which no bundle is ever found.
    private ABConfigEntity ReadEntity(SerializationRecord record) =>
        record is ClassRecord entity && Is<ABConfigEntity>(entity)
            ? new ABConfigEntity
            {
                strAssetPath = entity.GetString(nameof(ABConfigEntity.strAssetPath)) ?? "",
                strBundleName = entity.GetString(nameof(ABConfigEntity.strBundleName)) ?? "",
                BundleHash = entity.GetString(nameof(ABConfigEntity.BundleHash)),
                BundleMD5 = entity.GetString(nameof(ABConfigEntity.BundleMD5)),
                BundleDepList = ReadDependencies(entity.GetClassRecord(nameof(ABConfigEntity.BundleDepList))),
            }
            : throw new InvalidDataException($"The bundle table lists a {record.TypeName.FullName}.");

    private List<string> ReadDependencies(ClassRecord? list)
    {
        if (list is null)
        {
            return [];
        }

        // A writer may give one list to all the entries of a bundle.
        if (!_dependencyLists.TryGetValue(list.Id, out List<string>? names))
        {
            _dependencyLists[list.Id] = names = [.. ReadList<string>(list).OfType<string>()];
        }

        return names;
    }

    private T?[] ReadList<T>(ClassRecord? list)
    {
        if (list is null)
        {
            return [];
        }

        if (list.GetArrayRecord("_items") is not SZArrayRecord<T> items || items.Length > _slotsLeft)
        {
            throw new InvalidDataException("A list of the bundle table has no usable array.");
        }

        _slotsLeft -= items.Length;
        return items.GetArray()[..list.GetInt32("_size")];
    }
}
