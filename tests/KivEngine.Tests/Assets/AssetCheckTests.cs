/*
 * Tests how faults in assets are found and reported. Inside AssetCheck.Faults or
 * AssetCheck.Everything they are returned with asset, line and column, and Host.Errors stays
 * empty; outside a check the same kind of fault goes to the error log. The tests register small
 * damaged assets with AddBuiltIn or in a bundle, then load them and, where the fault shows only in
 * building, build them too.
 */
using System.Buffers.Binary;

namespace KivEngine.Tests;

public sealed class AssetCheckTests : EngineTest
{
    /// <summary>
    /// The plus sign is how reflection writes a nested type. It is a constant because attribute
    /// arguments, into which it is interpolated, must be constants.
    /// </summary>
    private const string Settings = "KivEngine.Tests.TemplateTests+Authorable";

    // Each template has one fault, at the place marked by ^ in the line above it.
    [Theory]
    [InlineData("""
        {"name": "top",
          "children": [}
        //             ^
        """, "is an invalid start of a value")]
    [InlineData("""
        {"name": "top", "components": [{"type": "No.Such.Type"}]}
        //                              ^
        """, "\"No.Such.Type\" is not a known Component type.")]
    [InlineData($$"""
        {"components": [{"type": "{{Settings}}",
            "Tint": "#ff0000", "Stronger": 1}]}
        //                     ^
        """, "Authorable has no authored member \"Stronger\".")]
    [InlineData($$$"""
        {"children": [{}, {"components": [{"type": "{{{Settings}}}",
            "Note": {"asset": "Assets/Nowhere/note.txt"}}]}]}
        //           ^
        """, "The asset Assets/Nowhere/note.txt is neither in an open bundle nor built in.")]
    [InlineData($$"""
        // 头
        {"components": [{"type": "{{Settings}}",
          /* 名字 */ "Tint": "绿色"}]}
        //         ^
        """, "\"绿色\" is not a colour.")]
    [InlineData("""
        {"children": [{"name": "a"}, {"position": [1, 2]}]}
        //                            ^
        """, "does not hold 3 numbers")]
    [InlineData("""
        {"components": [{"type": "UIRect"}, {"SizeDelta": [1, 2]}]}
        //                                  ^
        """, "The key \"type\" is missing.")]
    public void A_fault_is_placed_at_its_line_and_column_counted_from_one_and_told_once(
        string template, string message)
    {
        string[] lines = template.Split('\n');
        int marked = Array.FindIndex(lines, line => line.TrimEnd().EndsWith('^'));
        // The marker is taken out before loading. Columns count characters and not bytes: the
        // fault after the comment with two Chinese characters is expected at column 12.
        AddBuiltIn("made.prefab", string.Join('\n', lines.Where((_, index) => index != marked)));

        IReadOnlyList<AssetFault> faults = AssetCheck.Faults(() =>
        {
            // A syntax error already makes the load fail, while an unknown type or member may show
            // only in building, so both steps run inside the check.
            if (BuiltInResources.Load<Template>("made") is { } template)
            {
                AssetCheck.Build(template);
            }
        });

        AssetFault fault = Assert.Single(faults);
        Assert.Equal(("made.prefab", marked, lines[marked].IndexOf('^') + 1), (fault.Asset, fault.Line, fault.Column));
        Assert.Contains(message, fault.Message);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_damaged_template_that_another_names_is_told_of_once_in_its_own_file()
    {
        AddBuiltIn("inner.prefab", "{\"name\": [");
        AddBuiltIn("made.prefab", """{"children": [{"template": {"asset": "Assets/Any/inner.prefab"}}]}""");

        AssetFault fault = Assert.Single(AssetCheck.Faults(() => BuiltInResources.Load<Template>("made")));

        // The text of the inner template is 10 characters long and breaks off, so the fault lies
        // just past its end, at column 11. The outer template gets no fault of its own.
        Assert.Equal(("inner.prefab", 1, 11), (fault.Asset, fault.Line, fault.Column));
    }

    [Fact]
    public void A_check_builds_without_waking_and_leaves_nothing_behind()
    {
        AddBuiltIn("made.prefab", """{"name": "checked", "components": [{"type": "KivEngine.Tests.Probe"}]}""");

        Assert.Empty(AssetCheck.Faults(() => AssetCheck.Build(BuiltInResources.Load<Template>("made")!)));
        // An object left in the scene by the check would get its chance to wake in this frame and
        // show up in the log.
        RunFrame();

        Assert.DoesNotContain(Host.Log, line => line.StartsWith("checked.", StringComparison.Ordinal));
        Assert.Null(Scene.Find("checked"));
    }

    [Fact]
    public void Everything_that_a_player_may_load_is_checked_once()
    {
        byte[] wide = Samples.Read("Pictures", "track.png");
        // In a PNG file the width is at byte 16 and the checksum of the header chunk at byte 29,
        // taken over the 17 bytes from 12. It is computed anew so that the picture is refused for
        // its width and not for a wrong checksum.
        BinaryPrimitives.WriteInt32BigEndian(wide.AsSpan(16), Sprite.LongestSide + 1);
        BinaryPrimitives.WriteUInt32BigEndian(wide.AsSpan(29), PngFiles.Crc(wide.AsSpan(12, 17)));
        AddBuiltIn("sound.prefab", """{"name": "fine"}""");
        // The broken template can be reached through this one and by itself in the bundle, yet may
        // be told of only once.
        AddBuiltIn("first.prefab", """{"children": [{"template": {"asset": "Assets/Art/broken.prefab"}}]}""");
        Bundle.Open(Files.Write("art", BundleFile.Build(
            [("Assets/Art/wide.png", wide), ("Assets/Art/broken.prefab", "{\n  \"layer\": }"u8.ToArray())],
            key: null)));

        IReadOnlyList<AssetFault> faults = AssetCheck.Everything();

        // Sorting makes the order of checking irrelevant. A picture has no lines, so its fault is
        // placed at 0, 0.
        Assert.Equal(
            [("Assets/Art/broken.prefab", 2, 12), ("Assets/Art/wide.png", 0, 0)],
            faults.Select(fault => (fault.Asset, fault.Line, fault.Column)).Order());
        Assert.Contains("at most 4096", faults.Single(fault => fault.Line == 0).Message);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Outside_a_check_a_fault_goes_to_the_error_log_with_its_place()
    {
        AddBuiltIn("made.prefab", "{\n  \"name\": 1\n}");

        Assert.Null(BuiltInResources.Load<Template>("made"));

        // The place is that of the key "name", two spaces into the second line, and not that of
        // its value.
        Assert.StartsWith("The asset made.prefab is damaged: line 2, column 3: ", Assert.Single(Host.Errors));
    }
}
