namespace KivLib.Tests;

/// <summary>An agent that writes down what its <see cref="ScriptedAction"/>s do.</summary>
internal sealed class TracingAgent : KivWorkingData
{
    private readonly List<string> _trace = [];

    /// <summary>The one-letter names of the actions that fail their evaluation for this agent.</summary>
    public string Blocked { get; set; } = "";

    /// <summary>The names of the actions that the last tick evaluated, in order.</summary>
    public string Evaluated { get; set; } = "";

    public void Note(string step) => _trace.Add(step);

    /// <summary>Ticks the tree and gives the trace, ending in "=> status", or "refused" if it did not pass.</summary>
    public string Tick(KivBTTreeNodeBase root)
    {
        Evaluated = "";
        Note(root.Evaluate(this) ? $"=> {root.Update(this)}" : "refused");
        return TakeTrace();
    }

    /// <summary>Ticks the tree once for each trace, and expects those traces.</summary>
    public void Expect(KivBTTreeNodeBase root, params string[] traces) =>
        Assert.Equal(traces, Array.ConvertAll(traces, _ => Tick(root)));

    /// <summary>Transitions the tree and gives the trace.</summary>
    public string Abandon(KivBTTreeNodeBase root)
    {
        root.Transition(this);
        return TakeTrace();
    }

    private string TakeTrace()
    {
        string trace = string.Join(' ', _trace);
        _trace.Clear();
        return trace;
    }
}
