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

    public static async Task RunAsync()
    {
        await using Site site = await Site.StartAsync();

        site.PublishNoise(PackageFiles, 16 * MiB / PackageFiles, offersPackage: true);
        double smallPeak = Median(Repeat(() => Update(site, fps: 0).PeakMiB));

        // In turns, so that both sides meet the same machine.
        site.PublishNoise(PackageFiles, 256 * MiB / PackageFiles, offersPackage: true);
        (Run Player, double Tools)[] large = Repeat(() => (Update(site, fps: 0), UpdateWithTools(site)));
        double seconds = Median(large.Select(round => round.Player.Seconds));
        double toolSeconds = Median(large.Select(round => round.Tools));
        double peak = Median(large.Select(round => round.Player.PeakMiB));
        double frames = Median(Repeat(() => (double)Update(site, fps: 60).DownloadFrames));
        double fragments = 256.0 * MiB / PackageUpdater.DOWNLOIAD_STREAM_FRAGMENT_SIZE;
        Console.WriteLine($"256 MiB package: {seconds:0.00} s; curl, md5sum and unzip: {toolSeconds:0.00} s");
        Console.WriteLine($"  ratio {seconds / toolSeconds:0.00} (target: at most 1)");
        Console.WriteLine($"Peak memory: {peak:0} MiB; for a 16 MiB package: {smallPeak:0} MiB");
        Console.WriteLine($"  difference {peak - smallPeak:0} MiB (target: at most 64)");
        Console.WriteLine($"At 60 frames a second: {fragments / frames:0} fragments a frame (target: above 1)");

        (double few, double many) = (MillisecondsPerFile(site, 500), MillisecondsPerFile(site, 5000));
        Console.WriteLine($"Single files: {few:0.00} ms each of 500, {many:0.00} ms each of 5,000");
        Console.WriteLine($"  ratio {many / few:0.00} (target: within a factor of 1.5)");
    }

    private static T[] Repeat<T>(Func<T> round) => [.. Enumerable.Range(0, Rounds).Select(_ => round())];

    private static double Median(IEnumerable<double> values) => values.Order().ElementAt(Rounds / 2);

    private static double MillisecondsPerFile(Site site, int files)
    {
        site.PublishNoise(files, 16 << 10, offersPackage: false);
        return Median(Repeat(() => Update(site, fps: 0).Seconds)) * 1000 / files;
    }

    private static Run Update(Site site, int fps)
    {
        ProcessStartInfo launch =
            PlayerLaunch.For(site.Build.Shipped, site.FreshFolder(), ["--headless", "--fps", $"{fps}"]);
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

    private static double UpdateWithTools(Site site)
    {
        string url = $"{site.Url}/PackageFiles/{site.Release.ShippedResVersion}-{site.Release.ResVersion}.zip";
        string script = $"curl -sSf --noproxy '*' -o p.zip {url} && md5sum p.zip >/dev/null && unzip -q p.zip";
        var launch = new ProcessStartInfo("sh", ["-c", script]) { WorkingDirectory = site.FreshFolder() };
        var clock = Stopwatch.StartNew();
        using Process tools = Process.Start(launch)!;
        tools.WaitForExit();
        return tools.ExitCode == 0
            ? clock.Elapsed.TotalSeconds
            : throw new InvalidOperationException("The comparison needs curl, md5sum and unzip.");
    }

    private sealed record Run(double Seconds, double PeakMiB, int DownloadFrames);
}
