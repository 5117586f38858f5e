using System.Text;
using System.Text.Json;

namespace KivEngine;

/// <summary>
/// Where a value lies in a JSON document: the keys and indexes that lead to it from the root. A document keeps no
/// positions once it is parsed, so a fault is placed by reading the text again, which only a fault costs.
/// </summary>
public sealed class JsonPath
{
    private static readonly JsonReaderOptions _syntax = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = Template.DeepestValue,
    };

    private readonly JsonPath? _parent;
    private readonly string? _key;
    private readonly int _index;

    private JsonPath(JsonPath? parent, string? key, int index) => (_parent, _key, _index) = (parent, key, index);

    /// <summary>The document's root value.</summary>
    public static JsonPath Root { get; } = new(null, null, 0);

    private int Depth => _parent is null ? 0 : _parent.Depth + 1;

    /// <summary>The member of an object with that key.</summary>
    public JsonPath Key(string key) => new(this, key, 0);

    /// <summary>The item of an array at that index.</summary>
    public JsonPath At(int index) => new(this, null, index);

    /// <summary>
    /// The line and column, counted from 1, of the value; of a member, of its key. Where the path leads nowhere, the
    /// place of the last value on it that the text has.
    /// </summary>
    public (int Line, int Column) Locate(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, _syntax);
        long offset = 0;
        try
        {
            if (reader.Read())
            {
                offset = Seek(ref reader, Steps(), 0);
            }
        }
        catch (JsonException)
        {
            // The text breaks off beyond what was found; that is as near as it gets.
        }

        return PlaceOf(utf8, offset);
    }

    /// <summary>The line and column, counted from 1, of the fault that the JSON reader found in the text.</summary>
    public static (int Line, int Column) Locate(JsonException failure, string text)
    {
        int line = (int)(failure.LineNumber ?? 0);
        string lineText = text.Split('\n').ElementAtOrDefault(line) ?? "";
        byte[] lineBytes = Encoding.UTF8.GetBytes(lineText);
        int bytes = (int)Math.Min(failure.BytePositionInLine ?? 0, lineBytes.Length);
        return (line + 1, Encoding.UTF8.GetCharCount(lineBytes, 0, bytes) + 1);
    }

    /// <summary>What the JSON reader says, without the place that it gives in its own way.</summary>
    public static string Describe(JsonException failure)
    {
        string message = failure.Message;
        int cut = new[] { " Path: ", " LineNumber: " }
            .Select(mark => message.IndexOf(mark, StringComparison.Ordinal))
            .Where(index => index >= 0)
            .DefaultIfEmpty(message.Length)
            .Min();
        return message[..cut];
    }

    public override string ToString() =>
        _parent is null ? "$" : _key is null ? $"{_parent}[{_index}]" : $"{_parent}.{_key}";

    private static (int Line, int Column) PlaceOf(byte[] utf8, long offset)
    {
        ReadOnlySpan<byte> before = utf8.AsSpan(0, (int)offset);
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (before.Count((byte)'\n') + 1, Encoding.UTF8.GetCharCount(before[lineStart..]) + 1);
    }

    // The reader stands on the value at the step; gives the offset of the deepest value of the path that it finds.
    private static long Seek(ref Utf8JsonReader reader, JsonPath[] steps, int step)
    {
        long found = reader.TokenStartIndex;
        if (step == steps.Length)
        {
            return found;
        }

        JsonPath next = steps[step];
        if (next._key is { } key && reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isIt = reader.ValueTextEquals(key);
                long keyStart = reader.TokenStartIndex;
                reader.Read();
                if (isIt)
                {
                    return step + 1 == steps.Length ? keyStart : Seek(ref reader, steps, step + 1);
                }

                reader.Skip();
            }
        }
        else if (next._key is null && reader.TokenType == JsonTokenType.StartArray)
        {
            for (int index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
            {
                if (index == next._index)
                {
                    return Seek(ref reader, steps, step + 1);
                }

                reader.Skip();
            }
        }

        return found;
    }

    private JsonPath[] Steps()
    {
        var steps = new JsonPath[Depth];
        for (JsonPath? step = this; step?._parent is not null; step = step._parent)
        {
            steps[step.Depth - 1] = step;
        }

        return steps;
    }
}
