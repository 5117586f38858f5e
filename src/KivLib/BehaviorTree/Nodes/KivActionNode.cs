namespace KivLib;

/// <summary>A leaf that does the game's work: it enters, executes until it finishes, and exits.</summary>
/// <remarks>All agents share the node, so whatever differs between them belongs in their working data.</remarks>
public abstract class KivActionNode() : KivBTTreeNodeBase(maxChildCount: 0)
{
    public const int ACTION_READY = 0;
    public const int ACTION_RUNNING = 1;
    public const int ACTION_FINISHED = 2;

    public bool IsReady(KivWorkingData wData) => GetContext<ActionNodeContext>(wData).status == ACTION_READY;

    public bool IsRunning(KivWorkingData wData) => GetContext<ActionNodeContext>(wData).status == ACTION_RUNNING;

    /// <summary>True while a finished action exits; by the end of that update it is ready again.</summary>
    public bool IsFinished(KivWorkingData wData) => GetContext<ActionNodeContext>(wData).status == ACTION_FINISHED;

    /// <summary>The action's own data for the agent. It is created on first use and kept from run to run.</summary>
    public T GetUserContextData<T>(KivWorkingData wData)
        where T : class, new() => (T)(GetContext<ActionNodeContext>(wData)._userData ??= new T());

    protected override int OnUpdate(KivWorkingData wData)
    {
        ActionNodeContext context = GetContext<ActionNodeContext>(wData);
        int result = KivRunningStatus.FINISHED;

        if (context.status == ACTION_READY)
        {
            OnEnter(wData);
            context.needExit = true;
            context.status = ACTION_RUNNING;
        }

        if (context.status == ACTION_RUNNING)
        {
            result = OnExecute(wData);
            if (KivRunningStatus.IsFinished(result))
            {
                context.status = ACTION_FINISHED;
            }
        }

        // The phase decides rather than the result, because a game may also end an action through its context.
        if (context.status == ACTION_FINISHED)
        {
            Leave(wData, context, result);
        }

        return result;
    }

    protected override void OnTransition(KivWorkingData wData) =>
        Leave(wData, GetContext<ActionNodeContext>(wData), KivRunningStatus.TRANSITION);

    /// <summary>Called as a run begins, in the same update as its first <see cref="OnExecute"/>.</summary>
    protected virtual void OnEnter(KivWorkingData wData)
    {
    }

    /// <summary>Does one update's work. A success or an error ends the run.</summary>
    protected virtual int OnExecute(KivWorkingData wData) => KivRunningStatus.FINISHED;

    /// <summary>Ends a run, with its last status or with <see cref="KivRunningStatus.TRANSITION"/>.</summary>
    protected virtual void OnExit(KivWorkingData wData, int runningStatus)
    {
    }

    private void Leave(KivWorkingData wData, ActionNodeContext context, int runningStatus)
    {
        if (context.needExit)
        {
            OnExit(wData, runningStatus);
        }

        context.status = ACTION_READY;
        context.needExit = false;
    }

    public sealed class ActionNodeContext : IKivTreeNodeContext
    {
        /// <summary>The action's phase, one of the ACTION_ constants; not a running status.</summary>
        public int status = ACTION_READY;

        /// <summary>Whether the action has entered and not yet exited.</summary>
        public bool needExit;

        internal object? _userData;
    }
}
