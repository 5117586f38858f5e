/*
 * Keeps the generated parts of the authors' guide in step with the code. Each test collects facts,
 * mostly by reflection, lets Table write them as Markdown and hands the text to AssertPart, which
 * compares it exactly with what stands between the part's two comments. The component table takes
 * its rows from Row, which describes each member through Kind; Kind also notes the record types it
 * meets, and these get a second table. Order matters throughout, so rows are sorted or follow
 * their declaration.
 */
using System.Reflection;
using System.Text;
using KivLib;

namespace KivPlayer.Tests;

/// <summary>
/// The parts of the authors' guide that the code decides. Each lies between two comments that name it, and where the
/// code has changed, the failure gives the text that the part should have now.
/// </summary>
public sealed class GuideTests
{
    /// <summary>
    /// Inherited members are left out because Row refers to the base type instead. Private ones are
    /// included, since a member may be authored without being public.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // An enumeration of more values than this has a table of its own, or is named and not spelled out.
    private const int ListedValues = 8;

    /// <summary>
    /// Read once from the copy beside the test assembly. It needs plain newlines, as the comparison
    /// is exact.
    /// </summary>
    private static readonly string _guide = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "your-game.md"));

    // The libraries whose components a game's templates may name; the sample's are the game's own.
    private static readonly Assembly[] _libraries =
    [
        typeof(Engine).Assembly, typeof(KivLogger).Assembly, typeof(SDK.SDKListener).Assembly,
        typeof(KivSceneTools.Run2Show).Assembly, typeof(KivApp.Launcher).Assembly,
    ];

    /// <summary>
    /// Kind looks here first; a type such as Vector2 would otherwise end up listed as a record.
    /// </summary>
    private static readonly Dictionary<Type, string> _plainKinds = new()
    {
        [typeof(bool)] = "`true` or `false`",
        [typeof(int)] = "whole number",
        [typeof(float)] = "number",
        [typeof(string)] = "text",
        [typeof(Vector2)] = "2 numbers",
        [typeof(Vector3)] = "3 numbers",
        [typeof(Vector4)] = "4 numbers",
        [typeof(Color)] = "colour",
    };

    [Fact]
    public void The_guide_lists_each_component_that_templates_may_name_with_its_authored_members()
    {
        // Component is added by hand, as it is no subclass of itself. An abstract type cannot be
        // put on an object, but it is listed if it has authored members, because the rows of its
        // subclasses refer to it.
        Type[] components = [.. _libraries.SelectMany(library => library.GetTypes())
            .Where(type => type.IsSubclassOf(typeof(Component)) && !type.ContainsGenericParameters)
            .Where(type => !type.IsAbstract || AuthoredOf(type).Any())
            .Prepend(typeof(Component))
            .OrderBy(TemplateName, StringComparer.Ordinal)];
        HashSet<Type> records = [];

        // Table runs the query to its end, so the set of records is filled only after this line
        // and must not be read before it.
        string table = Table(["Component", "Authored members"], components.Select(type => Row(type, records)));

        // A record's members may be records in their turn.
        Dictionary<Type, string[]> recordRows = [];
        // Row may add to the set, so the search starts afresh each time instead of continuing one
        // enumeration. It ends when every record has its row, which also holds for records that
        // refer to each other.
        while (records.FirstOrDefault(record => !recordRows.ContainsKey(record)) is { } record)
        {
            recordRows[record] = Row(record, records);
        }

        // A set has no order to rely on, so the rows are sorted by name to keep the text the same
        // from run to run.
        string recordTable = Table(
            ["Record", "Members"],
            recordRows.OrderBy(row => row.Key.Name, StringComparer.Ordinal).Select(row => row.Value));
        AssertPart("components", $"{table}\n{recordTable}");
    }

    [Fact]
    public void The_guide_gives_each_style_of_a_styled_text()
    {
        // The palette and the sizes are not public, so they are found by name; renaming either one
        // makes this test fail until the name here follows.
        var palette = (IEnumerable<(ColorStyle Style, StyleText.ColorData Data)>)typeof(StyleText)
            .GetProperty("Palette", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        var sizes = (Dictionary<SizeStyle, int>)typeof(StyleText)
            .GetField("m_SizeDic", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        static string Hex(string? colour) => colour is null ? "" : $"`#{colour}`";

        // A style without an entry in the dictionary is one that leaves the label's size alone.
        string sizeTable = Table(
            ["`m_SizeStyle`", "Font size"],
            Enum.GetValues<SizeStyle>().Select(style => new[]
            {
                $"`{style}`", sizes.TryGetValue(style, out int size) ? $"{size}" : "the label's own",
            }));
        // Templates may be read with the number or the name in mind, so both are given. A style
        // without an outline or gradient gets an empty cell.
        string colourTable = Table(
            ["`m_ColorStyle`", "Name", "Colour", "Outline", "Gradient to"],
            palette.Select(entry => new[]
            {
                $"{(int)entry.Style}", $"`{entry.Style}`", Hex(entry.Data.Color), Hex(entry.Data.OutlineColor),
                Hex(entry.Data.GradientColor),
            }));
        AssertPart("text styles", $"{sizeTable}\n{colourTable}");
    }

    [Fact]
    public void The_guide_names_each_asset_and_object_that_the_shell_takes_by_its_name()
    {
        Assembly shell = typeof(KivApp.Launcher).Assembly;
        // GetRawConstantValue reads compile-time constants only: if one of these became a static
        // readonly field, the test would throw.
        static string Constant(Type type, string name) =>
            (string)type.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!
                .GetRawConstantValue()!;
        // The names come from the code, the descriptions are written here, and the order of the
        // rows is the order in the guide.
        string[][] names =
        [
            [Constant(shell.GetType("KivApp.GameLoader")!, "EntryTemplatePath"),
                "the template that the shell makes once the code is loaded, where the game begins"],
            [KivApp.HotCodeSettings.AssetPath, "the code modules to load, in order"],
            [Constant(typeof(KivApp.Launcher), "UpdateCanvasPath"), "the update screen"],
            [Constant(typeof(KivApp.UIUpdatePopup), "LogoPath").Replace("{0}", "LANGUAGE"),
                "the update screen's logo, for each language"],
            [LocalizationHelper.PreTextPath, "the update screen's texts, whose keys begin with `Local_Pre`"],
            [Path.GetFileName(LocalizationHelper.DefaultFontPath), "built in: the default font, made from `font/`"],
            [$"{KivApp.BuildSettings.ResourceName}.json", "built in: the public key and store pages, from the build"],
            [new KivApp.Splasher().sceneName, "built in: the scene that the splash goes on to"],
            [Constant(typeof(KivApp.Launcher), "UpdateCanvasName"), "an object: the update screen, while it is up"],
            [Constant(shell.GetType("KivApp.GameLoader")!, "EntryName"), "an object: the entry template's instance"],
        ];

        AssertPart("taken names", Table(["Name", "Taken for"], names.Select(row => new[] { $"`{row[0]}`", row[1] })));
    }

    /// <summary>
    /// The rows come from ExitCodes.Meanings in its own order, so a new code makes this fail until
    /// the guide has it.
    /// </summary>
    [Fact]
    public void The_guide_gives_each_exit_code_of_the_player_as_its_help_does() => AssertPart(
        "exit codes",
        Table(["Code", "Ending"], ExitCodes.Meanings.Select(code => new[] { $"{(int)code.Key}", code.Value })));

    [Fact]
    public void The_guide_s_example_is_the_code_that_its_tests_run()
    {
        // Every file of this project has the engine's namespace already.
        string example = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GuideExample.cs"));
        // The file relies on a using that the whole project shares, so the line is added for a
        // reader who copies the example. Line endings are made uniform, and the file must end with
        // a newline for the closing fence to stand on its own line.
        AssertPart("example", $"```csharp\nusing KivEngine;\n{example.ReplaceLineEndings("\n")}```\n");
    }

    // The name that a template gives the type: the engine's go by their plain names.
    private static string TemplateName(Type type) =>
        type.Namespace == nameof(KivEngine) && !type.IsNested ? type.Name : type.FullName!;

    /// <summary>
    /// Reflection promises no order of members, so they are sorted by metadata token. That follows
    /// the declaration, with the fields before the properties because the two have separate token
    /// ranges.
    /// </summary>
    private static IEnumerable<MemberInfo> AuthoredOf(Type type) => type
        .GetMembers(Declared)
        .Where(member => member is FieldInfo or PropertyInfo && member.IsDefined(typeof(AuthoredAttribute)))
        .OrderBy(member => member.MetadataToken);

    /// <summary>
    /// Makes the two cells of one row. Describing the members also adds any record types among them
    /// to the set that is passed in.
    /// </summary>
    private static string[] Row(Type type, HashSet<Type> records)
    {
        List<string> members =
            [.. AuthoredOf(type).Select(member => $"`{member.Name}`: {Kind(TypeOf(member), records)}")];
        Type? inherited = type.BaseType;
        // Bases without authored members are passed over: if C derives from B and B from A, and
        // only A has some, C's row names A. The climb stops at Component, whose members are not
        // repeated for each type, or at null for a record.
        while (inherited is not null && inherited != typeof(Component) && !AuthoredOf(inherited).Any())
        {
            inherited = inherited.BaseType;
        }

        if (inherited is not null && inherited != typeof(Component) && type != typeof(Component))
        {
            members.Add($"and those of `{TemplateName(inherited)}`");
        }

        // A record is never named, only written as an object of its members.
        string name = type.IsAssignableTo(typeof(Component)) ? TemplateName(type) : type.Name;
        return [$"`{name}`", string.Join("; ", members)];
    }

    private static Type TypeOf(MemberInfo member) =>
        member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>
    /// The order of the cases matters, because whatever none of them takes is noted as a record.
    /// Assets, components and scene objects must be caught before that, or their insides would be
    /// listed as if they were written in place.
    /// </summary>
    private static string Kind(Type type, HashSet<Type> records)
    {
        if (_plainKinds.TryGetValue(type, out string? plain))
        {
            return plain;
        }

        if (type.IsArray)
        {
            // The element goes through the same cases, so an array of Vector2 reads as a list of 2
            // numbers, and an array of records still notes the record.
            return $"list of {Kind(type.GetElementType()!, records)}";
        }

        if (type.IsEnum)
        {
            string[] names = Enum.GetNames(type);
            // Up to eight values are spelled out, joined by "or"; from nine on, only the type's
            // name is given.
            return names.Length <= ListedValues
                ? string.Join(" or ", names.Select(name => $"`{name}`"))
                : $"`{type.Name}`";
        }

        if (type.IsAssignableTo(typeof(Asset)))
        {
            return $"asset (`{type.Name}`)";
        }

        if (type.IsAssignableTo(typeof(Component)) || type == typeof(SceneObject) || type == typeof(Transform))
        {
            return $"object (`{type.Name}`)";
        }

        records.Add(type);
        return $"`{type.Name}` record";
    }

    /// <summary>
    /// A heading of two cells gives the line |---|---| below it. Each row ends with a newline, so
    /// the comment that closes the part stands on a line of its own.
    /// </summary>
    private static string Table(string[] heading, IEnumerable<string[]> rows)
    {
        var table = new StringBuilder();
        table.Append($"| {string.Join(" | ", heading)} |\n|{string.Concat(heading.Select(_ => "---|"))}\n");
        foreach (string[] row in rows)
        {
            table.Append($"| {string.Join(" | ", row)} |\n");
        }

        return table.ToString();
    }

    private static void AssertPart(string name, string expected)
    {
        string begin = $"<!-- {name}: from the code, checked by GuideTests -->\n";
        string end = $"<!-- end of {name} -->";
        int start = _guide.IndexOf(begin, StringComparison.Ordinal);
        int stop = _guide.IndexOf(end, StringComparison.Ordinal);
        // The part starts after the newline of the opening comment and stops just before the
        // closing one. If either is missing or they are in the wrong order, the part counts as
        // empty, and the failure still prints the text to put in.
        string part = start >= 0 && stop > start ? _guide[(start + begin.Length)..stop] : "";
        Assert.True(
            part == expected,
            $"The guide's {name} are not what the code makes. Between \"{begin.Trim()}\" and \"{end}\" it should "
            + $"read:\n{expected}");
    }
}
