using System.Numerics;
using System.Text.Json;

namespace KivEngine;

/// <summary>One object of a template or scene, checked for shape when it is loaded.</summary>
internal sealed class ObjectBlueprint
{
    private readonly string _name = "";
    private readonly bool _active = true;
    private readonly int? _layer;
    // Each only where the file gives it: a nested template's root keeps its own placement unless this one gives one.
    private readonly Vector3? _position;
    private readonly Vector3? _rotation;
    private readonly Vector3? _scale;
    private readonly (string Type, JsonElement Members, JsonPath Where)[] _components = [];
    private readonly ObjectBlueprint[] _children = [];

    // The path of the template that this object is an instance of, if it is one.
    private readonly string? _template;

    // Nested templates multiply what a small file builds, so the whole of it is known before anything is built.
    /// <param name="where">Where the object lies in its document.</param>
    private ObjectBlueprint(JsonElement json, JsonPath where, AuthoredDocument document)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new AuthoredDataException(where, $"An object is written as {{ }}, not as {json.ValueKind}.");
        }

        foreach (JsonProperty entry in json.EnumerateObject())
        {
            JsonPath at = where.Key(entry.Name);
            try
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
                        _layer = Layers.NumberOf(value.ToString()) is >= 0 and int layer
                            ? layer
                            : throw new InvalidDataException($"There is no layer {value.GetRawText()}.");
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
                        // Anything else would pass for an object that nests nothing.
                        _template = AuthoredDocument.Reference(value, "asset")
                            ?? throw new InvalidDataException($"{value.GetRawText()} is not a reference to a template.");
                        break;
                    case "components":
                        _components = [.. value.EnumerateArray().Select((item, index) => Component(item, at.At(index)))];
                        break;
                    case "children":
                        _children = [.. value.EnumerateArray()
                            .Select((item, index) => new ObjectBlueprint(item, at.At(index), document))];
                        break;
                    default:
                        throw new InvalidDataException($"An object has no key \"{entry.Name}\".");
                }
            }
            catch (Exception failure)
            {
                throw AuthoredDataException.At(at, failure);
            }
        }

        // One that is there and could not be read has been reported; one that is no template would be taken for it.
        Template? nested = _template is null ? null : document.AssetAt(_template) switch
        {
            null => null,
            Template template => template,
            _ => throw new AuthoredDataException(where.Key("template"), $"{_template} is not a template."),
        };

        // Both are counted only up to just past their budgets, so that no sum can overflow.
        long parts = (nested?.Parts ?? 1) + _components.Sum(component => Values(component.Members));
        int depth = nested?.Depth ?? 1;
        foreach (ObjectBlueprint child in _children)
        {
            parts = Math.Min(parts + child.Parts, Template.MostParts + 1L);
            depth = Math.Min(Math.Max(depth, child.Depth + 1), Template.DeepestObject + 1);
        }

        (Parts, Depth) = ((int)Math.Min(parts, Template.MostParts + 1L), depth);
    }

    /// <summary>The objects, components and authored values of this object and all below it.</summary>
    public int Parts { get; }

    /// <summary>How many objects deep this object and all below it go.</summary>
    public int Depth { get; }

    /// <summary>The blueprint of a document's root, which throws if its instance would be over the budget.</summary>
    public static ObjectBlueprint OfInstance(AuthoredDocument document)
    {
        var root = new ObjectBlueprint(document.Root, JsonPath.Root, document);
        if (root.Parts > Template.MostParts)
        {
            throw new AssetBudgetException(
                $"An instance would hold more than {Template.MostParts} objects, components and values.");
        }

        if (root.Depth > Template.DeepestObject)
        {
            throw new AssetBudgetException($"An instance would be more than {Template.DeepestObject} objects deep.");
        }

        return root;
    }

    private static (string Type, JsonElement Members, JsonPath Where) Component(JsonElement json, JsonPath where)
    {
        try
        {
            return (AuthoredValues.TypeName(json), json, where);
        }
        catch (Exception failure)
        {
            throw AuthoredDataException.At(where, failure);
        }
    }

    /// <summary>Builds the tree and fills it in. Its root is left inactive, so nothing has woken yet.</summary>
    public SceneObject Build(AuthoredDocument document, SceneObject? parent)
    {
        // Before anything is built, so that no part of the instance is left behind.
        if ((parent?.DepthFromRoot ?? 0) + Depth > SceneObject.DeepestObject)
        {
            throw new InvalidOperationException(
                $"An instance of {document.Name} below \"{parent?.Name}\" would stand more than "
                + $"{SceneObject.DeepestObject} objects deep.");
        }

        List<(Component Component, JsonElement Members, JsonPath Where)> unfilled = [];
        SceneObject root = BuildTree(document, parent, active: false, unfilled);

        // Members are filled once the whole tree stands, because they may refer to any part of it.
        var values = new AuthoredValues(document, root);
        foreach ((Component component, JsonElement members, JsonPath where) in unfilled)
        {
            Attempt(document, component.Owner, where, () => values.Fill(component, members, where));
        }

        return root;
    }

    /// <summary>Gives a built root its authored state, which wakes the tree.</summary>
    public void Activate(SceneObject root) => root.IsActive = _active;

    // One faulty component must not take the rest with it: an entry object still needs its other components.
    private static void Attempt(AuthoredDocument document, SceneObject owner, JsonPath where, Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            AuthoredDataException placed = AuthoredDataException.At(where, failure);
            AssetCheck.Report(
                document.FaultAt(placed.Where, placed.Message),
                $"{document.Name}, object \"{owner.Name}\": {placed.Message}");
        }
    }

    // A component's members and every value within them, each counted once.
    private static long Values(JsonElement json) => 1 + json.ValueKind switch
    {
        JsonValueKind.Object => json.EnumerateObject().Sum(member => Values(member.Value)),
        JsonValueKind.Array => json.EnumerateArray().Sum(Values),
        _ => 0,
    };

    private SceneObject BuildTree(
        AuthoredDocument document,
        SceneObject? parent,
        bool active,
        List<(Component Component, JsonElement Members, JsonPath Where)> unfilled)
    {
        SceneObject built = _template is not null && document.AssetAt(_template) is Template nested
            ? nested.BuildInactive(parent)
            : new SceneObject(_name, parent, active: false) { Layer = parent?.Layer ?? 0 };
        (built.Name, built.Layer, built.IsActive) = (_name, _layer ?? built.Layer, active);
        if (_position is { } position)
        {
            built.Transform.LocalPosition = position;
        }

        built.Transform.LocalRotation = _rotation ?? built.Transform.LocalRotation;
        built.Transform.LocalScale = _scale ?? built.Transform.LocalScale;
        var claims = new Claims(built);
        foreach ((string typeName, JsonElement members, JsonPath where) in _components)
        {
            Attempt(document, built, where.Key("type"), () =>
                unfilled.Add((claims.Take(AuthoredTypes.Find<Component>(typeName)), members, where)));
        }

        foreach (ObjectBlueprint child in _children)
        {
            child.BuildTree(document, built, child._active, unfilled);
        }

        return built;
    }

    /// <summary>
    /// Gives each component that an object lists one of that type: one that is there already and not yet given, or
    /// else a new one. A component may have brought one along, as an image does its rectangle, and a nested
    /// template's root brings its own. The search for a type goes on where it last stopped, so that an object of
    /// many components of one type is built in time that grows with their number.
    /// </summary>
    private sealed class Claims(SceneObject owner)
    {
        private readonly HashSet<Component> _given = [];
        private readonly Dictionary<Type, int> _searched = [];

        public Component Take(Type type)
        {
            IReadOnlyList<Component> present = owner.Components;
            int at = _searched.GetValueOrDefault(type);
            while (at < present.Count && (present[at].GetType() != type || _given.Contains(present[at])))
            {
                at++;
            }

            _searched[type] = at;
            Component given = at < present.Count ? present[at] : owner.Add(type);
            _given.Add(given);
            return given;
        }
    }
}
