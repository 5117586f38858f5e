using System.CommandLine;
using System.Text.Json;
using KivLib;

namespace KivDev;

/// <summary>The command line.</summary>
internal static class DevCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Builds and serves Kiv's content. Without a command it runs the demo.")
        {
            WithDemo(new Command("demo", "Build the sample, serve it and open the player on a fresh install.")),
            Build(),
            Serve(),
        };

        try
        {
            // The demo waits for the player to close before it cleans up.
            return await WithDemo(root).Parse(args).InvokeAsync(new InvocationConfiguration
            {
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = TimeSpan.FromSeconds(10),
            });
        }
        catch (Exception failure) when (failure
            is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            Console.Error.WriteLine(failure.Message);
            return 1;
        }
    }

    private static Command WithDemo(Command command)
    {
        var language = new Option<Language>("--language")
        {
            Description = "The player's language.",
            HelpName = "chinese|english|tchinese",
            DefaultValueFactory = _ => Language.Chinese,
        };
        var headless = new Option<bool>("--headless") { Description = "Open no window, and end with the start-up." };
        command.Add(language);
        command.Add(headless);
        command.SetAction((parsed, stop) => Demo.RunAsync(parsed.GetValue(language), parsed.GetValue(headless), stop));
        return command;
    }

    private static Command Build()
    {
        var output = new Option<DirectoryInfo>("--out")
        {
            Description = "Gets shipped/, server/ and, unless it is there, a new key pair in keys/.",
            HelpName = "DIR",
            Required = true,
        };
        var command = new Command("build", "Build the content and the sample's code.") { output };
        command.SetAction(parsed =>
        {
            var build = new BuildFolder(parsed.GetRequiredValue(output).FullName);
            ContentSource source = ContentSource.Read();
            ContentBuilder.Build(source, build);
            Console.WriteLine(
                $"{build.Shipped}: the application's content, version {source.Release.ShippedResVersion}");
            Console.WriteLine($"{build.Server}: the content root, version {source.Release.ResVersion}");
            Console.WriteLine($"{build.Keys}: the signing key; keep it secret, and keep it");
        });
        return command;
    }

    private static Command Serve()
    {
        var folder = new Argument<DirectoryInfo>("DIR") { Description = "The output of a build." };
        var command = new Command("serve", "Run the servers that a build's player asks for.") { folder };
        command.SetAction(
            (parsed, stop) => LocalServers.RunAsync(new BuildFolder(parsed.GetRequiredValue(folder).FullName), stop));
        return command;
    }
}
