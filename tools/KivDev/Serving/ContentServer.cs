using System.Net;
using KivLib;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;

namespace KivDev;

/// <summary>A static web server on loopback, with byte ranges.</summary>
public sealed class ContentServer : IAsyncDisposable
{
    private const int PacedSteps = 100;

    private readonly WebApplication _app;

    private ContentServer(WebApplication app) => _app = app;

    /// <summary>The content root, without a closing slash.</summary>
    public string Url => _app.Urls.Single();

    /// <param name="port">0 for any free one.</param>
    /// <param name="packageTime">If set, each package is dribbled out over this time, to be watched.</param>
    public static async Task<ContentServer> StartAsync(string folder, int port = 0, TimeSpan packageTime = default)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        builder.Services.AddSingleton<IHostLifetime, OwnersLifetime>();
        WebApplication app = builder.Build();
        if (packageTime > TimeSpan.Zero)
        {
            app.UseWhen(
                context => context.Request.Path.StartsWithSegments($"/{ServerAddress.SERVER_PACKAGE_DIRECTORY}"),
                packages => packages.Use((context, next) => PaceAsync(context, next, packageTime)));
        }

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Directory.CreateDirectory(folder).FullName),
            ServeUnknownFileTypes = true,
        });
        await app.StartAsync();
        return new ContentServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        // At once: a download that is still running has a resume to fall back on.
        await _app.StopAsync(new CancellationToken(canceled: true));
        await _app.DisposeAsync();
    }

    private static async Task PaceAsync(HttpContext context, RequestDelegate next, TimeSpan duration)
    {
        Stream wire = context.Response.Body;
        using var body = new MemoryStream();
        context.Response.Body = body;
        await next(context);
        context.Response.Body = wire;

        foreach (byte[] step in body.ToArray().Chunk((int)(body.Length / PacedSteps) + 1))
        {
            await Task.Delay(duration / PacedSteps, context.RequestAborted);
            await wire.WriteAsync(step, context.RequestAborted);
        }
    }

    /// <summary>Leaves signals to the program that owns the server.</summary>
    private sealed class OwnersLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
