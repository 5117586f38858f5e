using System.Globalization;
using KivEngine;

namespace KivLib;

/// <summary>
/// A label that takes its size and colours from the game's styles when asked to, and follows the language whenever
/// it is enabled.
/// </summary>
public partial class StyleText : Label
{
    [Authored]
    private SizeStyle m_SizeStyle = SizeStyle.Size_36;

    [Authored]
    private ColorStyle m_ColorStyle;

    // A static label shows the localized text of its key.
    [Authored]
    private bool m_StaticLabel = false;

    [Authored]
    private string? m_UniqueKey = "";

    // Templates set it, and nothing here reads it.
#pragma warning disable CS0169
    [Authored]
    private bool m_IsPreText;
#pragma warning restore CS0169

    private Language _lastLanguage = Language.Default;

    /// <summary>The key whose text a static label shows.</summary>
    public string? UniqueKey => m_UniqueKey;

    public SizeStyle FontSizeStyle => m_SizeStyle;

    /// <summary>Setting this only stores it; <see cref="UpdateColor"/> applies it.</summary>
    public ColorStyle FontColorStyle
    {
        get => m_ColorStyle;
        set => m_ColorStyle = value;
    }

    /// <summary>Applies the size style.</summary>
    public void UpdateSize()
    {
        if (m_SizeStyle != SizeStyle.Size_None)
        {
            FontSize = m_SizeDic[m_SizeStyle];
        }
    }

    /// <summary>Applies the colour style, adding or removing the object's outline and gradient as it needs.</summary>
    public void UpdateColor()
    {
        Init();
        ColorData style = m_ColorDic[m_ColorStyle];
        Color main = ParseColor(style.Color) ?? Color;

        if (ParseColor(style.OutlineColor) is { } outline)
        {
            Owner.GetOrAdd<Outline>().Color = outline;
        }
        else
        {
            Owner.Get<Outline>()?.DestroyNow();
        }

        if (ParseColor(style.GradientColor) is { } bottom)
        {
            ApplyGradient(bottom, top: main);
        }
        else
        {
            Owner.Get<Gradient>()?.DestroyNow();
            Color = main;
        }
    }

    protected override void OnWake() => (Wraps, Overflow) = (true, TextOverflow.Spill);

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshLanguage();
    }

    private static Color? ParseColor(string? digits)
    {
        return digits is { Length: >= 6 } ? (Color)new ByteColor(Channel(0), Channel(2), Channel(4)) : null;

        byte Channel(int start) =>
            byte.TryParse(digits.AsSpan(start, 2), NumberStyles.HexNumber, null, out byte value) ? value : default;
    }

    private void ApplyGradient(Color bottom, Color top)
    {
        Gradient effect = Owner.GetOrAdd<Gradient>();
        effect.EffectGradient = new ColorGradient
        {
            ColorKeys = [new(bottom, 0), new(top, 1)],
            AlphaKeys = [new(1, 0), new(1, 1)],
        };
        effect.GradientType = Gradient.Type.Vertical;
        effect.BlendMode = Gradient.Blend.Multiply;

        // Multiplied by white, the gradient shows as it is.
        Color = Color.White;
        MarkMeshDirty();
    }

    private void RefreshLanguage()
    {
        LocalizationHelper localization = LocalizationHelper.Instance;
        if (localization.CurLanguage == _lastLanguage)
        {
            return;
        }

        // A language without a font of its own leaves null here, for which the engine takes its default font.
        _lastLanguage = localization.CurLanguage;
        (Font, LineSpacing) = _lastLanguage switch
        {
            Language.English => (localization.Font_EN, 0.7f),
            Language.TChinese => (localization.Font_TCN, 1.1f),
            _ => (localization.Font_Default, 1.1f),
        };

        if (m_StaticLabel && !string.IsNullOrEmpty(m_UniqueKey))
        {
            Text = LocalizationHelper.FormatString(m_UniqueKey);
        }
    }
}
