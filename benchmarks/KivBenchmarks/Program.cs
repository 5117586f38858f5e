using System.Globalization;
using BenchmarkDotNet.Running;
using KivBenchmarks;

// No arguments run everything; "collections [ROUNDS [NAME]]" runs only the collections (all of them, or the one named),
// a name below only its part, and any others go to BenchmarkDotNet.
const int Rounds = 11;
const int Processes = 3;
bool all = args is [];
var parts = new (string Name, Func<Task> Run)[]
{
    ("startup", async () => // the whole programs
    {
        await UpdateBenchmarks.RunAsync();
        await StillFrameBenchmarks.RunAsync();
    }),
    ("readers", () => Ran(ReaderBenchmarks.Run)), // the bundle table and the socket client
    ("text", () => Ran(TextBenchmarks.Run)), // the text's costs
    ("workloads", () => Ran(WorkloadBenchmarks.Run)), // the engine's doubling loads
};

foreach ((string name, Func<Task> run) in parts)
{
    if (all || args is [string only] && only == name)
    {
        await run();
    }
}

if (all || args is ["collections", ..])
{
    string[] collections = all ? ["collections"] : args;
    int rounds = collections is [_, string count, ..] ? int.Parse(count, CultureInfo.InvariantCulture) : Rounds;
    if (collections is [_, _, string name, "--one-process"])
    {
        // A process that the run below has started for one collection.
        if (SideBySide.NeedsOwnProcess)
        {
            throw new InvalidOperationException("Run the collections without --one-process.");
        }

        SideBySide.RunAsOneProcess(rounds, name);
    }
    else
    {
        string? only = collections is [_, _, string one] ? one : null;
        SideBySide.PrintTables(await SideBySide.RunInProcessesAsync(rounds, only, Processes));
    }
}

bool isOurs = args is ["collections", ..] || args is [string part] && parts.Any(each => each.Name == part);
if (all || !isOurs)
{
    BenchmarkSwitcher.FromAssembly(typeof(Site).Assembly).Run(all ? ["--filter", "*"] : args);
}

// A part that runs on this thread, as the engine's parts must.
static Task Ran(Action run)
{
    run();
    return Task.CompletedTask;
}
