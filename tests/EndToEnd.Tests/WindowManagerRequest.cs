using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Asks an X window to close, as a window manager's close button does. A virtual screen has no window manager, and
/// xdotool can only destroy a window or kill its program, neither of which gives the program a say.
/// </summary>
internal static class WindowManagerRequest
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void Close(string display, ulong window)
    {
        nint connection = XOpenDisplay(display);
        Assert.True(connection != 0, $"The display {display} cannot be reached.");
        try
        {
            var request = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = (nuint)window,
                MessageType = XInternAtom(connection, "WM_PROTOCOLS", false),
                Format = 32,
                Protocol = (nint)XInternAtom(connection, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(connection, (nuint)window, false, 0, ref request));
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(Library)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(Library)]
    private static extern nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(
        nint display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref ClientMessageEvent e);

    [DllImport(Library)]
    private static extern int XFlush(nint display);

    [DllImport(Library)]
    private static extern int XCloseDisplay(nint display);

    // The library copies a whole event, whatever its kind, and the largest kind takes 24 longs.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Protocol;
        public nint Time;
    }
}
