using SDL;
using static SDL.SDL3;

namespace KivPlayer.Tests;

/// <summary>A frame as the software renderer draws it, addressed like a canvas: from the middle, y up.</summary>
public sealed class Picture
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly ByteColor[] _pixels;

    public unsafe Picture(DrawList frame)
    {
        SDL_Surface* surface = SDL_CreateSurface(Width, Height, SDL_PIXELFORMAT_RGBA32);
        SDL_Renderer* renderer = SDL_CreateSoftwareRenderer(surface);
        new Painter(renderer).Paint(frame);
        SDL_RenderPresent(renderer);
        _pixels = new Span<ByteColor>((void*)surface->pixels, Width * Height).ToArray();
        SDL_DestroyRenderer(renderer);
        SDL_DestroySurface(surface);
    }

    public ByteColor this[float x, float y] => _pixels[(((Height / 2) - 1 - (int)y) * Width) + (Width / 2) + (int)x];

    /// <summary>Whether two colours are the same but for rounding.</summary>
    public static bool Matches(ByteColor pixel, ByteColor color) =>
        Math.Abs(pixel.R - color.R) + Math.Abs(pixel.G - color.G) + Math.Abs(pixel.B - color.B) <= 9;

    public int Count(ByteColor color) => _pixels.Count(pixel => Matches(pixel, color));

    /// <summary>How many separate stretches of a colour a straight way crosses.</summary>
    public int Strokes(Vector2 from, Vector2 to, ByteColor color)
    {
        int steps = (int)Vector2.Distance(from, to);
        bool[] way =
        [
            false,
            .. Enumerable.Range(0, steps).Select(step => Vector2.Lerp(from, to, (float)step / steps))
                .Select(point => Matches(this[point.X, point.Y], color)),
        ];
        return way.Zip(way.Skip(1)).Count(pair => !pair.First && pair.Second);
    }
}
