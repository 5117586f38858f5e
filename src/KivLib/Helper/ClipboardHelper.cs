using KivEngine;

namespace KivLib;

public static class ClipboardHelper
{
    /// <summary>Copies the text to Android's clipboard. Elsewhere, or without an activity, it does nothing.</summary>
    public static void Copy(string text)
    {
        if (Engine.Platform != PlatformKind.Android)
        {
            return;
        }

        using IJavaReference helper = JavaBridge.New("com.tavori.ClipboardHelper");
        using IJavaReference? activity = JavaBridge.CurrentActivity();
        if (activity is not null)
        {
            helper.Call("copyTextToClipboard", activity, text);
        }
    }
}
