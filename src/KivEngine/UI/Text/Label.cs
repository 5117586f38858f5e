using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace KivEngine;

/// <summary>Text in a rectangle: four vertices for each of its <see cref="RichText.DrawnCharacters"/>.</summary>
public class Label : Graphic
{
    /// <summary>The text, which may hold colour tags. Null stands for the empty text.</summary>
    [Authored]
    [AllowNull]
    public string Text { get; set => Change(ref field, value ?? ""); } = "";

    /// <summary>Null stands for <see cref="Font.Default"/>.</summary>
    [Authored]
    public Font? Font { get; set => Change(ref field, value); }

    /// <summary>The em, in UI units.</summary>
    [Authored]
    public int FontSize { get; set => Change(ref field, value); } = 24;

    /// <summary>A factor on the usual distance between lines.</summary>
    [Authored]
    public float LineSpacing { get; set => Change(ref field, value); } = 1;

    /// <summary>Where the text sits in the rectangle: (0, 1) is the top left, (0.5, 0.5) the middle.</summary>
    [Authored]
    public Vector2 Alignment { get; set => Change(ref field, value); } = new(0.5f);

    /// <summary>Whether lines break at the rectangle's width: between words, and between Chinese characters.</summary>
    [Authored]
    public bool Wraps { get; set => Change(ref field, value); } = true;

    [Authored]
    public TextOverflow Overflow { get; set => Change(ref field, value); }

    private protected override Asset? Source => Font;

    // On whole pixels, as the glyphs are within the mesh.
    private protected override Matrix4x4 MeshToScreen
    {
        get
        {
            Matrix4x4 toScreen = base.MeshToScreen;
            toScreen.Translation = Vector3.Round(toScreen.Translation);
            return toScreen;
        }
    }

    protected override void BuildMesh(Mesh mesh) => BuildText(mesh, Text);

    /// <summary>Builds the mesh of any text with this label's settings.</summary>
    protected void BuildText(Mesh mesh, string text)
    {
        if ((Font ?? Font.Default) is not { } font)
        {
            return;
        }

        Vector2 room = Rect.LocalRect.Size;
        var layout = new TextLayout(text, Color, font, FontSize, LineSpacing, Wraps ? room.X : float.MaxValue);
        if (Overflow == TextOverflow.Truncate)
        {
            layout.Truncate(room.Y);
        }
        else if (Overflow == TextOverflow.Resize)
        {
            Rect.SizeDelta += new Vector2(0, layout.Height - room.Y);
        }

        layout.Build(mesh, Rect.LocalRect, Alignment, Screen.UIScale);
    }
}
