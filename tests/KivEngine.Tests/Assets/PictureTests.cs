/*
 * Checks which PNG and JPEG files load as sprites, with which pixels, and for what reason others
 * are refused. A test builds its file in memory, from a sample taken apart with JpegParts or from
 * chunks made with PngFiles, adds it as a built-in asset and loads it by its name without the
 * extension. A picture that loads must leave Host.Errors empty; a refused one must give null and a
 * single error. Many refusals are also matched by their wording, so that a file turned away for
 * another reason than the one under test fails.
 */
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
        // The name keeps the sample's extension, while the load below asks for "sound" alone. The
        // second form puts two 0xFF bytes ahead of the start marker, so the file opens with FF FF
        // FF D8.
        AddBuiltIn($"sound{Path.GetExtension(file)}", form == "as it is" ? picture : [0xFF, 0xFF, .. picture]);

        Texture? texture = BuiltInResources.Load<Sprite>("sound")?.Texture;

        (int, int) size = file.StartsWith("track", StringComparison.Ordinal) ? (64, 56) : (64, 64);
        // When the load is refused both sides are null, so the assertion fails with a comparison
        // and not with an exception.
        Assert.Equal(size, (texture?.Width, texture?.Height));
        Assert.Empty(Host.Errors);
    }

    // Each damage leaves the walk over the segments unable to tell what the decoder would make of the scans.
    [Theory]
    [InlineData("track.jpg", "first segment cut short", "runs past the end")]
    [InlineData("track-progressive.jpg", "first segment past the end", "runs past the end")]
    [InlineData("track.jpg", "stray bytes before a segment past the end", "do not follow one another")]
    [InlineData("track.jpg", "stray byte between segments", "do not follow one another")]
    [InlineData("rounded-progressive.jpg", "table between the scans cut short", "runs past the end")]
    [InlineData("track-progressive.jpg", "cut after a whole scan", "ends before the end of its image")]
    [InlineData("track-progressive.jpg", "cut in the fill before the end", "ends before the end of its image")]
    [InlineData("track.jpg", "segment of no known kind", "no known kind, 0x02")]
    [InlineData("track.jpg", "escaped byte between segments", "no known kind, 0x00")]
    [InlineData("track.jpg", "second frame", "more than one frame")]
    [InlineData("track.jpg", "scan before the frame", "a scan before its frame")]
    [InlineData("track.jpg", "frame longer than its components", "frame header does not add up")]
    [InlineData("track-progressive.jpg", "scan shorter than its components", "scan header does not add up")]
    [InlineData("track.jpg", "no frame", "It has no frame.")]
    public void A_jpeg_whose_segments_cannot_be_walked_whole_is_refused(string file, string damage, string reason)
    {
        // Kept whole beside its parts: some damages below cut or splice at fixed offsets in the
        // file, and others work on whole segments.
        byte[] picture = Samples.Read("Pictures", file);
        var parts = new JpegParts(picture);
        // This is the very array that the segment list holds, which Inserted and Replaced need in
        // order to find it.
        byte[] frame = parts.Frame;
        byte[] firstScan = parts.Scans.First();
        // A segment's length counts its own two bytes but not the marker's two, hence the 2 added.
        // What follows the header in the segment is coded data.
        byte[] scanHeader = firstScan[..(2 + BinaryPrimitives.ReadUInt16BigEndian(firstScan.AsSpan(2)))];
        // The splices at 20 count on a first segment of 18 bytes after the two of the start
        // marker. "First segment past the end" writes the file's length into bytes 4 and 5;
        // counted from offset 4, that ends four bytes too far. A longer frame gains three bytes,
        // so its length goes from frame.Length - 2 to frame.Length + 1, while its component count
        // stays. The short scan loses its last two header bytes: a length of 12 becomes 10, with
        // the count unchanged as well.
        byte[] damaged = damage switch
        {
            "first segment cut short" => picture[..12],
            "first segment past the end" =>
                [.. picture[..4], (byte)(picture.Length >> 8), (byte)picture.Length, .. picture[6..]],
            "stray bytes before a segment past the end" =>
                [.. picture[..20], 0x12, 0xFF, 0xE1, 0xFF, 0xFF, .. picture[20..]],
            "stray byte between segments" => [.. picture[..20], 0x12, .. picture[20..]],
            "table between the scans cut short" => picture[..150],
            "cut after a whole scan" => parts.File()[..(2 + parts.Segments.TakeWhile(segment => segment != parts
                .Scans.ElementAt(2)).Sum(segment => segment.Length))],
            "cut in the fill before the end" => [.. picture[..^2], 0xFF, 0xFF],
            "segment of no known kind" => [.. picture[..20], 0xFF, 0x02, 0x00, 0x02, .. picture[20..]],
            "escaped byte between segments" => [.. picture[..20], 0xFF, 0x00, .. picture[20..]],
            "second frame" => Inserted(parts, frame, frame),
            "scan before the frame" => Inserted(parts, frame, scanHeader),
            "no frame" => [0xFF, 0xD8, 0xFF, 0xD9],
            "frame longer than its components" => Replaced(parts, frame, [.. frame[..2], 0,
                (byte)(frame.Length + 1), .. frame[4..], 1, 0x11, 0]),
            _ => Replaced(parts, firstScan, [.. firstScan[..2], 0, (byte)(scanHeader.Length - 4),
                .. firstScan[4..(scanHeader.Length - 2)], .. firstScan[scanHeader.Length..]]),
        };
        string name = damage.Replace(' ', '-');
        AddBuiltIn($"{name}.jpg", damaged);

        // On another thread, because the decoder once kept at such a file for ever.
        Sprite? worn = null;
        // A background thread does not keep the process alive if it never finishes. The variable
        // is read only after Join has returned true, when the assignment is sure to have been made
        // and to be visible here.
        var load = new Thread(() => worn = BuiltInResources.Load<Sprite>(name)) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(_patience), "The picture is still being decoded.");
        Assert.Null(worn);
        string error = Assert.Single(Host.Errors);
        Assert.Contains($"{name}.jpg", error);
        // The reason tells the damages apart; the file name alone would let any refusal pass.
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("lossless.jpg", "It is a lossless JPEG")]
    [InlineData("baseline-444.jpg", "It is a hierarchical JPEG")]
    [InlineData("grey.jpg", "Its samples have 12 bits")]
    public void A_jpeg_of_a_coding_that_the_decoder_does_not_read_is_refused_for_that(string file, string reason)
    {
        // The lossless one was written by hand from the format's definition: one grey component, each sample
        // predicted from the one to its left. The others are sound pictures whose frame says it is one of a series,
        // or of 12-bit samples.
        byte[] picture = Samples.Read("KnownPictures", file);
        // The lossless sample goes through unchanged, taken apart and joined again; the expected
        // reason decides whether the frame of another is altered.
        var parts = new JpegParts(picture);
        if (reason.Contains("hierarchical", StringComparison.Ordinal))
        {
            // Frame returns the array inside the segment list, so writing to it changes what File
            // gives. Byte 1 is the marker's code, and byte 4, after the two of the length, is the
            // sample precision.
            parts.Frame[1] = 0xC5;
        }
        else if (reason.Contains("12 bits", StringComparison.Ordinal))
        {
            (parts.Frame[1], parts.Frame[4]) = (0xC1, 12);
        }

        AddBuiltIn("coding.jpg", parts.File());

        Assert.Null(BuiltInResources.Load<Sprite>("coding"));
        Assert.Contains(reason, Assert.Single(Host.Errors));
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
        // Samples a pixel: one for grey or a palette index, three for RGB, two for grey with
        // alpha, four for RGBA.
        int channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        // A chequerboard: the first row is dark, light, dark and the second light, dark, light, so
        // that swapped rows would show.
        bool IsLight(int x, int y) => (x + y) % 2 == 1;
        // Each row lists the samples of its pixels side by side. A palette picture holds the
        // indexes 0 and 1, alpha is full wherever there is a channel for it, and the other samples
        // are 0 or max. For grey at depth 4, max is 15 and the first row is 0, 15, 0.
        int[][] rows = [.. Enumerable.Range(0, height).Select(y => Enumerable.Range(0, width)
            .SelectMany(x => Enumerable.Range(0, channels).Select(channel =>
                colourType == 3 ? (IsLight(x, y) ? 1 : 0)
                : channel == channels - 1 && colourType is 4 or 6 ? max
                : IsLight(x, y) ? max : 0))
            .ToArray())];
        // Entry 0 is opaque black and entry 1 is white with an alpha of 128. The PNG format wants
        // the palette before the transparency and both before the data, which is the order they
        // are passed in below.
        byte[][] palette = colourType == 3
            ? [PngFiles.Chunk("PLTE", [0, 0, 0, 255, 255, 255]), PngFiles.Chunk("tRNS", [255, 128])]
            : [];
        byte[] data = PngFiles.Chunk("IDAT", PngFiles.Compressed(PngFiles.Rows(rows, depth)));
        AddBuiltIn("colours.png", PngFiles.File(width, height, colourType, depth, [.. palette, data]));

        Texture? texture = BuiltInResources.Load<Sprite>("colours")?.Texture;

        Assert.Empty(Host.Errors);
        // The expected bytes are the same at every depth, because the largest sample has to come
        // out as 255: 1 at depth 1 just as 65535 at depth 16. Only the palette gives its light
        // pixels an alpha of 128.
        byte[] expected = [.. Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width)
            .SelectMany(x => IsLight(x, y)
                ? new byte[] { 255, 255, 255, (byte)(colourType == 3 ? 128 : 255) }
                : [0, 0, 0, 255]))];
        Assert.Equal(expected, texture?.Pixels);
    }

    // Each picture was made once with an independent encoder, and its .rgba beside it is that encoder's own decode:
    // RGBA bytes, rows from the top. All are 33 by 16, so that a subsampled one has a last column of its own, and that
    // column is a strong red. The tolerance lets two sound JPEG decoders round differently, and no more.
    [Theory]
    [InlineData("grey.png", 0)]
    [InlineData("grey-alpha.png", 0)]
    [InlineData("palette.png", 0)]
    [InlineData("palette-transparent.png", 0)]
    [InlineData("rgba16.png", 0)]
    [InlineData("interlaced.png", 0)]
    [InlineData("grey.jpg", 2)]
    [InlineData("baseline-444.jpg", 2)]
    [InlineData("baseline-422.jpg", 2)]
    [InlineData("baseline-420.jpg", 2)]
    [InlineData("progressive.jpg", 2)]
    [InlineData("restarts.jpg", 2)]
    [InlineData("arithmetic.jpg", 2)]
    [InlineData("arithmetic-progressive.jpg", 2)]
    [InlineData("cmyk.jpg", 2)]
    public void A_picture_of_each_kind_loads_with_the_pixels_that_its_encoder_decodes_it_to(string file, int tolerance)
    {
        AddBuiltIn($"known{Path.GetExtension(file)}", Samples.Read("KnownPictures", file));
        byte[] expected = Samples.Read("KnownPictures", $"{file}.rgba");

        Texture? texture = BuiltInResources.Load<Sprite>("known")?.Texture;

        // Errors and size are checked before any pixel is read: a refusal then shows its reason,
        // and a texture of the wrong size does not get as far as being compared byte by byte.
        Assert.Empty(Host.Errors);
        Assert.Equal((33, 16), (texture?.Width, texture?.Height));
        // Finds the byte that is furthest from its expected value, so one check against the
        // tolerance covers the whole picture, and a failure reports the worst place. Byte 135, for
        // example, is channel 3 of pixel 33, which is at (0, 1).
        int worst = Enumerable.Range(0, expected.Length).MaxBy(at => Math.Abs(expected[at] - texture!.Pixels[at]));
        (int pixel, int channel) = Math.DivRem(worst, 4);
        Assert.True(
            Math.Abs(expected[worst] - texture!.Pixels[worst]) <= tolerance,
            $"At ({pixel % 33}, {pixel / 33}), channel {channel} is {texture.Pixels[worst]} and should be " +
            $"{expected[worst]}.");
    }

    [Theory]
    [InlineData("before the data")]
    [InlineData("between the data")]
    [InlineData("after the data")]
    public void An_empty_data_chunk_leaves_a_png_as_it_was(string where)
    {
        // Two rows of two RGBA pixels, with values that differ from one another, so that a lost or
        // shifted byte shows in the comparison.
        int[][] rows = [[10, 20, 30, 255, 200, 100, 0, 128], [1, 2, 3, 4, 250, 251, 252, 253]];
        // One compressed stream, cut after its fifth byte into two chunks. The decoder has to join
        // them, whether or not an empty chunk comes between.
        byte[] data = PngFiles.Compressed(PngFiles.Rows(rows, 8));
        byte[] empty = PngFiles.Chunk("IDAT", []);
        (byte[] first, byte[] second) = (PngFiles.Chunk("IDAT", data[..5]), PngFiles.Chunk("IDAT", data[5..]));
        byte[][] chunks = where switch
        {
            "before the data" => [empty, first, second],
            "between the data" => [first, empty, second],
            _ => [first, second, empty],
        };
        AddBuiltIn("empty.png", PngFiles.File(2, 2, 6, 8, chunks));

        Texture? texture = BuiltInResources.Load<Sprite>("empty")?.Texture;

        Assert.Empty(Host.Errors);
        // Eight-bit RGBA samples are already in the form that a texture holds, so the rows
        // themselves are the expected pixels.
        Assert.Equal(rows.SelectMany(row => row.Select(sample => (byte)sample)), texture?.Pixels);
    }

    // The walk over the chunks hands the decoder only those that make the pixels, so it must see each one whole.
    [Theory]
    [InlineData("data past the end", "A chunk runs past the end of the file.")]
    [InlineData("chunk of no known kind past the end", "A chunk runs past the end of the file.")]
    [InlineData("no end", "It ends before its end chunk.")]
    [InlineData("cut in the end chunk", "It ends before its end chunk.")]
    [InlineData("palette too long", "Its PLTE chunk holds 771 bytes, and a sound one at most 768.")]
    [InlineData("transparency too long", "Its tRNS chunk holds 257 bytes, and a sound one at most 256.")]
    [InlineData("header too long", "Its IHDR chunk holds 14 bytes, and a sound one at most 13.")]
    public void A_png_whose_chunks_cannot_be_walked_whole_is_refused(string damage, string reason)
    {
        // The sound picture has one row of two palette pixels, and each damage below changes one
        // thing about it.
        byte[] data = PngFiles.Chunk("IDAT", PngFiles.Compressed(PngFiles.Rows([[0, 1]], 8)));
        byte[] palette = PngFiles.Chunk("PLTE", [0, 0, 0, 255, 255, 255]);
        byte[] sound = PngFiles.File(2, 1, 3, 8, palette, data);
        // The offsets follow from the format: a chunk has 4 bytes of length, 4 of type, its data
        // and a check of 4. So data[8..^4] is the bare data, the empty end chunk takes 12 bytes,
        // and after the 8 of the signature the header's data lies at 16 to 29 and the next chunk
        // starts at 33. A palette of 771 bytes is 257 colours of three, one more than 256, and 257
        // bytes of transparency go over in the same way.
        byte[] damaged = damage switch
        {
            "data past the end" => PngFiles.File(2, 1, 3, 8, palette, PngFiles.Chunk("IDAT", data[8..^4], 1 << 20)),
            "chunk of no known kind past the end" =>
                PngFiles.File(2, 1, 3, 8, palette, data, PngFiles.Chunk("abCd", [1, 2, 3], 1 << 20)),
            "no end" => sound[..^12],
            "cut in the end chunk" => sound[..^3],
            "palette too long" => PngFiles.File(2, 1, 3, 8, PngFiles.Chunk("PLTE", new byte[771]), data),
            "transparency too long" => PngFiles.File(2, 1, 3, 8, palette, PngFiles.Chunk("tRNS", new byte[257]), data),
            _ => [.. PngFiles.Signature, .. PngFiles.Chunk("IHDR", [.. sound[16..29], 0]), .. sound[33..]],
        };
        AddBuiltIn("walked.png", damaged);

        Assert.Null(BuiltInResources.Load<Sprite>("walked"));
        // Compares the whole message, so the reasons in the test's data must match the engine's
        // wording to the letter.
        Assert.Equal($"The asset walked.png is damaged: {reason}", Assert.Single(Host.Errors));
    }

    [Fact]
    public void A_png_whose_data_ends_before_its_last_row_is_refused()
    {
        // Whole to the walk over its chunks; the decoder runs out of data halfway down.
        int[][] rows = [.. Enumerable.Range(0, 16).Select(y => Enumerable.Range(0, 33 * 4)
            .Select(x => ((x * 37) + (y * 11)) % 256).ToArray())];
        // The varied samples keep the stream from shrinking to a few bytes, so that half of it
        // ends within the rows. The half is wrapped as a chunk of its own, whose length fits what
        // it holds.
        byte[] data = PngFiles.Compressed(PngFiles.Rows(rows, 8));
        AddBuiltIn("cut.png", PngFiles.File(33, 16, 6, 8, PngFiles.Chunk("IDAT", data[..(data.Length / 2)])));

        Assert.Null(BuiltInResources.Load<Sprite>("cut"));
        Assert.Equal("The asset cut.png is damaged: Its data goes wrong before the picture ends.",
            Assert.Single(Host.Errors));
    }

    [Fact]
    public void A_png_loads_without_the_chunks_that_do_not_make_its_pixels()
    {
        // Of every kind that the walk leaves out, before and after the data, and bytes after the end.
        int[][] rows = [[0, 1, 1, 0]];
        // Data in the shape of a compressed text: a keyword ended by a zero byte, a zero for the
        // compression method, then a compressed stream. The same bytes serve for kinds that are
        // laid out otherwise, as their content should not matter here.
        byte[] Extra(string type) => PngFiles.Chunk(type, [.. "Comment\0"u8, 0, .. PngFiles.Compressed([1, 2, 3])]);
        byte[] file = [.. PngFiles.File(4, 1, 3, 8,
            Extra("iCCP"), Extra("zTXt"), Extra("abCd"), PngFiles.Chunk("PLTE", [10, 20, 30, 200, 100, 50]),
            PngFiles.Chunk("tRNS", [255, 128]), PngFiles.Chunk("IDAT", PngFiles.Compressed(PngFiles.Rows(rows, 8))),
            Extra("iTXt"), Extra("tEXt"), Extra("eXIf")), 1, 2, 3];
        AddBuiltIn("extras.png", file);

        Texture? texture = BuiltInResources.Load<Sprite>("extras")?.Texture;

        Assert.Empty(Host.Errors);
        byte[] dark = [10, 20, 30, 255];
        byte[] light = [200, 100, 50, 128];
        // The indexes 0, 1, 1, 0 give dark, light, light, dark, with the alphas 255 and 128 taken
        // from the tRNS chunk. So this also shows that the palette and its transparency are not
        // dropped with the extra chunks.
        Assert.Equal<byte[]>([.. dark, .. light, .. light, .. dark], texture?.Pixels);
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
        // Two by two pixels of three bytes each make the 12 bytes after the text header.
        byte[] pixmap = [.. "P6\n2 2\n255\n"u8, .. new byte[12]];
        (string Name, byte[] Bytes)[] others = [("bitmap", bitmap), ("gif", gif), ("pixmap", pixmap)];
        // The three are added side by side with the same extension, so they need names of their
        // own to be loaded apart.
        Array.ForEach(others, other => AddBuiltIn($"{other.Name}.{extension}", other.Bytes));

        foreach ((string name, _) in others)
        {
            // Each load is to leave one error, so those of the file before are cleared first.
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
        // Keeps the signature and the whole header chunk, which is 4 bytes of length, 4 of type,
        // 13 of data and 4 of check, 25 in all. The file stops where the next chunk would start.
        AddBuiltIn("headless.png", file[..(PngFiles.Signature.Length + 25)]);

        Assert.Null(BuiltInResources.Load<Sprite>("headless"));
        string error = Assert.Single(Host.Errors);
        Assert.Contains("headless.png", error);
        Assert.DoesNotContain(error, char.IsControl);
        // Asks for a letter, digit or underscore right after "damaged: ", since an empty reason
        // would pass the check for control characters.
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
        // Single throws if the sample has more than one scan, so the loop below is sure to go over
        // the only one.
        byte[] scan = parts.Scans.Single();
        int restarts = 0;
        List<byte> filled = [];
        for (int at = 0; at < scan.Length; at++)
        {
            // Within coded data a 0xFF that is a value is followed by a zero, so one followed by
            // 0xD0 to 0xD7 is a restart marker. Its 0xFF has been copied by now, and two more go
            // in before its code: FF D0 becomes FF FF FF D0. The first bytes are passed over
            // because they are the scan's marker and length.
            if (at > 0 && scan[at - 1] == 0xFF && scan[at] is >= 0xD0 and <= 0xD7 && at > 4)
            {
                filled.AddRange([0xFF, 0xFF]);
                restarts++;
            }

            filled.Add(scan[at]);
        }

        // The list finds the scan by reference, as arrays have no equality by content, so it must
        // be the array that Scans gave.
        parts.Segments[parts.Segments.IndexOf(scan)] = [.. filled];
        AddBuiltIn("plain.jpg", picture);
        AddBuiltIn("filled.jpg", parts.File());

        Texture? plain = BuiltInResources.Load<Sprite>("plain")?.Texture;
        Texture? withFill = BuiltInResources.Load<Sprite>("filled")?.Texture;

        // If no marker had been found, the two files would be the same and the comparison below
        // would prove nothing.
        Assert.True(restarts > 1);
        Assert.Empty(Host.Errors);
        Assert.Equal(plain!.Pixels, withFill?.Pixels);
    }

    [Fact]
    public void A_progressive_jpeg_of_as_many_scans_as_it_may_have_loads()
    {
        // The repeated scan is the first one, which can be decoded on its own. The count comes
        // from the engine's own limit, so the test follows when that limit changes.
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
        // The size is claimed in the frame, and the coded data stays that of the small sample. The
        // cases cover a baseline file, which is refused with as few as two scans, and a
        // progressive one at its own size and at the largest size allowed.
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
        // The claimed size is written into the file's header and nothing else about the picture is
        // changed, apart from the check that a PNG keeps over that header.
        byte[] picture = Samples.Read("Pictures", file);
        string name = $"large{Path.GetExtension(file)}";
        if (name.EndsWith(".png", StringComparison.Ordinal))
        {
            // The first chunk's width and height, and its check.
            BinaryPrimitives.WriteInt32BigEndian(picture.AsSpan(16), width);
            BinaryPrimitives.WriteInt32BigEndian(picture.AsSpan(20), height);
            // The check covers the chunk's type and data, the 17 bytes from 12 to 29, and has to
            // be worked out after both sides are written. A stale one would give a decoder another
            // reason to refuse the file.
            BinaryPrimitives.WriteUInt32BigEndian(picture.AsSpan(29), PngFiles.Crc(picture.AsSpan(12, 17)));
        }
        else
        {
            // The start of frame, baseline or progressive: its length and precision, then the height and width.
            int frame = Enumerable.Range(0, picture.Length - 1)
                .First(at => picture[at] == 0xFF && picture[at + 1] is 0xC0 or 0xC2);
            // The height comes first in a frame, after two bytes of marker, two of length and one
            // of precision, which puts it at 5 and the width at 7.
            BinaryPrimitives.WriteUInt16BigEndian(picture.AsSpan(frame + 5), (ushort)height);
            BinaryPrimitives.WriteUInt16BigEndian(picture.AsSpan(frame + 7), (ushort)width);
        }

        AddBuiltIn(name, picture);

        Assert.Null(BuiltInResources.Load<Sprite>("large"));
        string error = Assert.Single(Host.Errors);
        Assert.Contains(name, error);
        // Shows that the size was the reason, and not some other damage to the file.
        Assert.Contains($"a side may have at most {Sprite.LongestSide}", error);
    }

    /// <summary>
    /// BitConverter uses the machine's byte order; on a little-endian one this is the order of a
    /// bitmap's header fields.
    /// </summary>
    private static byte[] Int32(int value) => BitConverter.GetBytes(value);

    /// <summary>
    /// Puts the segment ahead of another and returns the whole file. The other must be an array
    /// taken from these parts: a copy with equal content is not found, and Insert then throws on
    /// the index -1. The parts themselves are changed.
    /// </summary>
    private static byte[] Inserted(JpegParts parts, byte[] before, byte[] segment)
    {
        parts.Segments.Insert(parts.Segments.IndexOf(before), segment);
        return parts.File();
    }

    /// <summary>
    /// Finds the segment by reference, as Inserted does. The new bytes go in as they are, so a
    /// length that should fit them has to be written by the caller.
    /// </summary>
    private static byte[] Replaced(JpegParts parts, byte[] segment, byte[] with)
    {
        parts.Segments[parts.Segments.IndexOf(segment)] = with;
        return parts.File();
    }
}
