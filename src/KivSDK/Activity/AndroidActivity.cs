using KivEngine;

namespace SDK;

internal static class AndroidActivity
{
    /// <summary>The current activity, which must exist. Android may replace it, so the caller disposes it.</summary>
    public static IJavaReference Obtain() =>
        JavaBridge.CurrentActivity() ?? throw new InvalidOperationException("There is no current activity.");
}
