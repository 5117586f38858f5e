namespace KivEngine.Tests;

/// <summary>
/// Copies of the font changed on purpose to cost the most that drawing may: glyphs many times their size, one claiming
/// the largest box that there is, composites whose drawing visits components without end, and texts of more characters
/// than an atlas holds.
/// </summary>
public static class CostlyFonts
{
    /// <summary>Each copy's name, the text to draw with it, and how to change the font.</summary>
    public static readonly (string Name, string Text, Action<FontSurgery> Change)[] All =
    [
        ("small-units.ttf", "国中文字体", font => UnitsPerEm(font, 16)),
        ("one-unit.ttf", "国中文字体", font => UnitsPerEm(font, 1)),
        ("largest-box.ttf", "国a", font => LargestBox(font, '国')),
        ("largest-box-small-units.ttf", "国a", font =>
        {
            LargestBox(font, '国');
            UnitsPerEm(font, 16);
        }),
        ("nested-composites.ttf", "中a", font => font.NestComposites(font.GlyphOf('中'), 10_000, 10_000, 10_000)),
        ("many-components.ttf", "中a", font => font.NestComposites(font.GlyphOf('中'), 87_000)),
        ("many-characters.ttf", new string([.. Enumerable.Range(0x4E00, 6000).Select(code => (char)code)]), _ => { }),
    ];

    private static void UnitsPerEm(FontSurgery font, int units) => font.WriteUInt16(font.Table("head").Offset + 18, units);

    // The outline's header gives its box, which the rasteriser sizes its bitmap by.
    private static void LargestBox(FontSurgery font, char character)
    {
        int outline = font.OutlineOf(font.GlyphOf(character)).Offset;
        (int xMin, int yMin, int xMax, int yMax) = (outline + 2, outline + 4, outline + 6, outline + 8);
        (int, int)[] box = [(xMin, short.MinValue), (yMin, short.MinValue), (xMax, short.MaxValue), (yMax, short.MaxValue)];
        Array.ForEach(box, field => font.WriteUInt16(field.Item1, field.Item2));
    }
}
