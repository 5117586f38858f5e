using System.Numerics;
using KivEngine;

namespace KivLib;

/// <summary>Makes the standard controls, to be put below a canvas. Their texts are <see cref="StyleText"/>s.</summary>
public static class DefaultControlsOverwrite
{
    private static readonly Vector2 _lineSize = new(160, 40);
    private static readonly Color _panelColor = Color.White with { A = 0.4f };
    private static readonly Color _textColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>A translucent image that fills its parent.</summary>
    public static SceneObject CreatePanel()
    {
        Image panel = Create<Image>("Panel", Vector2.Zero);
        panel.Color = _panelColor;
        panel.Rect.FillParent();
        return panel.Owner;
    }

    public static SceneObject CreateImage() => Create<Image>("Image", new Vector2(100)).Owner;

    public static SceneObject CreateText() => CreateLabel("New Text").Owner;

    /// <summary>An image with a <see cref="UIEventListener"/> and a caption.</summary>
    public static SceneObject CreateButton()
    {
        SceneObject button = Create<Image>("Button", _lineSize).Owner;
        UIEventListener.Get(button);

        StyleText caption = CreateLabel("Button");
        caption.IsRaycastTarget = false;
        caption.Owner.SetParent(button);
        caption.Rect.FillParent();
        return button;
    }

    /// <summary>A vertical scroll view with its child "Content" hanging from the top.</summary>
    public static SceneObject CreateScrollView()
    {
        Image frame = Create<Image>("Scroll View", new Vector2(200));
        frame.Color = _panelColor;

        UIRect content = Create<UIRect>("Content", new Vector2(0, 300));
        content.Owner.SetParent(frame.Owner);
        (content.AnchorMin, content.AnchorMax, content.Pivot) = (Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1));
        frame.Owner.Add<ScrollView>().Content = content;
        return frame.Owner;
    }

    private static StyleText CreateLabel(string text)
    {
        StyleText label = Create<StyleText>("Text", _lineSize);
        (label.Text, label.Color) = (text, _textColor);
        return label;
    }

    private static T Create<T>(string name, Vector2 size)
        where T : Component
    {
        var control = new SceneObject(name) { Layer = Layers.NumberOf(Layers.UI) };
        control.Add<UIRect>().SizeDelta = size;
        return control.GetOrAdd<T>();
    }
}
