using System.Numerics;
using System.Text.Json;

namespace KivEngine;

/// <summary>One object of a template or scene, checked for shape when it is loaded.</summary>
internal sealed class ObjectBlueprint
{
    private readonly string _name = "";
    private readonly bool _active = true;
    private readonly int? _layer;
    private readonly Vector3 _position;
    private readonly Vector3 _rotation;
    private readonly Vector3 _scale = Vector3.One;
    private readonly (string Type, JsonElement Members)[] _components = [];
    private readonly ObjectBlueprint[] _children = [];

    // The path of the template that this object is an instance of, if it is one.
    private readonly string? _template;

    public ObjectBlueprint(JsonElement json)
    {
        foreach (JsonProperty entry in json.EnumerateObject())
        {
            JsonElement value = entry.Value;
            switch (entry.Name)
            {
                case "name":
                    _name = value.GetString() ?? "";
                    break;
                case "active":
                    _active = value.GetBoolean();
                    break;
                case "layer":
                    _layer = Layers.NumberOf(value.ToString());
                    break;
                case "position":
                    _position = new Vector3(AuthoredValues.Numbers(value, 3));
                    break;
                case "rotation":
                    _rotation = new Vector3(AuthoredValues.Numbers(value, 3));
                    break;
                case "scale":
                    _scale = new Vector3(AuthoredValues.Numbers(value, 3));
                    break;
                case "template":
                    _template = AuthoredDocument.Reference(value, "asset");
                    break;
                case "components":
                    _components = [.. value.EnumerateArray().Select(item => (AuthoredValues.TypeName(item), item))];
                    break;
                case "children":
                    _children = [.. value.EnumerateArray().Select(item => new ObjectBlueprint(item))];
                    break;
                default:
                    throw new InvalidDataException($"An object has no key \"{entry.Name}\".");
            }
        }
    }

    /// <summary>Builds the tree and fills it in. Its root is left inactive, so nothing has woken yet.</summary>
    public SceneObject Build(AuthoredDocument document, SceneObject? parent, string assetName)
    {
        List<(Component Component, JsonElement Members)> unfilled = [];
        SceneObject root = BuildTree(document, parent, active: false, unfilled, assetName);

        // Members are filled once the whole tree stands, because they may refer to any part of it.
        var values = new AuthoredValues(document, root);
        foreach ((Component component, JsonElement members) in unfilled)
        {
            Attempt(component.Owner, assetName, () => values.Fill(component, members));
        }

        return root;
    }

    /// <summary>Gives a built root its authored state, which wakes the tree.</summary>
    public void Activate(SceneObject root) => root.IsActive = _active;

    // One faulty component must not take the rest with it: an entry object still needs its other components.
    private static void Attempt(SceneObject owner, string assetName, Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            EngineLog.Error($"{assetName}, object \"{owner.Name}\": {failure.GetBaseException().Message}");
        }
    }

    private SceneObject BuildTree(
        AuthoredDocument document,
        SceneObject? parent,
        bool active,
        List<(Component Component, JsonElement Members)> unfilled,
        string assetName)
    {
        SceneObject built = _template is not null && document.AssetAt(_template) is Template nested
            ? nested.BuildInactive(parent)
            : new SceneObject(_name, parent, active: false) { Layer = parent?.Layer ?? 0 };
        (built.Name, built.Layer, built.IsActive) = (_name, _layer ?? built.Layer, active);
        built.Transform.LocalPosition = _position;
        built.Transform.LocalRotation = _rotation;
        built.Transform.LocalScale = _scale;
        foreach ((string typeName, JsonElement members) in _components)
        {
            Attempt(built, assetName, () =>
            {
                // A component may have brought this one along already, as an image does its rectangle.
                Type type = AuthoredTypes.Find<Component>(typeName);
                Component? brought = built.Components.FirstOrDefault(present =>
                    present.GetType() == type && !unfilled.Exists(listed => listed.Component == present));
                unfilled.Add((brought ?? built.Add(type), members));
            });
        }

        foreach (ObjectBlueprint child in _children)
        {
            child.BuildTree(document, built, child._active, unfilled, assetName);
        }

        return built;
    }
}
