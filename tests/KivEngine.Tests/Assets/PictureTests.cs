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
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(0, 8)]
    [InlineData(0, 16)]
    [InlineData(2, 8)]
    [InlineData(2, 16)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(4, 16)]
    [InlineData(6, 8)]
    [InlineData(6, 16)]
    public void A_png_of_every_colour_type_and_depth_loads_with_its_colours(int colourType, int depth)
    {
        // Dark and light pixels by turns; the light ones of a palette are half transparent.
        (int width, int height, int max) = (3, 2, (1 << depth) - 1);
        int channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        bool IsLight(int x, int y) => (x + y) % 2 == 1;
        int[][] rows = [.. Enumerable.Range(0, height).Select(y => Enumerable.Range(0, width)
            .SelectMany(x => Enumerable.Range(0, channels).Select(channel =>
                colourType == 3 ? (IsLight(x, y) ? 1 : 0)
                : channel == channels - 1 && colourType is 4 or 6 ? max
                : IsLight(x, y) ? max : 0))
            .ToArray())];
        byte[][] palette = colourType == 3
            ? [PngFiles.Chunk("PLTE", [0, 0, 0, 255, 255, 255]), PngFiles.Chunk("tRNS", [255, 128])]
            : [];
        byte[] data = PngFiles.Chunk("IDAT", PngFiles.Compressed(PngFiles.Rows(rows, depth)));
        AddBuiltIn("colours.png", PngFiles.File(width, height, colourType, depth, [.. palette, data]));

        Texture? texture = BuiltInResources.Load<Sprite>("colours")?.Texture;

        Assert.Empty(Host.Errors);
        byte[] expected = [.. Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width)
            .SelectMany(x => IsLight(x, y)
                ? new byte[] { 255, 255, 255, (byte)(colourType == 3 ? 128 : 255) }
                : [0, 0, 0, 255]))];
        Assert.Equal(expected, texture?.Pixels);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    public void Only_png_and_jpeg_files_are_pictures_whatever_their_names_say(string extension)
    {
        // A bitmap kept top-down, which its negative height says; a one-pixel GIF; a portable pixmap.
        byte[] bitmap = [.. "BM"u8, .. Int32(62), 0, 0, 0, 0, .. Int32(54), .. Int32(40), .. Int32(2), .. Int32(-2),
            1, 0, 24, 0, .. new byte[24], .. new byte[16]];
        byte[] gif = Convert.FromHexString(
            "47494638396101000100800000000000FFFFFF21F90401000000002C00000000010001000002024401003B");
        byte[] pixmap = [.. "P6\n2 2\n255\n"u8, .. new byte[12]];
        (string Name, byte[] Bytes)[] others = [("bitmap", bitmap), ("gif", gif), ("pixmap", pixmap)];
        Array.ForEach(others, other => AddBuiltIn($"{other.Name}.{extension}", other.Bytes));

        foreach ((string name, _) in others)
        {
            Host.Errors.Clear();
            Assert.Null(BuiltInResources.Load<Sprite>(name));
            Assert.Contains($"{name}.{extension}", Assert.Single(Host.Errors));
        }
    }

    [Fact]
    public void A_png_that_ends_after_its_header_is_refused_with_a_reason_that_can_be_read()
    {
        // The decoder's own reason for this one is made of nothing but NUL characters.
        byte[] file = PngFiles.File(1, 1, 6, 8);
        AddBuiltIn("headless.png", file[..(PngFiles.Signature.Length + 25)]);

        Assert.Null(BuiltInResources.Load<Sprite>("headless"));
        string error = Assert.Single(Host.Errors);
        Assert.Contains("headless.png", error);
        Assert.DoesNotContain(error, char.IsControl);
        Assert.Matches(@"damaged: \w", error);
    }

    [Fact]
    public void A_file_named_jpeg_is_a_picture()
    {
        AddBuiltIn("named.jpeg", Samples.Read("Pictures", "rounded.jpg"));

        Assert.Equal(64, BuiltInResources.Load<Sprite>("named")?.Texture.Width);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Fill_bytes_before_a_restart_marker_leave_the_picture_as_it_was()
    {
        byte[] picture = Samples.Read("Pictures", "track-restarts.jpg");
        var parts = new JpegParts(picture);
        byte[] scan = parts.Scans.Single();
        int restarts = 0;
        List<byte> filled = [];
        for (int at = 0; at < scan.Length; at++)
        {
            if (at > 0 && scan[at - 1] == 0xFF && scan[at] is >= 0xD0 and <= 0xD7 && at > 4)
            {
                filled.AddRange([0xFF, 0xFF]);
                restarts++;
            }

            filled.Add(scan[at]);
        }

        parts.Segments[parts.Segments.IndexOf(scan)] = [.. filled];
        AddBuiltIn("plain.jpg", picture);
        AddBuiltIn("filled.jpg", parts.File());

        Texture? plain = BuiltInResources.Load<Sprite>("plain")?.Texture;
        Texture? withFill = BuiltInResources.Load<Sprite>("filled")?.Texture;

        Assert.True(restarts > 1);
        Assert.Empty(Host.Errors);
        Assert.Equal(plain!.Pixels, withFill?.Pixels);
    }

    [Fact]
    public void A_progressive_jpeg_of_as_many_scans_as_it_may_have_loads()
    {
        byte[] picture = new JpegParts(Samples.Read("Pictures", "track-progressive.jpg")).WithScans(Sprite.MostScans)
            .File();
        AddBuiltIn("scans.jpg", picture);

        Assert.Equal(64, BuiltInResources.Load<Sprite>("scans")?.Texture.Width);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("track.jpg", 64, 56, 2)]
    [InlineData("track.jpg", 64, 56, 100)]
    [InlineData("track-progressive.jpg", 64, 56, 65)]
    [InlineData("track-progressive.jpg", Sprite.LongestSide, Sprite.LongestSide, 17)]
    public void A_jpeg_with_more_scans_than_its_size_needs_is_refused(string file, int width, int height, int scans)
    {
        byte[] picture = new JpegParts(Samples.Read("Pictures", file)).Claiming(width, height).WithScans(scans).File();
        AddBuiltIn("scans.jpg", picture);

        Assert.Null(BuiltInResources.Load<Sprite>("scans"));
        Assert.Contains("scans.jpg", Assert.Single(Host.Errors));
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

    private static byte[] Int32(int value) => BitConverter.GetBytes(value);
}
