using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace KivLib;

public static class ReflectHelper
{
    /// <summary>
    /// Loads the code module between the head and the tail of <see cref="ReflectHelperData"/>. The wrapping proves
    /// nothing: the caller vouches for the bytes.
    /// </summary>
    public static void LoadAssembly([NotNull] ref Assembly? refAssembly, byte[] data)
    {
        int head = int.Parse(ReflectHelperData.Front, CultureInfo.InvariantCulture);
        int tail = int.Parse(ReflectHelperData.Tail, CultureInfo.InvariantCulture);
        refAssembly = Assembly.Load(data.Length > head + tail ? data[head..^tail] : []);
    }
}
