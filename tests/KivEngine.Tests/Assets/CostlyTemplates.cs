namespace KivEngine.Tests;

/// <summary>
/// Templates built on purpose to cost the most that one may, or to pass a budget by a little or by far: nested ones
/// that multiply, many parts of one kind, trees deep and wide, and references that must search them.
/// </summary>
public static class CostlyTemplates
{
    private const string Authorable = "KivEngine.Tests.TemplateTests+Authorable";

    /// <summary>
    /// Each case's files, the template to load, and the file that the one error line must name; none when the
    /// template must load whole.
    /// </summary>
    public static readonly (string Top, string? Refused, Func<(string Name, string Text)[]> Files)[] All =
    [
        // Eight levels, each ten of the next: the first level past the budget is refused, and stands empty above.
        ("level8", "level5.prefab", () => Levels(8, level => Repeat(10, Instance($"level{level - 1}")))),
        ("level4", null, () => Levels(4, level => Repeat(10, Instance($"level{level - 1}")))),

        // A chain of templates each one object below the last, to the depth allowed and past it.
        ("level99", null, () => Levels(99, level => Instance($"level{level - 1}"))),
        ("level120", "level120.prefab", () => Levels(120, level => Instance($"level{level - 1}"))),

        // Chains far past it, each template read while the one that names it is read: the reading must stop at the
        // budget, not after the whole chain has been read. The second adds no object, and so no depth, at each step.
        ("level5000", "level5000.prefab", () => Levels(5000, level => Instance($"level{level - 1}"))),
        ("root5000", "root5000.prefab", () =>
            [("root0.prefab", "{}"), .. Enumerable.Range(1, 5000).Select(level =>
                ($"root{level}.prefab", Instance($"root{level - 1}")))]),

        // As many objects as are allowed, in one file, and one more.
        ("flat", null, () => [("flat.prefab", Children(Repeat(Template.MostParts - 1, "{}")))]),
        ("wide", "wide.prefab", () => [("wide.prefab", Children(Repeat(Template.MostParts, "{}")))]),
        ("components", null, () => [("components.prefab", Components(Repeat(40_000, """{"type": "Raycaster"}""")))]),

        // Objects as deep as the budget lets them go, one deeper, and deeper than any reader should follow.
        ("deep", null, () => [("deep.prefab", Nested(Template.DeepestObject - 1, "{}"))]),
        ("deeper", "deeper.prefab", () => [("deeper.prefab", Nested(Template.DeepestObject, "{}"))]),
        ("deepest", "deepest.prefab", () => [("deepest.prefab", Nested(100_000, "{}"))]),

        // References, each of which searches many objects or many components before it finds its own.
        ("far", null, () => [("far.prefab", Far(children: 30_000, references: 30_000))]),
        ("crowded", null, () => [("crowded.prefab", Crowded(components: 20_000, references: 20_000))]),

        // Long names, and keys given twice.
        ("long-name", null, () => [("long-name.prefab", $"{{\"name\": \"{new string('n', 4 << 20)}\"}}")]),
        ("twice", null, () => [("twice.prefab", """{"children": [{}, {}], "children": [{}], "name": "a", "name": "b"}""")]),
    ];

    private static string Repeat(int times, string part) => string.Join(", ", Enumerable.Repeat(part, times));

    private static string Instance(string template) => $$$"""{"template": {"asset": "{{{template}}}.prefab"}}""";

    private static string Children(string children) => $$"""{"children": [{{children}}]}""";

    private static string Components(string components) => $$"""{"components": [{{components}}]}""";

    // Level 0 is an empty object; each level above it holds what it is told of the one below.
    private static (string Name, string Text)[] Levels(int top, Func<int, string> children) =>
    [
        ("level0.prefab", "{}"),
        .. Enumerable.Range(1, top).Select(level => ($"level{level}.prefab", Children(children(level)))),
    ];

    private static string Nested(int depth, string inner) =>
        string.Concat(Enumerable.Repeat("""{"children": [""", depth)) + inner + string.Concat(Enumerable.Repeat("]}", depth));

    // A root of many children, the last of them the one that every reference of a component names.
    private static string Far(int children, int references) =>
        $$"""{"components": [{"type": "{{Authorable}}", "Parts": [{{Repeat(references, """{"object": "last"}""")}}]}], """
        + $$"""  "children": [{{Repeat(children - 1, "{}")}}, {"name": "last"}]}""";

    // A child of many components, and references to the rectangle that comes after all of them.
    private static string Crowded(int components, int references) =>
        $$"""{"components": [{"type": "{{Authorable}}", "Parts": [{{Repeat(references, """{"object": "crowd"}""")}}], """
        + """ "Rect": {"object": "crowd"}}], "children": [{"name": "crowd", "components": ["""
        + Repeat(components, """{"type": "Raycaster"}""") + """, {"type": "UIRect"}]}]}""";
}
