using System.Globalization;
using BenchmarkDotNet.Running;
using KivBenchmarks;

// No arguments run everything, "startup" only the whole programs, "workloads" only the engine's doubling loads,
// "collections [ROUNDS [NAME]]" only the collections (all of them, or the one named), and any others go to
// BenchmarkDotNet.
const int Rounds = 11;
const int Processes = 3;
bool all = args is [];
if (all || args is ["startup"])
{
    await UpdateBenchmarks.RunAsync();
    await StillFrameBenchmarks.RunAsync();
}

if (all || args is ["workloads"])
{
    WorkloadBenchmarks.Run();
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

if (all || args is not (["startup"] or ["workloads"] or ["collections", ..]))
{
    BenchmarkSwitcher.FromAssembly(typeof(Site).Assembly).Run(all ? ["--filter", "*"] : args);
}
