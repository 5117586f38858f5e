using System.Numerics;
using KivEngine;
using SDL;
using static SDL.SDL3;

namespace KivPlayer;

/// <summary>Draws the engine's frames with an SDL renderer, which frees the textures made here with itself.</summary>
public sealed unsafe class Painter(SDL_Renderer* renderer)
{
    // A texture goes once the engine has discarded it. A picture has no end that a host hears of, so it goes once it
    // has not been drawn for this many frames, painted or shown still.
    private const int FramesKept = 300;

    private readonly Dictionary<Texture, Upload> _uploads = [];
    private long _frame;

    /// <summary>How many textures it has a copy of.</summary>
    internal int TextureCount => _uploads.Count;

    /// <summary>Counts a frame that the window still shows, unpainted: its textures stay, and the others age.</summary>
    public void Keep(DrawList frame)
    {
        _frame++;
        foreach (DrawList.Batch batch in frame.Batches)
        {
            if (batch.Texture is { } texture && _uploads.TryGetValue(texture, out Upload? upload))
            {
                upload.LastFrame = _frame;
            }
        }

        DropUnusedTextures();
    }

    public void Paint(DrawList frame)
    {
        _frame++;
        SDL_SetRenderClipRect(renderer, null);
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);

        fixed (DrawVertex* vertices = frame.Vertices)
        fixed (int* indices = frame.Indices)
        {
            foreach (DrawList.Batch batch in frame.Batches)
            {
                (Vector2 min, Vector2 max) = (Vector2.Round(batch.Clip.Min), Vector2.Round(batch.Clip.Max));
                var clip =
                    new SDL_Rect { x = (int)min.X, y = (int)min.Y, w = (int)(max.X - min.X), h = (int)(max.Y - min.Y) };
                SDL_SetRenderClipRect(renderer, &clip);

                // A draw vertex is laid out as SDL's own: position, colour, texture position.
                SDL_RenderGeometry(
                    renderer,
                    batch.Texture is null ? null : Uploaded(batch.Texture),
                    (SDL_Vertex*)vertices,
                    frame.Vertices.Length,
                    indices + batch.FirstIndex,
                    batch.IndexCount);
            }
        }

        DropUnusedTextures();
    }

    private SDL_Texture* Uploaded(Texture texture)
    {
        (int start, int end) = texture.TakeChangedRows();
        if (!_uploads.TryGetValue(texture, out Upload? upload))
        {
            _uploads[texture] = upload = new Upload(SDL_CreateTexture(
                renderer,
                SDL_PIXELFORMAT_RGBA32,
                SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC,
                texture.Width,
                texture.Height));
            SDL_SetTextureBlendMode(upload.Handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            (start, end) = (0, texture.Height);
        }

        if (end > start)
        {
            int pitch = texture.Width * 4;
            var rows = new SDL_Rect { y = start, w = texture.Width, h = end - start };
            fixed (byte* pixels = &texture.Pixels[start * pitch])
            {
                SDL_UpdateTexture(upload.Handle, &rows, (nint)pixels, pitch);
            }
        }

        upload.LastFrame = _frame;
        return upload.Handle;
    }

    private void DropUnusedTextures()
    {
        foreach ((Texture texture, Upload upload) in _uploads)
        {
            if (texture.IsDiscarded || _frame - upload.LastFrame > FramesKept)
            {
                SDL_DestroyTexture(upload.Handle);
                _uploads.Remove(texture);
            }
        }
    }

    private sealed class Upload(SDL_Texture* handle)
    {
        public SDL_Texture* Handle { get; } = handle;

        public long LastFrame { get; set; }
    }
}
