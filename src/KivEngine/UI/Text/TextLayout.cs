using System.Numerics;
using System.Text;

namespace KivEngine;

/// <summary>A text broken into lines, ready to be turned into quads.</summary>
internal sealed class TextLayout
{
    // Baseline to baseline, in ems. It is fixed rather than the font's own, so that a line spacing means the same
    // with whichever font a language ends up with.
    private const float LinePitch = 1.4f;

    // Past this an em's glyph cannot fit the most pixels that a glyph may have.
    private const int LargestPixelSize = GlyphAtlas.LargestGlyph;
    private const string NeverStartsLine = "，。、；：！？）》」』】”’…,.;:!?)%";
    private const string NeverEndsLine = "（《「『【“‘(";

    private readonly List<Letter> _letters;
    private readonly List<Range> _lines = [];
    private readonly Font _font;
    private readonly float _size;
    private readonly float _pitch;

    public TextLayout(
        string text, Color color, Font font, float size, float lineSpacing = 1, float width = float.MaxValue)
    {
        (_font, _size, _pitch) = (font, size, size * LinePitch * lineSpacing);
        _letters = [.. RichText.Read(text, color).Select(item => new Letter(
            item.Character, item.Color, Rune.IsControl(item.Character) ? 0 : font.AdvanceOf(item.Character) * size))];
        BreakLines(width);
    }

    public float Height => (_font.LineHeight * _size) + (_pitch * (_lines.Count - 1));

    /// <summary>Drops the lines that do not fit, but never the first.</summary>
    public void Truncate(float height)
    {
        while (_lines.Count > 1 && Height > height)
        {
            _lines.RemoveAt(_lines.Count - 1);
        }
    }

    /// <param name="pixelsPerUnit">Glyphs are rasterised for this scale and set on whole pixels, to stay sharp.</param>
    public void Build(Mesh mesh, Rect area, Vector2 alignment, float pixelsPerUnit)
    {
        // Until the frame's end, the atlas that the mesh has let go of stays, to take what the text now lacks.
        mesh.Clear();
        GlyphAtlas? drawnFrom = mesh.TakeLetGo();
        int wanted = Math.Max((int)MathF.Round(_size * pixelsPerUnit), 1);
        IEnumerable<Rune> drawn = _lines.SelectMany(line => _letters.Take(line)).Select(letter => letter.Character)
            .Where(RichText.IsDrawn);
        if (!drawn.Any())
        {
            return;
        }

        // All in one atlas, so that the text is one texture: a text that no atlas holds at the size that it is shown
        // at is drawn smaller, and scaled.
        (GlyphAtlas atlas, int pixelSize) = _font.AtlasFor(drawn, Math.Min(wanted, LargestPixelSize), drawnFrom);
        mesh.Use(atlas);
        float baseline = area.Min.Y + ((area.Size.Y - Height) * alignment.Y) + Height - (_font.Ascent * _size);
        foreach (Range line in _lines)
        {
            float left = area.Min.X + ((area.Size.X - WidthOf(line)) * alignment.X);
            AddLine(mesh, line, new Vector2(left, baseline), new Scale(atlas, pixelSize, wanted, pixelsPerUnit));
            baseline -= _pitch;
        }
    }

    // Chinese, Japanese and Korean, with their punctuation.
    private static bool IsIdeographic(Rune character) => character.Value >= 0x2E80;

    private static bool IsAmong(Rune character, string set) => character.IsBmp && set.Contains((char)character.Value);

    private static bool CanBreakBetween(Rune before, Rune after) =>
        (Rune.IsWhiteSpace(before) || before.Value == '-' || IsIdeographic(before) || IsIdeographic(after))
        && !IsAmong(after, NeverStartsLine) && !IsAmong(before, NeverEndsLine);

    private void BreakLines(float width)
    {
        (int start, int lastBreak, float used) = (0, 0, 0);
        for (int i = 0; i < _letters.Count; i++)
        {
            (Rune character, _, float advance) = _letters[i];
            if (character.Value == '\n')
            {
                _lines.Add(start..i);
                (start, used) = (i + 1, 0);
                continue;
            }

            // Spaces may hang over the edge. A word too long for a line of its own is cut where it meets it.
            if (i > start && RichText.IsDrawn(character))
            {
                lastBreak = CanBreakBetween(_letters[i - 1].Character, character) ? i : lastBreak;
                if (used + advance > width)
                {
                    int end = lastBreak > start ? lastBreak : i;
                    _lines.Add(start..end);
                    (start, used) = (end, WidthOf(end..i));
                }
            }

            used += advance;
        }

        _lines.Add(start.._letters.Count);
    }

    /// <summary>The width up to the last character that is drawn.</summary>
    private float WidthOf(Range range)
    {
        (float pen, float width) = (0, 0);
        for (int i = range.Start.Value; i < range.End.Value; i++)
        {
            pen += _letters[i].Advance;
            width = RichText.IsDrawn(_letters[i].Character) ? pen : width;
        }

        return width;
    }

    private void AddLine(Mesh mesh, Range line, Vector2 pen, Scale scale)
    {
        float unitsPerTexel = (float)scale.Wanted / scale.PixelSize / scale.PixelsPerUnit;
        for (int i = line.Start.Value; i < line.End.Value; i++)
        {
            if (RichText.IsDrawn(_letters[i].Character))
            {
                (Rect bounds, Rect uv) = _font.GlyphOf(scale.Atlas, _letters[i].Character, scale.PixelSize);
                Vector2 origin = Vector2.Round(pen * scale.PixelsPerUnit) / scale.PixelsPerUnit;
                var quad = new Rect(origin + (bounds.Min * unitsPerTexel), origin + (bounds.Max * unitsPerTexel));
                mesh.AddQuad(quad, uv, _letters[i].Color);
            }

            pen.X += _letters[i].Advance;
        }
    }

    /// <summary>Where the glyphs are, the size they were drawn at there, and the size on the screen.</summary>
    private readonly record struct Scale(GlyphAtlas Atlas, int PixelSize, int Wanted, float PixelsPerUnit);

    private readonly record struct Letter(Rune Character, Color Color, float Advance);
}
