using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace KivBenchmarks;

/// <summary>Times each collection's operations against the base library's, in turn, within this one process.</summary>
/// <remarks>
/// <para>
/// The two sides of a contest alternate, and which goes first alternates too, so that whatever else the machine is
/// doing falls on both alike. Each round gives one ratio, and the median of the rounds is the result; the quartiles
/// show how far the rounds spread.
/// </para>
/// <para>
/// Each collection first runs its contests at 1,000 elements, pausing between rounds so that the runtime's background
/// compiler can replace the first, quick code of both sides by its optimised code before anything is timed. A full
/// collection of the managed heap before every timing leaves each side's garbage to itself.
/// </para>
/// </remarks>
internal static class SideBySide
{
    private const int WarmUpRounds = 3;

    // More than the calls after which the runtime compiles a method again, optimised.
    private const int WarmUpCalls = 40;
    private const int Turns = 2;
    private const double TimingSeconds = 0.01;
    private const double LongTimingSeconds = 0.2;
    private const int LongTimingRounds = 9;

    private static readonly int[] s_sizes = [1_000, 1_000_000];

    // The runtime waits this long after the last new method before it starts counting calls to the others, and a
    // method is compiled optimised only once it has been called often enough. Without the wait, the warm-up does it.
    private const string CallCountingDelay = "DOTNET_TC_CallCountingDelayMs";

    // Keeps every result alive, so that no measured work can be left out.
    private static long s_sink;

    // Marks the lines through which a process of one collection hands its results to the run.
    private const string ResultMark = "result\t";

    /// <summary>Whether this process compiles methods optimised only after a wait, which a run must not have.</summary>
    public static bool NeedsOwnProcess => Environment.GetEnvironmentVariable(CallCountingDelay) != "0";

    /// <summary>Runs each collection, or the one named, in <paramref name="processes"/> fresh processes in turn.</summary>
    /// <remarks>
    /// Where a process happens to place its code and its blocks stays fixed for its life, and can move a ratio by a
    /// fifth with the code unchanged; the rounds within one process cannot show that. So each cell is the median of
    /// several processes, and the range between them is given.
    /// </remarks>
    public static async Task<IReadOnlyList<Cell>> RunInProcessesAsync(int rounds, string? only, int processes)
    {
        string[] names = [.. Collections().Select(collection => collection.Name).Where(name => only is null || name == only)];
        if (names is [])
        {
            throw new ArgumentException($"No collection is named {only}.", nameof(only));
        }

        var results = new List<Result>();
        foreach (string name in names)
        {
            for (int process = 0; process < processes; process++)
            {
                results.AddRange(await RunOneProcessAsync(rounds, name));
            }
        }

        return
        [
            .. results.GroupBy(result => (result.Collection, result.Operation, result.Size)).Select(cell => Cell.Of([.. cell])),
        ];
    }

    /// <summary>The part of a run that a process of one collection does: its results, marked for the run to read.</summary>
    public static void RunAsOneProcess(int rounds, string name)
    {
        foreach (Result result in Run(rounds, name))
        {
            Console.WriteLine(ResultMark + result.ToLine());
        }
    }

    private static async Task<IReadOnlyList<Result>> RunOneProcessAsync(int rounds, string name)
    {
        string[] arguments = ["collections", rounds.ToString(CultureInfo.InvariantCulture), name, "--one-process"];
        var start = new ProcessStartInfo(Environment.ProcessPath!, arguments)
        {
            Environment = { [CallCountingDelay] = "0" },
            RedirectStandardOutput = true,
        };
        using Process process = Process.Start(start)!;
        var results = new List<Result>();
        while (await process.StandardOutput.ReadLineAsync() is string line)
        {
            if (line.StartsWith(ResultMark, StringComparison.Ordinal))
            {
                results.Add(Result.FromLine(line[ResultMark.Length..]));
            }
            else
            {
                Console.WriteLine(line);
            }
        }

        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The run of {name} ended with {process.ExitCode}.");
        }

        return results;
    }

    private static ICollectionBenchmarks[] Collections() =>
    [
        new ListBenchmarks(), new StackBenchmarks(), new QueueBenchmarks(), new HashSetBenchmarks(),
        new UnOrderMapBenchmarks(), new SortedSetBenchmarks(), new MapBenchmarks(), new MultiMapBenchmarks(),
    ];

    private static List<Result> Run(int rounds, string name)
    {
        var results = new List<Result>();
        foreach (ICollectionBenchmarks collection in Collections().Where(collection => collection.Name == name))
        {
            foreach (Contest contest in collection.Contests(s_sizes[0]))
            {
                WarmUp(contest);
            }

            foreach (int size in s_sizes)
            {
                foreach (Contest contest in collection.Contests(size))
                {
                    Result result = Measure(contest, rounds);
                    Console.WriteLine(result);
                    results.Add(result);
                }
            }
        }

        GC.KeepAlive(s_sink);
        return results;
    }

    /// <summary>Writes a table for each size, a row to a collection: each cell's median and its range.</summary>
    public static void PrintTables(IReadOnlyList<Cell> cells)
    {
        string[] operations = [.. cells.Select(cell => cell.Operation).Distinct()];
        foreach (IGrouping<int, Cell> size in cells.GroupBy(cell => cell.Size))
        {
            Console.WriteLine();
            Console.WriteLine($"| {size.Key:N0} elements | {string.Join(" | ", operations)} |");
            Console.WriteLine($"|---|{string.Concat(operations.Select(_ => "---|"))}");
            foreach (IGrouping<string, Cell> row in size.GroupBy(cell => cell.Collection))
            {
                IEnumerable<string> texts = operations.Select(operation =>
                    row.FirstOrDefault(cell => cell.Operation == operation)?.Text ?? "");
                Console.WriteLine($"| `{row.Key}` | {string.Join(" | ", texts)} |");
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Widest spread between one process's quartiles: {cells.Max(cell => cell.WidestSpread):F2}");
        Console.WriteLine($"Most managed bytes that one timing of ours allocated: {cells.Max(cell => cell.OurAllocatedBytes)}");
    }

    private static void WarmUp(Contest contest)
    {
        contest.Ours.Prepare();
        contest.Theirs.Prepare();
        for (int round = 0; round < WarmUpRounds; round++)
        {
            foreach (Side side in (Side[])[contest.Ours, contest.Theirs])
            {
                if (contest.PrepareEachTime)
                {
                    side.Prepare();
                    s_sink += side.Measure();
                }
                else
                {
                    s_sink += Repeat(side, WarmUpCalls);
                }
            }

            Thread.Sleep(150);
        }
    }

    private static Result Measure(Contest contest, int rounds)
    {
        var ours = new List<double>();
        var theirs = new List<double>();
        long allocated = 0;
        contest.Ours.Prepare();
        contest.Theirs.Prepare();
        int repeats = contest.PrepareEachTime ? 1 : Math.Max(CallsWithin(contest.Ours), CallsWithin(contest.Theirs));

        for (int round = 0; round < rounds; round++)
        {
            // A timing that takes this long is steady enough, and more of them would take minutes.
            if (round == 1 && Math.Max(ours[0], theirs[0]) > LongTimingSeconds)
            {
                rounds = Math.Min(rounds, LongTimingRounds);
            }

            bool oursFirst = round % Turns == 0;
            for (int turn = 0; turn < Turns; turn++)
            {
                bool isOurs = oursFirst == (turn == 0);
                Side side = isOurs ? contest.Ours : contest.Theirs;
                if (contest.PrepareEachTime)
                {
                    side.Prepare();
                }

                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                s_sink += Repeat(side, repeats);
                double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                if (isOurs)
                {
                    ours.Add(seconds);
                    allocated = Math.Max(allocated, bytes);
                }
                else
                {
                    theirs.Add(seconds);
                }
            }
        }

        double[] ratios = [.. ours.Zip(theirs, (our, their) => our / their).Order()];
        return new Result(
            contest.Collection,
            contest.Operation,
            contest.Size,
            Quantile(ratios, 0.5),
            Quantile(ratios, 0.25),
            Quantile(ratios, 0.75),
            Quantile([.. ours.Order()], 0.5),
            Quantile([.. theirs.Order()], 0.5),
            ours.Min() / theirs.Min(),
            allocated);
    }

    // Counts the calls in one timing's length, or one at least.
    private static int CallsWithin(Side side)
    {
        long start = Stopwatch.GetTimestamp();
        int calls = 0;
        do
        {
            s_sink += side.Measure();
            calls++;
        }
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < TimingSeconds);

        return calls;
    }

    // Compiled once, fully optimised and without a profile: the runtime would otherwise see which operation this
    // calls most and inline it here, speeding up one side of every contest but not the other.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Repeat(Side side, int times)
    {
        long sum = 0;
        for (int time = 0; time < times; time++)
        {
            sum += side.Measure();
        }

        return sum;
    }

    public static double Median(double[] sorted) => Quantile(sorted, 0.5);

    private static double Quantile(double[] sorted, double quantile)
    {
        double position = quantile * (sorted.Length - 1);
        int below = (int)position;
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + ((position - below) * (sorted[above] - sorted[below]));
    }
}

/// <summary>The median ratio of our time to the base library's, its quartiles, and our most bytes in one timing.</summary>
internal sealed record Result(
    string Collection,
    string Operation,
    int Size,
    double Ratio,
    double LowerQuartile,
    double UpperQuartile,
    double OurSeconds,
    double TheirSeconds,
    double FastestRatio,
    long OurAllocatedBytes)
{
    public double Spread => UpperQuartile - LowerQuartile;

    public override string ToString() =>
        $"{Collection,-10} {Operation,-9} {Size,9:N0}  {Ratio:F2}  ({LowerQuartile:F2} to {UpperQuartile:F2})  "
        + $"fastest {FastestRatio:F2}  ours {OurSeconds * 1e3,8:F2} ms, theirs {TheirSeconds * 1e3,8:F2} ms, ours allocated {OurAllocatedBytes} B";

    /// <summary>The result as one line of fields, which <see cref="FromLine"/> reads back.</summary>
    public string ToLine() => string.Join(
        '\t',
        Collection,
        Operation,
        Size.ToString(CultureInfo.InvariantCulture),
        string.Join('\t', new[] { Ratio, LowerQuartile, UpperQuartile, OurSeconds, TheirSeconds, FastestRatio }.Select(value => value.ToString("R", CultureInfo.InvariantCulture))),
        OurAllocatedBytes.ToString(CultureInfo.InvariantCulture));

    public static Result FromLine(string line)
    {
        string[] fields = line.Split('\t');
        double Number(int index) => double.Parse(fields[index], CultureInfo.InvariantCulture);
        return new Result(
            fields[0],
            fields[1],
            int.Parse(fields[2], CultureInfo.InvariantCulture),
            Number(3),
            Number(4),
            Number(5),
            Number(6),
            Number(7),
            Number(8),
            long.Parse(fields[9], CultureInfo.InvariantCulture));
    }
}

/// <summary>One operation at one size over several processes: the median of their ratios, and the lowest and highest.</summary>
internal sealed record Cell(
    string Collection,
    string Operation,
    int Size,
    double Ratio,
    double Lowest,
    double Highest,
    double WidestSpread,
    long OurAllocatedBytes)
{
    public string Text => Lowest == Highest ? $"{Ratio:F2}" : $"{Ratio:F2} ({Lowest:F2} to {Highest:F2})";

    public static Cell Of(IReadOnlyList<Result> processes)
    {
        double[] ratios = [.. processes.Select(result => result.Ratio).Order()];
        return new Cell(
            processes[0].Collection,
            processes[0].Operation,
            processes[0].Size,
            SideBySide.Median(ratios),
            ratios[0],
            ratios[^1],
            processes.Max(result => result.Spread),
            processes.Max(result => result.OurAllocatedBytes));
    }
}
