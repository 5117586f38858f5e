/*
 * Measures three text workloads at sizes 1, 2 and 4 times the first, so that cost growing faster
 * than the work shows as ratios above 2 and 4. Run builds a temporary resource folder, starts the
 * engine on it, times Typing over whole frames and then the link reader, and shuts the engine
 * down. The colour reader is a static method and is timed last, after the shutdown. Reading times
 * a single call on a prepared text, and Print turns three such times into ratios.
 */
using System.Diagnostics;
using System.Numerics;
using KivEngine;
using KivLib;

namespace KivBenchmarks;

/// <summary>
/// What text costs as its work doubles: labels that gain a character a frame, as typing does, colour tags read from
/// texts of many openings that one closing ends, and link openings that nothing closes.
/// </summary>
internal static class TextBenchmarks
{
    private const int TypedFrames = 60;
    private const int StartingCharacters = 450;

    public static void Run()
    {
        // The process id keeps runs at the same time out of each other's folder, which the finally
        // block deletes whole.
        string root = Path.Combine(Path.GetTempPath(), $"kiv-text-{Environment.ProcessId}");
        string resources = Directory.CreateDirectory(Path.Combine(root, "shipped", BuiltInResources.Folder)).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "font.ttc"), Path.Combine(resources, "Default.ttc"));
        try
        {
            Engine.Start(new Host(Path.Combine(root, "shipped"), Directory.CreateDirectory(Path.Combine(root, "data")).FullName)
            {
                ScreenSize = new Vector2(3840, 2160),
            });
            (double one, double oneBytes) = Typing(1);
            (double two, double twoBytes) = Typing(2);
            (double four, double fourBytes) = Typing(4);
            Console.WriteLine(
                $"Typing into 1 / 2 / 4 labels of {StartingCharacters} Chinese characters at 72 px: " +
                $"{one:F2} / {two:F2} / {four:F2} ms a frame, {two / one:F2} and {four / one:F2} of one's (target: 2 and 4); " +
                $"{oneBytes / (1 << 20):F2} / {twoBytes / (1 << 20):F2} / {fourBytes / (1 << 20):F2} MiB allocated a frame");
            HyperlinkText links = new SceneObject("links").Add<HyperlinkText>();
            Print("link openings that nothing closes", [.. Doublings.Select(count => Reading(links.GetOutputText, "<a href=x>", count))]);
            Engine.Shutdown();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        Print("colour openings and one closing", [.. Doublings.Select(count => Reading(RichText.DrawnCharacters, "<color=", count))]);
    }

    private static int[] Doublings => [20_000, 40_000, 80_000];

    /// <summary>
    /// Takes one time per entry of Doublings, in that order. The counts are written out in the
    /// message, so they must change along with it: 10, 20 and 40 ms print 2.00 and 4.00.
    /// </summary>
    private static void Print(string what, double[] reads) => Console.WriteLine(
        $"Reading 20,000 / 40,000 / 80,000 {what}: {reads[0]:F1} / {reads[1]:F1} / {reads[2]:F1} ms, " +
        $"{reads[1] / reads[0]:F2} and {reads[2] / reads[0]:F2} of the first (target: 2 and 4)");

    // Milliseconds and bytes a frame, each label gaining a character of its own.
    private static (double Milliseconds, double Bytes) Typing(int labelCount)
    {
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        Label[] labels = new Label[labelCount];
        for (int i = 0; i < labelCount; i++)
        {
            UIRect rect = new SceneObject("typing", canvas).Add<UIRect>();
            rect.SizeDelta = new Vector2(1260, 700);
            labels[i] = rect.Owner.GetOrAdd<Label>();
            // Each label draws on its own block of 2000 codes and uses 450 + 60 = 510 of them, so
            // no two labels of a run share a character.
            labels[i].Text = CharactersFrom(0x4E00 + (i * 2000), StartingCharacters);
        }

        // These frames take the cost of first showing the labels, which would otherwise count as
        // typing.
        Engine.RunFrame();
        Engine.RunFrame();
        GC.Collect();
        // Counts this thread only; what other threads allocate is not in the result.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < TypedFrames; frame++)
        {
            for (int i = 0; i < labelCount; i++)
            {
                labels[i].Text += (char)(0x4E00 + (i * 2000) + StartingCharacters + frame);
            }

            Engine.RunFrame();
        }

        (double each, double bytes) = (clock.Elapsed.TotalMilliseconds / TypedFrames,
            (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / TypedFrames);
        // Removes the labels before the next call, whose frames would otherwise pay for them too.
        canvas.DestroyNow();
        Engine.RunFrame();
        return (each, bytes);
    }

    // Milliseconds to read the openings and one '>' after them, once the reader has read a shorter text of them.
    private static double Reading(Func<string, string> read, string opening, int count)
    {
        read(string.Concat(Enumerable.Repeat(opening, 1000)) + ">");
        string text = string.Concat(Enumerable.Repeat(opening, count)) + ">";
        var clock = Stopwatch.StartNew();
        // The text is read before the clock is. An empty result gives NaN, which spoils the
        // printed ratios instead of passing for a fast read.
        return read(text).Length > 0 ? clock.Elapsed.TotalMilliseconds : double.NaN;
    }

    private static string CharactersFrom(int first, int count) =>
        string.Concat(Enumerable.Range(first, count).Select(code => (char)code));
}
