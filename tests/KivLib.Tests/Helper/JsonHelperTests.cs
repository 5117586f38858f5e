/*
 * Checks how the JSON helper writes and reads a small record with one public field and one
 * property, and lists of it.
 */
namespace KivLib.Tests;

public sealed class JsonHelperTests
{
    [Fact]
    public void Fields_and_properties_are_written_by_name_with_Chinese_unescaped()
    {
        var record = new Record { Name = "维护", Size = 3 };

        // The property comes out before the field although the field is declared first, so the
        // expected text depends on that order.
        Assert.Equal("""{"Size":3,"Name":"维护"}""", JsonHelper.Serialize(record));
        Assert.Equal("{\n  \"Size\": 3,\n  \"Name\": \"维护\"\n}", JsonHelper.Serialize(record, prettyPrint: true));
    }

    /// <summary>
    /// Keys that are absent leave the member at its default, null or 0, and an unknown key is
    /// skipped even when it holds an array.
    /// </summary>
    [Theory]
    [InlineData("""{"Name": "维护", "Size": 3}""", "维护", 3)]
    [InlineData("\uFEFF{\"Size\": 3}", null, 3)]
    [InlineData("""{"Name": "a", "Unknown": [1]}""", "a", 0)]
    public void Reading_passes_over_a_byte_order_mark_and_missing_or_unknown_keys(string json, string? name, int size)
    {
        Record record = JsonHelper.Deserialize<Record>(json)!;

        Assert.Equal((name, size), (record.Name, record.Size));
    }

    /// <summary>
    /// Reads and rewrites the text with prettyPrint on; getting the same text back shows that lists
    /// ignore the option.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""[{"Size":1,"Name":"a"},{"Size":2,"Name":null}]""")]
    public void A_list_is_always_written_compact(string json) =>
        Assert.Equal(json, JsonHelper.ClassesToJson(JsonHelper.LocalJsonToClasses<Record>(json), prettyPrint: true));

    private sealed class Record
    {
        public string? Name;

        public int Size { get; set; }
    }
}
