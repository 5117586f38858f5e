using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace KivEngine;

/// <summary>
/// Fills authored members from JSON. The data may come unsigned from the network, so the type of every value is
/// taken from the member that receives it, never from the data.
/// </summary>
/// <param name="root">The object from which the paths of object references start, if the document has one.</param>
internal sealed class AuthoredValues(AuthoredDocument document, SceneObject? root)
{
    private const string TypeKey = "type";

    // What references have found, kept for the others: a template within its budget may still hold tens of thousands
    // of references into a wide object or one of many components, and each would search it all again.
    private readonly Dictionary<SceneObject, Dictionary<string, SceneObject>> _childrenByName = [];
    private readonly Dictionary<(SceneObject Found, Type Type), object?> _picked = [];

    private static readonly Dictionary<Type, Func<JsonElement, object?>> _plainReaders = new()
    {
        [typeof(bool)] = json => json.GetBoolean(),
        [typeof(int)] = json => json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number)
            ? number
            : throw new InvalidDataException($"{json.GetRawText()} is not a whole number."),
        [typeof(float)] = json => json.ValueKind == JsonValueKind.Number
            ? json.GetSingle()
            : throw new InvalidDataException($"{json.GetRawText()} is not a number."),
        [typeof(string)] = json => json.GetString(),
        [typeof(Vector2)] = json => new Vector2(Numbers(json, 2)),
        [typeof(Vector3)] = json => new Vector3(Numbers(json, 3)),
        [typeof(Vector4)] = json => new Vector4(Numbers(json, 4)),
        [typeof(Color)] = json => Color.TryParse(json.GetString(), out Color color)
            ? color
            : throw new InvalidDataException($"{json.GetRawText()} is not a colour."),
    };

    public static string TypeName(JsonElement json) =>
        json.TryGetProperty(TypeKey, out JsonElement name) && name.GetString() is { } text
            ? text
            : throw new InvalidDataException($"The key \"{TypeKey}\" is missing.");

    public static DataAsset ReadDataAsset(AuthoredDocument document)
    {
        Type type = AuthoredTypes.Find<DataAsset>(TypeName(document.Root));
        return (DataAsset)new AuthoredValues(document, null).Create(type, document.Root, JsonPath.Root);
    }

    public static float[] Numbers(JsonElement json, int count) => json.GetArrayLength() == count
        ? [.. json.EnumerateArray().Select(number => number.GetSingle())]
        : throw new InvalidDataException($"{json.GetRawText()} does not hold {count} numbers.");

    /// <param name="where">Where the object's members lie in the document.</param>
    public void Fill(object target, JsonElement json, JsonPath where)
    {
        foreach (JsonProperty entry in json.EnumerateObject().Where(entry => entry.Name != TypeKey))
        {
            JsonPath at = where.Key(entry.Name);
            switch (AuthoredTypes.FindMember(target.GetType(), entry.Name))
            {
                case FieldInfo field:
                    field.SetValue(target, Read(field.FieldType, entry.Value, at));
                    break;
                case PropertyInfo property:
                    property.SetValue(target, Read(property.PropertyType, entry.Value, at));
                    break;
                default:
                    // Content is updated apart from the application, so it may know members that this build does not.
                    string message = $"{target.GetType().Name} has no authored member \"{entry.Name}\".";
                    AssetCheck.Report(document.FaultAt(at, message), message);
                    break;
            }
        }
    }

    private object? Read(Type type, JsonElement json, JsonPath where)
    {
        try
        {
            return ReadAt(type, json, where);
        }
        catch (Exception failure)
        {
            throw AuthoredDataException.At(where, failure);
        }
    }

    private object? ReadAt(Type type, JsonElement json, JsonPath where)
    {
        if (_plainReaders.TryGetValue(type, out var readPlain))
        {
            return readPlain(json);
        }

        if (type.IsEnum)
        {
            // A name is written as the code has it; a number stands for itself.
            return Enum.TryParse(type, json.ToString(), ignoreCase: false, out object? value)
                && (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute)))
                ? value
                : throw new InvalidDataException(
                    $"{json.GetRawText()} names no {type.Name}: write one of {string.Join(", ", Enum.GetNames(type))}.");
        }

        if (type.IsArray)
        {
            object?[] items =
                [.. json.EnumerateArray().Select((item, index) => Read(type.GetElementType()!, item, where.At(index)))];
            var array = Array.CreateInstanceFromArrayType(type, items.Length);
            items.CopyTo(array, 0);
            return array;
        }

        // Only a member that takes an asset is prepared for the null of one that could not be loaded.
        if (type.IsAssignableTo(typeof(Asset)) && AuthoredDocument.Reference(json, "asset") is { } assetPath)
        {
            return document.AssetAt(assetPath) is { } asset ? Pick(type, assetPath, [asset]) : null;
        }

        if (AuthoredDocument.Reference(json, "object") is { } objectPath)
        {
            SceneObject? found = objectPath.Length == 0 ? root : Find(objectPath);
            object? picked = null;
            if (found is not null && !_picked.TryGetValue((found, type), out picked))
            {
                _picked[(found, type)] = picked =
                    new object[] { found, found.Transform }.Concat(found.Components).FirstOrDefault(type.IsInstanceOfType);
            }

            return picked ?? throw new InvalidDataException($"There is no {type.Name} at \"{objectPath}\".");
        }

        return type.IsDefined(typeof(AuthoredAttribute)) ? Create(type, json, where) : throw Unfit(type, json);
    }

    // As the object's own search finds it: the first child of each name, at each step of the path.
    private SceneObject? Find(string path)
    {
        SceneObject? found = root;
        foreach (string name in path.Split('/'))
        {
            if (found is null)
            {
                break;
            }

            if (!_childrenByName.TryGetValue(found, out Dictionary<string, SceneObject>? named))
            {
                _childrenByName[found] = named = [];
                foreach (SceneObject child in found.Children)
                {
                    named.TryAdd(child.Name, child);
                }
            }

            found = named.GetValueOrDefault(name);
        }

        return found;
    }

    private object Create(Type type, JsonElement json, JsonPath where)
    {
        object created = Activator.CreateInstance(type, nonPublic: true)!;
        Fill(created, json, where);
        return created;
    }

    private static object Pick(Type type, string path, object[] candidates) =>
        candidates.FirstOrDefault(type.IsInstanceOfType)
        ?? throw new InvalidDataException($"There is no {type.Name} at \"{path}\".");

    private static InvalidDataException Unfit(Type type, JsonElement json) =>
        new($"{json.GetRawText()} cannot be a {type.Name}.");
}
