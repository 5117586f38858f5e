namespace KivEngine;

/// <summary>Turns a file's bytes into the kind of asset that its extension stands for.</summary>
internal static class AssetDecoder
{
    private static readonly Kind _text = new(typeof(TextAsset), (_, bytes) => new TextAsset(bytes));
    private static readonly Kind _sprite = new(typeof(Sprite), (_, bytes) => Sprite.Decode(bytes));
    private static readonly Kind _font = new(typeof(Font), (_, bytes) => new Font(bytes));

    private static readonly Dictionary<string, Kind> _kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = _sprite,
        [".jpg"] = _sprite,
        [".jpeg"] = _sprite,
        [".ttf"] = _font,
        [".ttc"] = _font,
        [".prefab"] = Authored(document => new Template(document)),
        [".scene"] = Authored(document => new SceneAsset(document)),
        [".asset"] = Authored(AuthoredValues.ReadDataAsset),
    };

    private static readonly HashSet<string> _decoding = [];

    // Templates, scenes and data assets whose reading is under way, each reading those that it names as it goes.
    private static int _documentsOpen;

    /// <summary>Whether the file at that path can hold an asset of the wanted type.</summary>
    public static bool CanHold(string path, Type wanted)
    {
        Type kind = KindOf(path).Type;
        return wanted.IsAssignableFrom(kind) || kind.IsAssignableFrom(wanted);
    }

    /// <summary>The asset, or null after an error line that names it.</summary>
    public static Asset? Decode(string path, Func<byte[]> read)
    {
        if (!_decoding.Add(path))
        {
            AssetCheck.Report(new AssetFault(path, "It refers to itself."), $"The asset {path} refers to itself.");
            return null;
        }

        try
        {
            Asset asset = DecodeCounted(path, read);
            asset.Name = path;
            return asset;
        }
        catch (Exception refusal) when (refusal is AssetBudgetException or NestingTooDeepException)
        {
            // The depth belongs to the whole chain, which the load of its outermost document refuses, and none of the
            // chain is kept. Asked here and not in the filter, which runs before the counts are taken back.
            if (refusal is NestingTooDeepException && _documentsOpen > 0)
            {
                throw;
            }

            // Perhaps sound, but it would cost more than the engine lets one asset cost.
            AssetCheck.Report(new AssetFault(path, refusal.Message), $"The asset {path} is refused: {refusal.Message}");
            return null;
        }
        catch (Exception failure)
        {
            // The bytes may be anything, and the decoders promise nothing about how they fail on them.
            AssetFault fault = (failure as AssetFaultException)?.Fault ?? new AssetFault(path, failure.Message);
            AssetCheck.Report(fault, $"The asset {path} is damaged: {fault.Place}{fault.Message}");
            return null;
        }
        finally
        {
            _decoding.Remove(path);
        }
    }

    private static Asset DecodeCounted(string path, Func<byte[]> read)
    {
        Kind kind = KindOf(path);
        if (!kind.IsAuthored)
        {
            return kind.Decode(path, read());
        }

        // Counted as the chain is read, before the next file is: read first and measured after, a chain of thousands
        // takes the stack with it.
        if (_documentsOpen == Template.DeepestObject)
        {
            throw new NestingTooDeepException(
                $"Its templates name templates more than {Template.DeepestObject} deep, down to {path}.");
        }

        _documentsOpen++;
        try
        {
            return kind.Decode(path, read());
        }
        finally
        {
            _documentsOpen--;
        }
    }

    private static Kind KindOf(string path) => _kinds.GetValueOrDefault(Path.GetExtension(path), _text);

    private static Kind Authored<T>(Func<AuthoredDocument, T> read)
        where T : Asset => new(typeof(T), (path, bytes) => new AuthoredDocument(path, bytes).Read(read), IsAuthored: true);

    private sealed record Kind(Type Type, Func<string, byte[], Asset> Decode, bool IsAuthored = false);
}
