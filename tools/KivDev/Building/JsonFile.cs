using System.Text.Json;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>A JSON file that the tools read, with a failure that names the file and its place in it.</summary>
/// <param name="Name">The file as the user knows it, which messages give.</param>
public sealed record JsonFile(string Name, string Text)
{
    public static JsonFile Read(string path, string name) => new(name, File.ReadAllText(path).TrimStart('\uFEFF'));

    /// <summary>The record that it holds.</summary>
    /// <exception cref="InvalidDataException">It is no JSON of that record, or it holds none.</exception>
    public T Parse<T>()
    {
        try
        {
            return JsonHelper.Deserialize<T>(Text) ?? throw new InvalidDataException($"{Name} holds no record.");
        }
        catch (JsonException failure)
        {
            throw new InvalidDataException(Fault(failure));
        }
    }

    /// <summary>The JSON reader's failure on this text, on one line that places it.</summary>
    /// <param name="expected">What the file holds, for a value of the wrong kind, which the reader names by its type.</param>
    public string Fault(JsonException failure, string? expected = null)
    {
        (int line, int column) = JsonPath.Locate(failure, Text);
        string message = expected is not null
            && failure.Message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)
            ? $"this is not {expected}."
            : JsonPath.Describe(failure).ReplaceLineEndings(" ");
        return line > 0 && failure.LineNumber is not null
            ? $"{Name}: line {line}, column {column}: {message}"
            : $"{Name}: {message}";
    }

    /// <summary>A message about the value of a key of the root object, placed where that key is.</summary>
    public string At(string key, string message)
    {
        (int line, int column) = JsonPath.Root.Key(key).Locate(Text);
        return $"{Name}: line {line}, column {column}: {message}";
    }
}
