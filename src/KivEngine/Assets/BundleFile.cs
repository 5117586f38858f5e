namespace KivEngine;

/// <summary>
/// A bundle on disk: a signature, the length of the index, the index (each asset's path and length) and the assets
/// in that order. The index and every asset are sealed one by one, so that each can be read alone.
/// </summary>
public sealed class BundleFile : IDisposable
{
    private const uint Signature = 0x3142_764B; // "KvB1"

    private readonly FileStream _file;
    private readonly BundleSeal _seal;
    private readonly Dictionary<string, (long Offset, int Length)> _blocks = [];

    /// <summary>Opens the file and reads its index; throws when that fails.</summary>
    internal BundleFile(string path, string? key)
    {
        _seal = new BundleSeal(key);

        // An update may replace the file while it is open.
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            ReadIndex();
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    internal IReadOnlyCollection<string> Paths => _blocks.Keys;

    /// <summary>The bytes of a bundle that holds these files. The same input always gives the same bytes.</summary>
    public static byte[] Build(IEnumerable<(string Path, byte[] Bytes)> assets, string? key)
    {
        var seal = new BundleSeal(key);
        using var index = new MemoryStream();
        using var blocks = new MemoryStream();
        using var indexWriter = new BinaryWriter(index);
        foreach ((string path, byte[] bytes) in assets)
        {
            byte[] block = seal.Seal(bytes);
            indexWriter.Write(path);
            indexWriter.Write(block.Length);
            blocks.Write(block);
        }

        byte[] sealedIndex = seal.Seal(index.ToArray());
        using var bundle = new MemoryStream();
        using var writer = new BinaryWriter(bundle);
        writer.Write(Signature);
        writer.Write(sealedIndex.Length);
        writer.Write(sealedIndex);
        blocks.WriteTo(bundle);
        return bundle.ToArray();
    }

    public void Dispose() => _file.Dispose();

    internal bool Contains(string path) => _blocks.ContainsKey(path);

    internal byte[] Read(string path) => ReadBlock(_blocks[path].Offset, _blocks[path].Length);

    private void ReadIndex()
    {
        var header = new BinaryReader(_file);
        if (header.ReadUInt32() != Signature)
        {
            throw new InvalidDataException("It is not a bundle.");
        }

        int indexLength = header.ReadInt32();
        using var index = new BinaryReader(new MemoryStream(ReadBlock(_file.Position, indexLength)));
        long offset = _file.Position;
        while (index.BaseStream.Position < index.BaseStream.Length)
        {
            (string path, int length) = (index.ReadString(), index.ReadInt32());
            CheckRange(offset, length);
            _blocks[path] = (offset, length);
            offset += length;
        }
    }

    private byte[] ReadBlock(long offset, int length)
    {
        CheckRange(offset, length);
        byte[] block = new byte[length];
        _file.Position = offset;
        _file.ReadExactly(block);
        return _seal.Open(block);
    }

    private void CheckRange(long offset, int length)
    {
        if (length < BundleSeal.Overhead || offset + length > _file.Length)
        {
            throw new InvalidDataException("It is shorter than its index says.");
        }
    }
}
