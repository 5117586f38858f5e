/*
 * Damages one part of a font's bytes through `FontSurgery`, registers the result as a built-in
 * resource, and draws it to see how far the damage reaches. Faults in the tables should make the
 * load give null, while faults in one outline show when a frame draws it. Each label reads "中a":
 * the first character's glyph is the one damaged, and the second shows that the rest of the font
 * still draws. `Host.Errors` gathers across load and drawing, so its count is checked last.
 */
namespace KivEngine.Tests;

public sealed class FontDamageTests : UITest
{
    public enum Outcome
    {
        Refused,
        DrawsNothing,
        DrawsMissingGlyph,
    }

    [Theory]
    [InlineData("locations cut short", Outcome.Refused)]
    [InlineData("location past the outlines", Outcome.Refused)]
    [InlineData("no units per em", Outcome.Refused)]
    [InlineData("groups past the map", Outcome.Refused)]
    [InlineData("segments pointing past the map", Outcome.DrawsMissingGlyph)]
    [InlineData("composite that names itself", Outcome.DrawsNothing)]
    [InlineData("flags past the outline", Outcome.DrawsNothing)]
    [InlineData("box past four ems", Outcome.DrawsNothing)]
    public void A_damaged_font_is_refused_or_draws_what_is_damaged_as_nothing(string damage, Outcome outcome)
    {
        var font = new FontSurgery(FontBytes);
        Damage(font, damage);
        AddBuiltIn("Worn.ttf", font.Bytes);

        Font? worn = BuiltInResources.Load<Font>("Worn");
        Assert.Equal(outcome == Outcome.Refused, worn is null);
        if (worn is not null)
        {
            Show(worn, 40);
            Label label = Show(worn, 20);
            (Vector2 first, Vector2 second) = (BoundsOf(label, 0).Size, BoundsOf(label, 1).Size);
            Assert.NotEqual(Vector2.Zero, second);
            // With the character map broken, both characters fall back to the same missing glyph,
            // so their sizes must be equal.
            Assert.Equal(outcome == Outcome.DrawsNothing ? Vector2.Zero : second, first);
        }

        // A glyph is told of once, however many sizes it is drawn at.
        Assert.Equal(outcome == Outcome.DrawsMissingGlyph ? 0 : 1, Host.Errors.Count);
        Assert.All(Host.Errors, error => Assert.Contains("Worn.ttf", error));
    }

    // Drawing the glyph visits 1 + l0 + l0 * l1 components; it may visit 512, and a composite may have 256. Joining
    // n components that the rasteriser holds as p points each (two more than the glyph's one contour has), and then the
    // one composite that names them, copies p * n * (n + 3) / 2 points; a glyph may copy 2^20.
    [Theory]
    [InlineData(1, new[] { 256 }, false)]
    [InlineData(1, new[] { 257 }, true)]
    [InlineData(1, new[] { 2, 254 }, false)]
    [InlineData(1, new[] { 2, 255 }, true)]
    [InlineData(1, new[] { 8, 8, 6 }, false)]
    [InlineData(1, new[] { 8, 8, 7 }, true)]
    [InlineData(30, new[] { 254 }, false)]
    [InlineData(30, new[] { 255 }, true)]
    public void A_composite_whose_drawing_costs_too_much_is_damaged(int points, int[] levels, bool isDamaged)
    {
        var font = new FontSurgery(FontBytes);
        // With levels 2 and 254 the visits are 1 + 2 + 508 = 511, and with 255 they are 513, past
        // 512. With 30 points, p is 32: 254 components copy 1,044,448 points, under 2^20 =
        // 1,048,576, and 255 copy 1,052,640.
        font.NestComposites(font.GlyphOf('中'), points, levels);
        AddBuiltIn("Nested.ttf", font.Bytes);

        Label label = Show(BuiltInResources.Load<Font>("Nested")!, 20);
        Assert.Equal(isDamaged, BoundsOf(label, 0).Size == Vector2.Zero);
        Assert.Equal(isDamaged ? 1 : 0, Host.Errors.Count);
    }

    /// <summary>
    /// A name that matches no case leaves the font sound, so the names here must match the test's
    /// data exactly.
    /// </summary>
    private static void Damage(FontSurgery font, string damage)
    {
        (int glyph, int head, int glyphs) = (font.GlyphOf('中'), font.Table("head").Offset, font.Table("glyf").Length);
        (int outline, int length) = font.OutlineOf(glyph);
        switch (damage)
        {
            case "locations cut short":
                // Halves the length in the table's directory record; the glyph count in `maxp`
                // stays, so it asks for more locations than remain.
                font.WriteUInt32(font.RecordOf("loca") + 12, font.Table("loca").Length / 2);
                break;
            case "location past the outlines":
                // The table has one entry more than there are glyphs, so the glyph count is the
                // index of the last, which marks the end of the outlines.
                int last = font.LocationEntry(font.ReadUInt16(font.Table("maxp").Offset + 4));
                if (font.ReadUInt16(head + 50) == 1)
                {
                    font.WriteUInt32(last, glyphs + 2);
                }
                else
                {
                    // Short entries hold half the offset: for 1000 bytes of outlines this writes
                    // 501, which means 1002.
                    font.WriteUInt16(last, (glyphs / 2) + 1);
                }

                break;
            case "no units per em":
                font.WriteUInt16(head + 18, 0);
                break;
            case "groups past the map":
                // At 12 bytes a group this claims 3 GiB, a product that also overflows a signed
                // 32-bit integer.
                font.WriteUInt32(font.FullMap + 12, 0x10000000);
                break;
            case "segments pointing past the map":
                // Leaves the map of the basic plane as the one to use, and points each segment far past its end.
                int segments = font.Table("cmap").Offset + (int)font.ReadUInt32(font.EncodingRecord(3, 1) + 4);
                // Changes the platform in both full-Unicode records, so that a reader looking for
                // them passes them by.
                Array.ForEach([font.EncodingRecord(0, 4), font.EncodingRecord(3, 10)], at => font.WriteUInt16(at, 2));
                int count = font.ReadUInt16(segments + 6) / 2;
                for (int segment = 0; segment < count; segment++)
                {
                    // The range offsets follow a 14-byte header, three arrays of two bytes a
                    // segment and two bytes of padding; each counts from its own place.
                    font.WriteUInt16(segments + 16 + (6 * count) + (2 * segment), 0xFFFE);
                }

                break;
            case "composite that names itself":
                // A contour count of -1 marks a composite. Flags of 2 say that the arguments are
                // offsets, here zero, and that no component follows.
                font.WriteUInt16(outline, 0xFFFF);
                (int flags, int component, int offsets) = (outline + 10, outline + 12, outline + 14);
                (font.Bytes[flags], font.Bytes[flags + 1], font.Bytes[offsets], font.Bytes[offsets + 1]) = (0, 2, 0, 0);
                font.WriteUInt16(component, glyph);
                break;
            case "box past four ems":
                // Puts the right edge one unit too far: with 1000 units per em and a left edge of
                // 50, it becomes 4051.
                font.WriteUInt16(outline + 6, font.ReadUInt16(outline + 2) + (4 * font.ReadUInt16(head + 18)) + 1);
                break;
            case "flags past the outline":
                int instructions = outline + 10 + (2 * font.ReadUInt16(outline));
                // Makes the instructions fill the rest of the outline, so the flags would start at
                // its end. For 100 bytes and 4 contours, the length stands at 18 and becomes 80.
                font.WriteUInt16(instructions, outline + length - instructions - 2);
                break;
        }
    }

    private Label Show(Font font, int size)
    {
        Label label = Place<Label>("label", 1000, 200);
        (label.Text, label.Font, label.FontSize) = ("中a", font, size);
        // Glyphs are drawn during the frame, so bounds and outline errors can be checked after it.
        RunFrame();
        return label;
    }
}
