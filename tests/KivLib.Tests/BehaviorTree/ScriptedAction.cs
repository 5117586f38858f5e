namespace KivLib.Tests;

/// <summary>An action that answers the statuses in turn, from the first in each run, repeating the last.</summary>
/// <remarks>It traces "+a" as it enters, "a" as it executes and "-a(status)" as it exits.</remarks>
internal sealed class ScriptedAction(char name, params int[] statuses) : KivActionNode
{
    protected override bool InternalEvalute(KivWorkingData wData)
    {
        var agent = (TracingAgent)wData;
        agent.Evaluated += name;
        return !agent.Blocked.Contains(name);
    }

    protected override void OnEnter(KivWorkingData wData)
    {
        ((TracingAgent)wData).Note($"+{name}");
        GetUserContextData<Progress>(wData).Step = 0;
    }

    protected override int OnExecute(KivWorkingData wData)
    {
        ((TracingAgent)wData).Note($"{name}");
        return statuses[Math.Min(GetUserContextData<Progress>(wData).Step++, statuses.Length - 1)];
    }

    protected override void OnExit(KivWorkingData wData, int runningStatus) =>
        ((TracingAgent)wData).Note($"-{name}({runningStatus})");

    private sealed class Progress
    {
        public int Step;
    }
}
