using System.Diagnostics;
using KivApp;
using KivDev;

namespace KivBenchmarks;

/// <summary>The real headless player, from the announcement of an update to its end. Figures are medians.</summary>
internal static class UpdateBenchmarks
{
    private const int Rounds = 5;
    private const int PackageFiles = 100;
    private const int MiB = 1 << 20;

    // Only to show what the flushes cost: a power cut may break an install made so.
    private static readonly string[] NoFlushes = ["--no-flush"];

    public static async Task RunAsync()
    {
        await using Site site = await Site.StartAsync();

        site.PublishNoise(PackageFiles, 16 * MiB / PackageFiles, offersPackage: true);
        double smallPeak = Median(Repeat(() => Update(site, fps: 0).PeakMiB));

        // In turns, so that every side meets the same machine, and in an order that alternates from round to round,
        // so that no side always comes first. The ratios are each round's own. Each side gets a device folder of its
        // own, and the round deletes them at its end; the second arrangement deletes the folder just before each
        // update instead, so that every side writes into memory that has just been freed.
        site.PublishNoise(PackageFiles, 256 * MiB / PackageFiles, offersPackage: true);
        double peak = 0;
        foreach (bool freesJustBefore in new[] { false, true })
        {
            Round[] large = Repeat(turn => Sides(site, turn, freesJustBefore));
            double Of(Func<Round, double> figure) => Median(large.Select(figure));
            Console.WriteLine(freesJustBefore
                ? "The same, each side's folder deleted just before it runs:"
                : "256 MiB package, sides in alternating order:");
            Console.WriteLine(
                $"  {Of(round => round.Player.Seconds):0.00} s,"
                + $" {Of(round => round.Unflushed.Seconds):0.00} s without its flushes");
            Console.WriteLine(
                $"  curl, md5sum and unzip in turn: {Of(round => round.Tools.InTurn):0.00} s,"
                + $" unzip alone: {Of(round => round.Tools.Unzip):0.00} s");
            Console.WriteLine(
                $"  ratio {Of(round => round.Player.Seconds / round.Tools.InTurn):0.00} (target: at most 0.4),"
                + $" without flushes {Of(round => round.Unflushed.Seconds / round.Tools.InTurn):0.00}");
            Console.WriteLine(
                $"  against unzip {Of(round => round.Player.Seconds / round.Tools.Unzip):0.00} (target: at most 0.75),"
                + $" without flushes {Of(round => round.Unflushed.Seconds / round.Tools.Unzip):0.00}");
            peak = freesJustBefore ? peak : Of(round => round.Player.PeakMiB);
        }

        Console.WriteLine($"Peak memory: {peak:0} MiB; for a 16 MiB package: {smallPeak:0} MiB");
        Console.WriteLine($"  difference {peak - smallPeak:0} MiB (target: at most 16)");
        double frames = Median(Repeat(() => (double)Update(site, fps: 60).DownloadFrames));
        double fragments = 256.0 * MiB / PackageUpdater.DOWNLOIAD_STREAM_FRAGMENT_SIZE;
        Console.WriteLine($"At 60 frames a second: {fragments / frames:0} fragments a frame (target: above 1)");

        // One honest file in memory would cost about three times its size; past a small bound it goes to the disk.
        (double smallFile, double largeFile) = (SingleFilePeak(site, MiB), SingleFilePeak(site, 200 * MiB));
        Console.WriteLine($"Single file of 200 MiB: peak {largeFile:0} MiB; of 1 MiB: {smallFile:0} MiB");
        Console.WriteLine($"  difference {largeFile - smallFile:0} MiB (target: at most 16)");

        (double few, double many) = (MillisecondsPerFile(site, 500), MillisecondsPerFile(site, 5000));
        Console.WriteLine($"Single files: {few:0.00} ms each of 500, {many:0.00} ms each of 5,000");
        Console.WriteLine($"  ratio {many / few:0.00} (target: within a factor of 1.5)");
    }

    private static T[] Repeat<T>(Func<T> round) => Repeat(_ => round());

    private static T[] Repeat<T>(Func<int, T> round) => [.. Enumerable.Range(0, Rounds).Select(round)];

    private static Round Sides(Site site, int turn, bool freesJustBefore)
    {
        Func<string> folder = freesJustBefore ? site.FreshFolder : site.NewFolder;
        Run? player = null, unflushed = null;
        ToolTimes? tools = null;
        Action[] sides =
        [
            () => player = Update(site, fps: 0, folder: folder()),
            () => unflushed = Update(site, fps: 0, flushes: false, folder: folder()),
            () => tools = Tools(site, folder()),
        ];
        foreach (Action side in turn % 2 == 0 ? sides : sides.Reverse())
        {
            side();
        }

        site.DeleteFolders();
        return new Round(player!, unflushed!, tools!);
    }

    private static double SingleFilePeak(Site site, int bytes)
    {
        site.PublishNoise(1, bytes, offersPackage: false);
        return Median(Repeat(() => Update(site, fps: 0).PeakMiB));
    }

    private static double Median(IEnumerable<double> values) => values.Order().ElementAt(Rounds / 2);

    private static double MillisecondsPerFile(Site site, int files)
    {
        site.PublishNoise(files, 16 << 10, offersPackage: false);
        return Median(Repeat(() => Update(site, fps: 0).Seconds)) * 1000 / files;
    }

    private static Run Update(Site site, int fps, bool flushes = true, string? folder = null)
    {
        ProcessStartInfo launch = PlayerLaunch.For(
            site.Build.Shipped, folder ?? site.FreshFolder(), ["--headless", "--fps", $"{fps}", .. flushes ? [] : NoFlushes]);
        launch.RedirectStandardOutput = launch.RedirectStandardError = true;
        using Process player = Process.Start(launch)!;
        Task<string> errors = player.StandardError.ReadToEndAsync();
        Task<long> peak = Task.Run(() => WatchMemory(player.Id));
        var clock = new Stopwatch();
        int frames = 0;
        while (player.StandardOutput.ReadLine() is { } line)
        {
            // A download logs its progress once a frame.
            frames += line.Contains("download process") ? 1 : 0;
            if (line == $"update: {UpdateStatus.HAVE_UPDATE}")
            {
                clock.Start();
            }
            else if (line == $"update: {UpdateStatus.UPDATE_FINISH}")
            {
                clock.Stop();
            }
        }

        player.WaitForExit();
        return player.ExitCode == 0
            ? new Run(clock.Elapsed.TotalSeconds, (double)peak.Result / MiB, frames)
            : throw new InvalidOperationException($"The update failed: {errors.Result}");
    }

    // The system keeps the peak, but only for as long as the process lives.
    private static long WatchMemory(int processId)
    {
        using var watched = Process.GetProcessById(processId);
        long peak = 0;
        try
        {
            for (; !watched.WaitForExit(10); watched.Refresh())
            {
                peak = Math.Max(peak, watched.PeakWorkingSet64);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended between the two looks.
        }

        return peak;
    }

    /// <summary>The package by the tools, each in a process of its own, so that the unzip is timed alone.</summary>
    private static ToolTimes Tools(Site site, string folder)
    {
        string url = $"{site.Url}/PackageFiles/{site.Release.ShippedResVersion}-{site.Release.ResVersion}.zip";
        double download = RunTool(folder, "curl", "-sSf", "--noproxy", "*", "-o", "p.zip", url);
        double md5 = RunTool(folder, "md5sum", "p.zip");
        double unzip = RunTool(folder, "unzip", "-q", "p.zip");
        return new ToolTimes(download + md5 + unzip, unzip);
    }

    private static double RunTool(string folder, string name, params string[] arguments)
    {
        var launch = new ProcessStartInfo(name, arguments) { WorkingDirectory = folder, RedirectStandardOutput = true };
        var clock = Stopwatch.StartNew();
        using Process tool = Process.Start(launch)!;
        tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return tool.ExitCode == 0
            ? clock.Elapsed.TotalSeconds
            : throw new InvalidOperationException($"{name} failed with {tool.ExitCode}.");
    }

    private sealed record ToolTimes(double InTurn, double Unzip);

    private sealed record Round(Run Player, Run Unflushed, ToolTimes Tools);

    private sealed record Run(double Seconds, double PeakMiB, int DownloadFrames);
}
