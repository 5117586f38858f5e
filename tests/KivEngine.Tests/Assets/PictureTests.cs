using System.Buffers.Binary;

namespace KivEngine.Tests;

public sealed class PictureTests : EngineTest
{
    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("track.png", "as it is")]
    [InlineData("track.jpg", "as it is")]
    [InlineData("track-progressive.jpg", "as it is")]
    [InlineData("track-restarts.jpg", "as it is")]
    [InlineData("rounded-progressive.jpg", "as it is")]
    [InlineData("rounded.jpg", "with fill before it")]
    public void A_sound_picture_loads_at_its_size(string file, string form)
    {
        byte[] picture = Samples.Read("Pictures", file);
        AddBuiltIn($"sound{Path.GetExtension(file)}", form == "as it is" ? picture : [0xFF, 0xFF, .. picture]);

        Texture? texture = BuiltInResources.Load<Sprite>("sound")?.Texture;

        (int, int) size = file.StartsWith("track", StringComparison.Ordinal) ? (64, 56) : (64, 64);
        Assert.Equal(size, (texture?.Width, texture?.Height));
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("track.jpg", "first segment cut short")]
    [InlineData("track-progressive.jpg", "first segment past the end")]
    [InlineData("track.jpg", "stray bytes before a segment past the end")]
    [InlineData("track.jpg", "stray byte between segments")]
    [InlineData("rounded-progressive.jpg", "table between the scans cut short")]
    public void A_jpeg_whose_segments_do_not_lie_whole_one_after_another_is_refused(string file, string damage)
    {
        byte[] picture = Samples.Read("Pictures", file);
        byte[] damaged = damage switch
        {
            "first segment cut short" => picture[..12],
            "first segment past the end" =>
                [.. picture[..4], (byte)(picture.Length >> 8), (byte)picture.Length, .. picture[6..]],
            "stray bytes before a segment past the end" =>
                [.. picture[..20], 0x12, 0xFF, 0xE1, 0xFF, 0xFF, .. picture[20..]],
            "stray byte between segments" => [.. picture[..20], 0x12, .. picture[20..]],
            _ => picture[..150],
        };
        string name = damage.Replace(' ', '-');
        AddBuiltIn($"{name}.jpg", damaged);

        // On another thread, because the decoder once kept at such a file for ever.
        Sprite? worn = null;
        var load = new Thread(() => worn = BuiltInResources.Load<Sprite>(name)) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(_patience), "The picture is still being decoded.");
        Assert.Null(worn);
        Assert.Contains($"{name}.jpg", Assert.Single(Host.Errors));
    }
    [Theory]
    [InlineData("track.png", Sprite.LongestSide + 1, 56)]
    [InlineData("track.jpg", 64, Sprite.LongestSide + 1)]
    [InlineData("track-progressive.jpg", 16000, 16000)]
    public void A_picture_that_claims_a_side_longer_than_a_texture_takes_is_refused(string file, int width, int height)
    {
        byte[] picture = Samples.Read("Pictures", file);
        string name = $"large{Path.GetExtension(file)}";
        if (name.EndsWith(".png", StringComparison.Ordinal))
        {
            // The first chunk's width and height.
            BinaryPrimitives.WriteInt32BigEndian(picture.AsSpan(16), width);
            BinaryPrimitives.WriteInt32BigEndian(picture.AsSpan(20), height);
        }
        else
        {
            // The start of frame, baseline or progressive: its length and precision, then the height and width.
            int frame = Enumerable.Range(0, picture.Length - 1)
                .First(at => picture[at] == 0xFF && picture[at + 1] is 0xC0 or 0xC2);
            BinaryPrimitives.WriteUInt16BigEndian(picture.AsSpan(frame + 5), (ushort)height);
            BinaryPrimitives.WriteUInt16BigEndian(picture.AsSpan(frame + 7), (ushort)width);
        }

        AddBuiltIn(name, picture);

        Assert.Null(BuiltInResources.Load<Sprite>("large"));
        Assert.Contains(name, Assert.Single(Host.Errors));
    }
}
