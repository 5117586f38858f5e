/*
 * Opens an SDL window with a renderer, turns mouse events into pointer input and shows the
 * engine's frames. The constructor ends with a visible, measured window or throws a
 * PlayerException with NoDisplay. Present compares each frame with the copy in ShownFrame and has
 * the Painter draw it if it differs. A resize or an expose event makes that copy forgotten, so the
 * next frame is painted even if it is the same.
 */
using System.Numerics;
using KivEngine;
using SDL;
using static SDL.SDL3;

namespace KivPlayer;

/// <summary>The desktop: a resizable window, the mouse as the pointer, and the browser.</summary>
internal sealed unsafe class WindowHost : Host, IDisposable
{
    // Hidden at first, because making the renderer may replace the window with another.
    private const SDL_WindowFlags WindowFlags = SDL_WindowFlags.SDL_WINDOW_HIDDEN
        | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;

    private readonly SDL_Window* _window;
    private readonly SDL_Renderer* _renderer;
    private readonly Painter _painter;
    private readonly ShownFrame _shown = new();

    public WindowHost(string shippedRoot, string dataRoot)
        : base(shippedRoot, dataRoot)
    {
        // Hints come before SDL_Init so that it heeds them. The first keeps SDL from handling
        // SIGINT and SIGTERM, which Player does itself. The second delivers the click that focuses
        // the window as a press too. The third lets the screen saver run until KeepScreenAwake
        // turns it off.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");

        // Without a display SDL falls back on drivers that show nothing.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || SDL_GetCurrentVideoDriver() is "offscreen" or "dummy")
        {
            throw NoWindow("There is no display");
        }

        // SDL reports a scale of 0 when it cannot tell, and the lower bound of 1 keeps the window
        // from having no size. A scale of 1.5 makes it one and a half times the reference size.
        float scale = Math.Max(SDL_GetDisplayContentScale(SDL_GetPrimaryDisplay()), 1);
        Vector2 size = Screen.ReferenceSize * scale;
        _window = SDL_CreateWindow("Kiv", (int)size.X, (int)size.Y, WindowFlags);
        _renderer = _window is null ? null : SDL_CreateRenderer(_window, (byte*)null);
        if (_renderer is null)
        {
            throw NoWindow($"A window cannot be opened ({SDL_GetError()})");
        }

        _painter = new Painter(_renderer);
        SDL_ShowWindow(_window);
        MeasureScreen();
    }

    /// <summary>
    /// Handles queued events until one is pointer input, and returns that one; the rest stay queued
    /// for the next call. False means that the queue is empty.
    /// </summary>
    public override bool TryReadPointer(out PointerInput input)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                    Engine.Quit();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    MeasureScreen();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                    _shown.Forget();
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    input = new PointerInput(PointerInput.Kind.Move, ToScreen(e.motion.x, e.motion.y));
                    return true;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP
                    when e.button.Button == SDLButton.SDL_BUTTON_LEFT:
                    input = new PointerInput(
                        e.button.down ? PointerInput.Kind.Press : PointerInput.Kind.Release,
                        ToScreen(e.button.x, e.button.y));
                    return true;
            }
        }

        input = default;
        return false;
    }

    public override void Present(DrawList frame)
    {
        // Replace also stores the frame as the one shown, so it must be called once per frame. An
        // unchanged frame still goes to Keep, which renews the age of its textures; otherwise
        // those of a still screen would be dropped.
        if (_shown.Replace(frame))
        {
            _painter.Paint(frame);
            SDL_RenderPresent(_renderer);
        }
        else
        {
            _painter.Keep(frame);
        }
    }

    public override void OpenUrl(string url)
    {
        if (!SDL_OpenURL(url))
        {
            WriteError($"{url} cannot be opened: {SDL_GetError()}");
        }
    }

    public override void KeepScreenAwake() => SDL_DisableScreenSaver();

    public void Dispose()
    {
        // The renderer goes before the window that it belongs to, taking the Painter's textures
        // with it, and SDL itself goes last.
        SDL_DestroyRenderer(_renderer);
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }

    private static PlayerException NoWindow(string reason) =>
        new(ExitCode.NoDisplay, $"{reason}. Use --headless to run without a window.");

    private void MeasureScreen()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(_window, &width, &height);
        ScreenSize = new Vector2(width, height);
        // A window of a new size needs painting even when the draw list has stayed the same.
        _shown.Forget();
    }

    // The mouse is reported in window points, which at high DPI are larger than pixels.
    private Vector2 ToScreen(float x, float y)
    {
        // SDL counts y down from the top, the engine up from the bottom. At density 2 on a screen
        // 1440 pixels high, a y of 100 becomes 1440 - 200 = 1240.
        float density = SDL_GetWindowPixelDensity(_window);
        return new Vector2(x * density, ScreenSize.Y - (y * density));
    }
}
