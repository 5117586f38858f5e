using KivTesting;
using SDL;
using static SDL.SDL3;

namespace KivPlayer.Tests;

public sealed unsafe class LargeTextTests : UITest
{
    // More distinct glyphs at 72 pixels than the largest atlas holds.
    private static readonly string _notice = string.Concat(Enumerable.Range(0x4E00, 1000).Select(code => (char)code));

    [Fact]
    public void A_label_with_more_glyphs_than_an_atlas_holds_draws_each_of_its_own()
    {
        Label notice = Place<Label>("notice", 1260, 6000);
        (notice.FontSize, notice.Text) = (72, _notice);
        Dictionary<int, Look> drawn = LooksOf(notice);
        notice.Owner.DestroyNow();

        // The same characters, a hundred a label, as they look in a label that any atlas holds.
        Dictionary<char, Look> looks = [];
        for (int start = 0; start < _notice.Length; start += 100)
        {
            Label part = Place<Label>("part", 1260, 700);
            (part.FontSize, part.Text) = (72, _notice.Substring(start, 100));
            foreach ((int quad, Look look) in LooksOf(part))
            {
                looks[_notice[start + quad]] = look;
            }

            part.Owner.DestroyNow();
        }

        Assert.Equal(_notice.Length, drawn.Count);

        // A glyph drawn smaller and scaled is off by a quarter of its ink at most; what a wrong atlas shows, by all of it.
        Assert.All(drawn, pair => Assert.InRange(Difference(pair.Value, looks[_notice[pair.Key]]), 0, 0.35));
    }

    [Fact]
    public void The_atlases_that_a_changing_label_leaves_are_given_back_and_the_painter_lets_go_of_them()
    {
        SDL_Surface* surface = SDL_CreateSurface(1280, 720, SDL_PIXELFORMAT_RGBA32);
        SDL_Renderer* renderer = SDL_CreateSoftwareRenderer(surface);
        try
        {
            var painter = new Painter(renderer);
            Label notice = Place<Label>("notice", 1260, 6000);
            (notice.FontSize, notice.Text) = (72, _notice);
            RunFrame();
            painter.Paint(Host.Frame);
            long before = GC.GetTotalMemory(forceFullCollection: true);

            int mostTextures = 0;
            for (int change = 0; change < 20; change++)
            {
                notice.Color = change % 2 == 0 ? Color.Red : Color.White;
                RunFrame();
                painter.Paint(Host.Frame);
                mostTextures = Math.Max(mostTextures, painter.TextureCount);
            }

            long grown = GC.GetTotalMemory(forceFullCollection: true) - before;

            // Hidden, its mesh still holds the atlas; destroyed then, it changes nothing on the screen.
            notice.Owner.IsActive = false;
            RunFrame();
            painter.Paint(Host.Frame);
            notice.Owner.DestroyNow();
            RunFrame();
            painter.Keep(Host.Frame);

            Assert.InRange(mostTextures, 1, 2);
            Assert.InRange(grown, long.MinValue, 8 << 20);
            Assert.Equal(0, painter.TextureCount);
        }
        finally
        {
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>The look of each quad of a label, drawn a screen at a time.</summary>
    private Dictionary<int, Look> LooksOf(Label label)
    {
        RunFrame();
        Dictionary<int, Look> looks = [];
        int quads = label.Vertices.Length / 4;
        while (looks.Count < quads)
        {
            // Brings the first quad not yet seen to the middle of the screen.
            int next = Enumerable.Range(0, quads).First(quad => !looks.ContainsKey(quad));
            label.Rect.AnchoredPosition -= new Vector2(0, OnScreen(label, BoundsOf(label, next)).Center.Y);
            Picture picture = Draw();
            for (int quad = 0; quad < quads; quad++)
            {
                Rect area = OnScreen(label, BoundsOf(label, quad));
                if (area.Min.Y > -358 && area.Max.Y < 358 && area.Min.X > -638 && area.Max.X < 638)
                {
                    looks.TryAdd(quad, LookOf(picture, area));
                }
            }
        }

        return looks;
    }

    private static Rect OnScreen(Label label, Rect local)
    {
        Vector2 origin = (label.Transform.Position.AsVector2() - (Screen.Size / 2)) / Screen.UIScale;
        return new Rect(origin + local.Min, origin + local.Max);
    }

    /// <summary>The coverage around an area, softened a little, so that a glyph drawn smaller and scaled still matches.</summary>
    private static Look LookOf(Picture picture, Rect area)
    {
        const int Margin = 3;
        (int width, int height) = ((int)MathF.Ceiling(area.Size.X) + (2 * Margin), (int)MathF.Ceiling(area.Size.Y) + (2 * Margin));
        (int left, int bottom) = ((int)MathF.Round(area.Center.X) - (width / 2), (int)MathF.Round(area.Center.Y) - (height / 2));
        float[,] coverage = new float[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                float sum = 0;
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        sum += picture[left + x + dx, bottom + y + dy].R;
                    }
                }

                coverage[x, y] = sum / 9 / 255;
            }
        }

        return new Look(coverage);
    }

    /// <summary>How far apart two looks are, for the way that matches them best, in units of the second's ink.</summary>
    private static float Difference(Look drawn, Look wanted)
    {
        const int Shift = 2;
        (int width, int height) = (Math.Min(drawn.Width, wanted.Width), Math.Min(drawn.Height, wanted.Height));
        (int fromX, int fromY) = ((drawn.Width - width) / 2, (drawn.Height - height) / 2);
        (int toX, int toY) = ((wanted.Width - width) / 2, (wanted.Height - height) / 2);
        float best = float.MaxValue, ink = 0;
        for (int dx = -Shift; dx <= Shift; dx++)
        {
            for (int dy = -Shift; dy <= Shift; dy++)
            {
                (float off, ink) = (0, 0);
                for (int x = Shift; x < width - Shift; x++)
                {
                    for (int y = Shift; y < height - Shift; y++)
                    {
                        off += Math.Abs(drawn[fromX + x + dx, fromY + y + dy] - wanted[toX + x, toY + y]);
                        ink += wanted[toX + x, toY + y];
                    }
                }

                best = Math.Min(best, off);
            }
        }

        return best / ink;
    }

    private sealed class Look(float[,] coverage)
    {
        public int Width => coverage.GetLength(0);

        public int Height => coverage.GetLength(1);

        public float this[int x, int y] => coverage[x, y];
    }

    private Picture Draw()
    {
        RunFrame();
        return new Picture(Host.Frame);
    }
}
