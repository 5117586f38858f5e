using System.Globalization;
using BenchmarkDotNet.Running;
using KivBenchmarks;

// No arguments run everything, "startup" only the whole programs, "collections [ROUNDS [NAME]]" only the collections
// (all of them, or the one named), and any others go to BenchmarkDotNet.
const int Rounds = 21;
bool all = args is [];
if (all || args is ["startup"])
{
    await UpdateBenchmarks.RunAsync();
    await StillFrameBenchmarks.RunAsync();
}

if (all || args is ["collections", ..])
{
    string[] collections = all ? ["collections"] : args;
    if (SideBySide.NeedsOwnProcess)
    {
        await SideBySide.RunInOwnProcessAsync(collections);
    }
    else
    {
        int rounds = collections is [_, string count, ..] ? int.Parse(count, CultureInfo.InvariantCulture) : Rounds;
        SideBySide.PrintTable(SideBySide.Run(rounds, collections is [_, _, string name] ? name : null));
    }
}

if (all || args is not (["startup"] or ["collections", ..]))
{
    BenchmarkSwitcher.FromAssembly(typeof(Site).Assembly).Run(all ? ["--filter", "*"] : args);
}
