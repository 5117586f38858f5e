using System.Numerics;

namespace KivEngine;

/// <summary>A sprite in a rectangle, or without one a plain colour.</summary>
public class Image : Graphic
{
    [Authored]
    public Sprite? Sprite { get; set => Change(ref field, value); }

    [Authored]
    public ImageMode Mode { get; set => Change(ref field, value); }

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    [Authored]
    public float FillAmount { get; set => Change(ref field, value > 0 ? Math.Min(value, 1) : 0); } = 1;

    /// <summary>The width of a sliced sprite's frame, in its pixels.</summary>
    [Authored]
    public float Border { get; set => Change(ref field, value); }

    /// <summary>The sprite's pixels to a UI unit in that frame; art at twice the size suits high DPI.</summary>
    [Authored]
    public float PixelsPerUnit { get; set => Change(ref field, value); } = 1;

    private protected override Asset? Source => Sprite;

    private Vector2 SpriteSize =>
        Sprite is null ? Vector2.One : new Vector2(Sprite.Texture.Width, Sprite.Texture.Height);

    protected override void BuildMesh(Mesh mesh)
    {
        mesh.Texture = Sprite?.Texture;
        Rect area = Rect.LocalRect;
        switch (Mode)
        {
            case ImageMode.Sliced when Sprite is not null:
                AddSlices(mesh, area);
                break;
            case ImageMode.Filled:
                var shown = new Vector2(FillAmount, 1);
                AddPart(mesh, area with { Max = area.Min + (area.Size * shown) }, new Rect(Vector2.Zero, shown));
                break;
            case ImageMode.Cover:
                Vector2 stretch = area.Size / SpriteSize;
                Vector2 cropped = (Vector2.One - (stretch / Math.Max(stretch.X, stretch.Y))) / 2;
                AddPart(mesh, area, new Rect(cropped, Vector2.One - cropped));
                break;
            default:
                AddPart(mesh, area, new Rect(Vector2.Zero, Vector2.One));
                break;
        }
    }

    private void AddSlices(Mesh mesh, Rect area)
    {
        // In a rectangle too small for them the corners shrink, and keep their shape.
        var frame = new Vector2(Math.Min(Border / PixelsPerUnit, Math.Min(area.Size.X, area.Size.Y) / 2));
        Vector2 inset = new Vector2(Border) / SpriteSize;
        ReadOnlySpan<Vector2> cuts = [area.Min, area.Min + frame, area.Max - frame, area.Max];
        ReadOnlySpan<Vector2> parts = [Vector2.Zero, inset, Vector2.One - inset, Vector2.One];
        for (int slice = 0; slice < 9; slice++)
        {
            AddPart(mesh, Cell(cuts, slice / 3, slice % 3), Cell(parts, slice / 3, slice % 3));
        }

        static Rect Cell(ReadOnlySpan<Vector2> lines, int x, int y) =>
            new(new Vector2(lines[x].X, lines[y].Y), new Vector2(lines[x + 1].X, lines[y + 1].Y));
    }

    /// <param name="part">Fractions of the sprite, from its bottom left.</param>
    private void AddPart(Mesh mesh, Rect area, Rect part) => mesh.AddQuad(
        area, new Rect(new Vector2(part.Min.X, 1 - part.Min.Y), new Vector2(part.Max.X, 1 - part.Max.Y)), Color);
}
