/*
 * Holds the sizes and colours that UpdateSize and UpdateColor look up by style. UpdateColor calls
 * Init before its lookup, and the first such call copies Palette into a dictionary shared by all
 * labels. Colours stay hex digits here until ParseColor converts them, and a null outline or
 * gradient makes UpdateColor remove that effect from the object.
 */
namespace KivLib;

public partial class StyleText
{
    /// <summary>
    /// Size_None has no entry, so UpdateSize tests for it before indexing; any other size without a
    /// row makes the lookup throw.
    /// </summary>
    private static readonly Dictionary<SizeStyle, int> m_SizeDic = new()
    {
        [SizeStyle.Size_36] = 36,
        [SizeStyle.Size_30] = 30,
        [SizeStyle.Size_24] = 24,
        [SizeStyle.Size_20] = 20,
        [SizeStyle.Size_18] = 18,
        [SizeStyle.Size_16] = 16,
    };

    /// <summary>
    /// Empty until Init has run; a style with no Palette row makes UpdateColor's lookup throw.
    /// </summary>
    private static readonly Dictionary<ColorStyle, ColorData> m_ColorDic = [];
    private static bool m_Init;

    /// <summary>
    /// Builds a new array on each read. The third colour is the gradient's bottom: 鹅黄色渐变 runs from
    /// fde60f at the bottom up to fdaf0d, outlined in 000000.
    /// </summary>
    private static (ColorStyle, ColorData)[] Palette =>
    [
        (ColorStyle.褐色, new("3c282c")),
        (ColorStyle.灰底黑色边框, new("c8c8c8", "000000")),
        (ColorStyle.白底黑色边框, new("ffffff", "000000")),
        (ColorStyle.白色, new("ffffff")),
        (ColorStyle.正文_绿色, new("1aec24")),
        (ColorStyle.正文_橙色, new("ff9024")),
        (ColorStyle.红色, new("ff4646")),
        (ColorStyle.黄底黑色边框, new("ffce37", "000000")),
        (ColorStyle.黄褐色, new("8f7050")),
        (ColorStyle.蓝色, new("5dd3ff")),
        (ColorStyle.白底黄色边框, new("ffffff", "d29002")),
        (ColorStyle.白底蓝色边框, new("ffffff", "2c70b0")),
        (ColorStyle.白底绿色边框, new("ffffff", "266372")),
        (ColorStyle.白底粉色边框, new("ffffff", "9d4459")),
        (ColorStyle.白底紫色边框, new("ffffff", "5047a2")),
        (ColorStyle.白底深褐色边框, new("ffffff", "854d2b")),
        (ColorStyle.绿底深黑色边框, new("17ff8a", "000000")),
        (ColorStyle.浅蓝色, new("b5d8ef")),
        (ColorStyle.白底灰蓝边框, new("ffffff", "0c374e")),
        (ColorStyle.灰蓝色, new("1d395a")),
        (ColorStyle.深灰色, new("494a54")),
        (ColorStyle.白底深蓝色边框, new("ffffff", "11282f")),
        (ColorStyle.鹅黄色渐变, new("fdaf0d", "000000", "fde60f")),
        (ColorStyle.一级词条属性绿, new("468248")),
        (ColorStyle.二级词条属性蓝, new("309ae4")),
        (ColorStyle.三级词条属性紫, new("c155e0")),
        (ColorStyle.四级词条属性橙, new("ed8b00")),
        (ColorStyle.火元素盾, new("ff5420", "570b0f")),
        (ColorStyle.冰元素盾, new("4ef5ff", "0b3d57")),
        (ColorStyle.水元素盾, new("42ccff", "0a1a3a")),
        (ColorStyle.草元素盾, new("24ff6c", "0b3030")),
        (ColorStyle.暗元素盾, new("fa6fff", "2d0629")),
        (ColorStyle.光元素盾, new("ffd324", "633c0e")),
    ];

    /// <summary>Fills the colour table, once for the process.</summary>
    protected void Init()
    {
        // Add throws on a key already present, so later calls, from whichever label, must skip the
        // loop.
        if (!m_Init)
        {
            m_Init = true;
            foreach ((ColorStyle style, ColorData data) in Palette)
            {
                m_ColorDic.Add(style, data);
            }
        }
    }

    /// <summary>The colours of a style, each as RRGGBB or null for none. A gradient rises to the main colour.</summary>
    public sealed record ColorData(string? Color, string? OutlineColor = null, string? GradientColor = null);
}
