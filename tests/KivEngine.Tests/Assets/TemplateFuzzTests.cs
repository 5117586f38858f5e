using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KivEngine.Tests;

public sealed class TemplateFuzzTests : UITest
{
    private const int Seeds = 600;

    // Two shipped templates: a window of the shell, and a hero of models.
    private static readonly string[] _templates = Samples.In("Templates");

    // Values of every kind, the ones that a member takes and the ones that it does not.
    private static readonly string[] _values =
        ["null", "true", "-1", "0", "2147483648", "1e39", "0.5", "\"\"", "\"#zz\"", "\"Default\"", "[]", "[1, 2]",
            "[[1, 2], [3]]", "{}", "{\"asset\": \"Assets/none.png\"}", "{\"object\": \"\"}", "{\"object\": 3}",
            "{\"type\": \"Image\"}", "{\"children\": [{}]}"];

    // Deep enough for every aimed value, so that the generator itself refuses none of them.
    private static readonly int _deepest = Template.DeepestValue;

    private static readonly JsonDocumentOptions _deepSyntax =
        new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 4 * _deepest };

    // Those that JSON is made of, and a byte that UTF-8 never holds.
    private static readonly byte[] _characters = [.. "{}[]\",:-.019aeE\\ "u8, 0xFF];

    [Fact]
    public void Randomly_damaged_templates_are_loaded_and_instantiated_or_refused_without_crashing_or_hanging()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(TemplateFuzzTests), nameof(Instantiates_randomly_damaged_templates), Seeds);
        Assert.Contains($"Instantiated {Seeds} damaged templates:", said);
    }

    /// <summary>
    /// The work of
    /// <see cref="Randomly_damaged_templates_are_loaded_and_instantiated_or_refused_without_crashing_or_hanging"/>.
    /// </summary>
    [Fact(Explicit = true)]
    public void Instantiates_randomly_damaged_templates()
    {
        int[] seeds = [.. DamagedCopies.Seeds(Seeds)];
        Array.ForEach(seeds, seed => AddBuiltIn(NameOf(seed), Damaged(seed)));
        Array.ForEach(["rounded.png", "track.png"], picture => AddBuiltIn(picture, Samples.Read("Pictures", picture)));
        int refused = 0;
        List<string> said = [];
        foreach (int seed in seeds)
        {
            // Said before the work, so that a crash or a hang shows which copy it was.
            Console.Error.WriteLine($"Instantiating {NameOf(seed)}.");
            said.AddRange(Host.Errors);
            Host.Errors.Clear();
            Template? template = BuiltInResources.Load<Template>(Path.GetFileNameWithoutExtension(NameOf(seed)));
            if (template is null)
            {
                // A copy that another one names may have been read, and refused, while that one was.
                refused++;
                Assert.Contains(
                    [.. said, .. Host.Errors], error => error.Contains(NameOf(seed), StringComparison.Ordinal));
                continue;
            }

            SceneObject instance = template.Instantiate(Root);
            RunFrames(2);
            instance.DestroyNow();
        }

        Console.WriteLine($"Instantiated {seeds.Length} damaged templates: {refused} refused.");
    }

    [Fact]
    public void Costly_templates_are_built_or_refused_within_their_budgets()
    {
        string said = DamagedCopies.WorkThroughInChild(
            typeof(TemplateFuzzTests), nameof(Instantiates_costly_templates), CostlyTemplates.All.Length);
        Assert.Contains($"Instantiated {CostlyTemplates.All.Length} costly templates:", said);
    }

    /// <summary>The work of <see cref="Costly_templates_are_built_or_refused_within_their_budgets"/>.</summary>
    [Fact(Explicit = true)]
    public void Instantiates_costly_templates()
    {
        int[] chosen = [.. ChildRun.Cases(CostlyTemplates.All.Length)];
        int refused = 0;
        foreach ((string top, string? refusal, Func<(string, string)[]> files) in
            chosen.Select(index => CostlyTemplates.All[index]))
        {
            // One at a time, and the engine started again for each, so that no template holds the memory of another.
            Console.Error.WriteLine($"Instantiating {top}.");
            (string Name, string Text)[] written = files();
            Array.ForEach(written, file => AddBuiltIn(file.Name, file.Text));
            RestartEngine();
            GC.Collect();
            Host.Errors.Clear();
            Template? template = BuiltInResources.Load<Template>(top);
            if (refusal is null)
            {
                Assert.Empty(Host.Errors);
            }
            else
            {
                Assert.Contains(refusal, Assert.Single(Host.Errors));
            }

            if (refusal == $"{top}.prefab")
            {
                refused++;
                Assert.Null(template);
            }
            else
            {
                template!.Instantiate().DestroyNow();
                Assert.Equal(refusal is null ? 0 : 1, Host.Errors.Count);
            }

            Array.ForEach(written, file => File.Delete(Files[$"shipped/{BuiltInResources.Folder}/{file.Name}"]));
        }

        Console.WriteLine($"Instantiated {chosen.Length} costly templates: {refused} refused.");
    }

    private static string NameOf(int seed) =>
        $"damaged-{seed}-{Path.GetFileName(_templates[seed % _templates.Length])}";

    // Damage to the text mostly leaves JSON that does not parse, so most copies are damaged in their values instead.
    private static byte[] Damaged(int seed)
    {
        var random = new Random(seed);
        string text = File.ReadAllText(_templates[seed % _templates.Length]);
        if (random.Next(4) == 0)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            for (int flips = random.Next(1, 9); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = _characters[random.Next(_characters.Length)];
            }

            return bytes;
        }

        JsonNode root = JsonNode.Parse(text, documentOptions: _deepSyntax)!;
        List<JsonNode> nodes = [.. Descendants(root)];
        for (int changes = random.Next(1, 6); changes > 0; changes--)
        {
            JsonNode node = nodes[random.Next(1, nodes.Count)];
            if (node.Parent is { } parent)
            {
                string written = random.Next(3) == 0 ? Aimed(random) : _values[random.Next(_values.Length)];
                JsonNode? value = JsonNode.Parse(written, documentOptions: _deepSyntax);
                if (parent is JsonObject members)
                {
                    members[node.GetPropertyName()] = value;
                }
                else
                {
                    ((JsonArray)parent)[node.GetElementIndex()] = value;
                }

                nodes = [.. Descendants(root)];
            }
        }

        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { MaxDepth = 4 * _deepest }));
    }

    // Values at the edges of what a check must decide: objects and values as deep as the budgets allow, one deeper
    // and far deeper, and objects that name other copies, which makes chains of templates and circles among them.
    private static string Aimed(Random random)
    {
        int edge = random.Next(3) - 1;
        return random.Next(4) switch
        {
            0 => Nest(Template.DeepestObject + edge - 1, """{"children": [""", "{}", "]}"),
            1 => Nest(Template.DeepestValue - random.Next(8) + edge, "[", "0", "]"),
            2 => Nest(random.Next(2) == 0 ? 2 : 2 * _deepest, "[", "0", "]"),
            _ => $$"""{"name": "link", "template": {"asset": "{{NameOf(random.Next(Seeds))}}"}, "children": [{}]}""",
        };
    }

    private static string Nest(int depth, string open, string inner, string close) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    private static IEnumerable<JsonNode> Descendants(JsonNode node) => node switch
    {
        JsonObject members =>
            members.Select(member => member.Value).OfType<JsonNode>().SelectMany(Descendants).Prepend(node),
        JsonArray items => items.OfType<JsonNode>().SelectMany(Descendants).Prepend(node),
        _ => [node],
    };
}
