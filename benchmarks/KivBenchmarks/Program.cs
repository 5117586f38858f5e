using BenchmarkDotNet.Running;
using KivBenchmarks;

// No arguments run everything, "startup" only the whole programs, and any others go to BenchmarkDotNet.
if (args is [] or ["startup"])
{
    await UpdateBenchmarks.RunAsync();
    await StillFrameBenchmarks.RunAsync();
}

if (args is not ["startup"])
{
    BenchmarkSwitcher.FromAssembly(typeof(Site).Assembly).Run(args is [] ? ["--filter", "*"] : args);
}
