/*
 * Turns the arguments into a demo, a build or a pair of running servers, and the outcome into an
 * exit code. RunAsync assembles the command tree from the factory methods below it, then parses
 * and invokes it. Each factory declares its options together with an action that hands the parsed
 * values to Demo, ReleaseBuild or LocalServers. Expected trouble comes back from those as an
 * exception, which RunAsync turns into a message and a failing exit code.
 */
using System.CommandLine;
using System.Text.Json;
using KivLib;

namespace KivDev;

/// <summary>The command line.</summary>
internal static class DevCommand
{
    /// <summary>
    /// Each must spell a Language name, in any case, because the validator only filters the text
    /// and the option's own parsing converts it.
    /// </summary>
    private static readonly string[] _languages = ["chinese", "english", "tchinese"];

    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Builds and serves Kiv's content. Without a command it runs the demo.")
        {
            WithDemo(new Command("demo", "Build the sample, serve it and open the player on a fresh install.")),
            Build(),
            Serve(),
        };

        // The library's handler is off so that failures reach the filter below; kinds not listed
        // there stay unhandled. The ten seconds allowed after Ctrl+C must outlast the demo's
        // two-second wait for the player and the removal of its temporary folder.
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
            is IOException or UnauthorizedAccessException or InvalidDataException or JsonException
            or BuildRefusedException)
        {
            Console.Error.WriteLine(failure.Message);
            return 1;
        }
    }

    /// <summary>
    /// Runs once for the root and once for demo, so each gets its own option objects and --headless
    /// works with or without the command's name.
    /// </summary>
    private static Command WithDemo(Command command)
    {
        var language = new Option<Language>("--language")
        {
            Description = "The player's language.",
            HelpName = string.Join('|', _languages),
            DefaultValueFactory = _ => Language.Chinese,
        };

        // Default has no texts, so only the languages that the texts have are offered; in any case, as ever.
        language.CompletionSources.Clear();
        language.CompletionSources.Add(_languages);
        // Without the option there is no token, so the default passes unchecked. ENGLISH passes
        // too, while default is refused here although the enum has it.
        language.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var text }] && !_languages.Contains(text, StringComparer.OrdinalIgnoreCase))
            {
                result.AddError($"Argument '{text}' not recognized. Must be one of:"
                    + string.Concat(_languages.Select(name => $"\n\t'{name}'")));
            }
        });
        var headless = new Option<bool>("--headless") { Description = "Open no window, and end with the start-up." };
        command.Add(language);
        command.Add(headless);
        // The player's exit code, which Demo returns, becomes this command's.
        command.SetAction((parsed, stop) => Demo.RunAsync(parsed.GetValue(language), parsed.GetValue(headless), stop));
        return command;
    }

    private static Command Build()
    {
        var output = new Option<string>("--out")
        {
            Description = "Gets shipped/ and server/, and keeps the signing key in keys/ unless --key names another.",
            HelpName = "DIR",
            Required = true,
        };
        var content = new Option<string>("--content")
        {
            Description = "A folder laid out as content/ is, with the game's compiled code in game/Code. By default "
                + "the copy of content/ that was built into this tool.",
            HelpName = "DIR",
        };
        var key = new Option<string>("--key")
        {
            Description = "The private key that signs the code; by default DIR/keys/private.pem.",
            HelpName = "FILE",
        };
        var newKey = new Option<bool>("--new-key")
        {
            Description = "Make the key if it is not there: only for a first release, since installed applications "
                + "accept no code signed with another.",
        };
        var otherKey = new Option<bool>("--allow-other-key")
        {
            Description = "Build into a content root whose code another key signed, leaving its installed players "
                + "behind.",
        };
        var command = new Command("build", "Check and build the content and the game's code.")
        {
            output, content, key, newKey, otherKey,
        };
        command.SetAction(parsed =>
        {
            // Options left out arrive as null or false. The last two are both bool, so swapping
            // them would compile and quietly exchange their permissions.
            List<string> told = ReleaseBuild.Run(new BuildOptions(
                parsed.GetRequiredValue(output),
                parsed.GetValue(content),
                parsed.GetValue(key),
                parsed.GetValue(newKey),
                parsed.GetValue(otherKey)));
            // Printed only once Run has returned: a build that throws shows just its failure
            // message.
            told.ForEach(Console.WriteLine);
        });
        return command;
    }

    private static Command Serve()
    {
        var folder = new Argument<string>("DIR") { Description = "The output of a build: the folder given to --out." };
        var command = new Command("serve", "Run the servers that a build's player asks for.") { folder };
        // Stopping is the normal end here: LocalServers returns without an exception when the
        // token is cancelled.
        command.SetAction(
            (parsed, stop) => LocalServers.RunAsync(BuildFolder.ForServing(parsed.GetRequiredValue(folder)), stop));
        return command;
    }
}
