using System.Diagnostics;
using System.Security.Cryptography;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>The whole start-up on a fresh install, from a build and servers that last as long as the player.</summary>
internal static class Demo
{
    private static readonly TimeSpan _downloadTime = TimeSpan.FromSeconds(2);

    public static async Task<int> RunAsync(Language language, bool isHeadless, CancellationToken stop)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kiv-demo-");
        try
        {
            var build = new BuildFolder(folder.FullName);
            ContentSource source = ContentSource.Read();
            using (var check = new BuildCheck(source))
            {
                if (check.Content() is [_, ..] faults)
                {
                    throw new BuildRefusedException(string.Join('\n', faults));
                }
            }

            // The servers come first, because the build has to know which ports they were given.
            await using ContentServer content =
                await ContentServer.StartAsync(build.Server, packageTime: _downloadTime);
            using var resources =
                new ResourceServer(() => ResourceServer.Accept(content.Url, source.Release.ResVersion));
            // It lasts as long as the install that it is made for.
            using ECDsa key = SigningKey.Create();
            ContentBuilder.Build(source.ServedBy(resources.Port, content.Url), build, key);

            string data = folder.CreateSubdirectory("data").FullName;
            SaveLanguage(build.Shipped, data, language);
            return await PlayAsync(PlayerLaunch.For(build.Shipped, data, isHeadless ? ["--headless"] : []), stop);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void SaveLanguage(string shipped, string data, Language language)
    {
        Engine.Start(new Host(shipped, data));
        Preferences.SetInt(LocalizationHelper.LanguagePrefsKey, (int)language);
        Engine.Shutdown();
    }

    private static async Task<int> PlayAsync(ProcessStartInfo launch, CancellationToken stop)
    {
        using Process player = Process.Start(launch)!;
        try
        {
            await player.WaitForExitAsync(stop);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C at a terminal has reached the player too. A signal for this process alone has not.
            if (!player.WaitForExit(TimeSpan.FromSeconds(2)))
            {
                player.Kill();
                player.WaitForExit();
            }
        }

        return player.ExitCode;
    }
}
