/*
 * Reads the addresses that a build's player will use and listens on them until cancelled. RunAsync
 * starts a content server only if the settings point at this machine, then a resource server whose
 * replies name that content root and the current version. Listen and Read turn bad ports and
 * missing records into exceptions that DevCommand reports as plain messages.
 */
using System.Net;
using System.Net.Sockets;
using KivApp;
using KivLib;

namespace KivDev;

/// <summary>Runs the servers of a build, on the ports that its shipped settings name, until it is stopped.</summary>
internal static class LocalServers
{
    public static async Task RunAsync(BuildFolder build, CancellationToken stop)
    {
        var settings = Read<GameSettings>(
            Path.Combine(build.Shipped, ResourceManager.ResourceDirctory, UpdateManager.GAMESETTINGS_FILENAME));
        // Only plain http at the loopback number, with no path, gets a server here. The host is
        // compared as text, so the name localhost counts as elsewhere.
        string root = settings.URL_Resource ?? "";

        // A root anywhere else is some other server's to serve.
        await using ContentServer? content =
            Uri.TryCreate(root, UriKind.Absolute, out Uri? url) && url is { Scheme: "http", AbsolutePath: "/" }
                && url.Host == IPAddress.Loopback.ToString()
            ? await ContentServer.StartAsync(build.Server, url.Port)
            : null;

        // The version is read for each player, so that a new build goes out without a restart.
        using ResourceServer resources = Listen(settings.URL_LoginServer_Port, () => ResourceServer.Accept(
            content?.Url ?? root,
            Read<ResSetting>(Path.Combine(build.Server, UpdateManager.RESSETTING_FILENAME)).ResVersion ?? ""));

        Console.WriteLine($"resource server: {IPAddress.Loopback}:{resources.Port}");
        Console.WriteLine(content is null ? $"content server: your own, at {root}" : $"content server: {content.Url}");
        // Cancellation ends the wait without throwing, so the method returns normally and disposes
        // the resource server first, then the content server.
        await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    private static ResourceServer Listen(int port, Func<ResReqResourseMsg> reply)
    {
        // Checked first because TcpListener would throw an ArgumentOutOfRangeException for 70000,
        // say, which DevCommand does not catch. 0 passes and takes any free port.
        if (port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
        {
            throw new IOException($"The resource server cannot listen on port {port}, which the build's "
                + $"{UpdateManager.GAMESETTINGS_FILENAME} names: a port is from 0 to {IPEndPoint.MaxPort}. Mend "
                + "ResourceServerPort in release.json and build again.");
        }

        try
        {
            return new ResourceServer(reply, port);
        }
        catch (SocketException failure)
        {
            // A SocketException is no IOException, so it is wrapped to get past DevCommand's
            // filter as a message.
            throw new IOException($"The resource server cannot listen on port {port}: {failure.Message}", failure);
        }
    }

    /// <summary>
    /// T must be a class: a missing file gives default, and only null leads to the throw.
    /// </summary>
    private static T Read<T>(string path) =>
        (File.Exists(path) ? JsonHelper.Deserialize<T>(File.ReadAllText(path)) : default)
        ?? throw new InvalidDataException($"{path} is missing or holds no record.");
}
