namespace KivLib;

/// <summary>The game's palette for text, under the artists' names. Templates store the numbers.</summary>
public enum ColorStyle
{
    /// <summary>Brown.</summary>
    褐色 = 0,

    /// <summary>Grey, black outline.</summary>
    灰底黑色边框 = 1,

    /// <summary>White, black outline.</summary>
    白底黑色边框 = 2,

    /// <summary>White.</summary>
    白色 = 3,

    /// <summary>Body text green.</summary>
    正文_绿色 = 4,

    /// <summary>Body text orange.</summary>
    正文_橙色 = 5,

    /// <summary>Red.</summary>
    红色 = 7,

    /// <summary>Yellow, black outline.</summary>
    黄底黑色边框 = 8,

    /// <summary>Tan.</summary>
    黄褐色 = 9,

    /// <summary>Blue.</summary>
    蓝色 = 10,

    /// <summary>White, yellow outline.</summary>
    白底黄色边框 = 11,

    /// <summary>White, blue outline.</summary>
    白底蓝色边框 = 12,

    /// <summary>White, green outline.</summary>
    白底绿色边框 = 13,

    /// <summary>White, pink outline.</summary>
    白底粉色边框 = 14,

    /// <summary>White, purple outline.</summary>
    白底紫色边框 = 15,

    /// <summary>White, dark brown outline.</summary>
    白底深褐色边框 = 16,

    /// <summary>Green, deep black outline.</summary>
    绿底深黑色边框 = 18,

    /// <summary>Light blue.</summary>
    浅蓝色 = 19,

    /// <summary>White, grey-blue outline.</summary>
    白底灰蓝边框 = 20,

    /// <summary>Grey-blue.</summary>
    灰蓝色 = 21,

    /// <summary>Dark grey.</summary>
    深灰色 = 22,

    /// <summary>White, dark blue outline.</summary>
    白底深蓝色边框 = 23,

    /// <summary>Pale yellow gradient.</summary>
    鹅黄色渐变 = 24,

    /// <summary>Tier-1 attribute green.</summary>
    一级词条属性绿 = 25,

    /// <summary>Tier-2 attribute blue.</summary>
    二级词条属性蓝 = 26,

    /// <summary>Tier-3 attribute purple.</summary>
    三级词条属性紫 = 27,

    /// <summary>Tier-4 attribute orange.</summary>
    四级词条属性橙 = 28,

    /// <summary>Fire element shield.</summary>
    火元素盾 = 29,

    /// <summary>Ice element shield.</summary>
    冰元素盾 = 30,

    /// <summary>Water element shield.</summary>
    水元素盾 = 31,

    /// <summary>Grass element shield.</summary>
    草元素盾 = 32,

    /// <summary>Dark element shield.</summary>
    暗元素盾 = 33,

    /// <summary>Light element shield.</summary>
    光元素盾 = 34,
}
