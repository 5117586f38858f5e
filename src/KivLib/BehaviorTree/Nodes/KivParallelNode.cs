using System.Runtime.InteropServices;

namespace KivLib;

/// <summary>Runs every child that passed in each update. It answers only EXECUTING or FINISHED.</summary>
/// <remarks>When it finishes it leaves running children alone, and its next run carries on with them.</remarks>
public class KivParallelNode() : KivBTTreeNodeBase(Unbounded)
{
    private ECHILDREN_RELATIONSHIP _evaluationRelationship = ECHILDREN_RELATIONSHIP.AND;
    private ECHILDREN_RELATIONSHIP _runningStatusRelationship = ECHILDREN_RELATIONSHIP.OR;

    public enum ECHILDREN_RELATIONSHIP
    {
        AND = 0,
        OR = 1,
    }

    /// <summary>Whether all children must pass (AND, the default) or one is enough (OR).</summary>
    public KivParallelNode SetEvaluationRelationship(ECHILDREN_RELATIONSHIP relationship)
    {
        _evaluationRelationship = relationship;
        return this;
    }

    /// <summary>Whether the node finishes with the first of its children (OR, the default) or the last (AND).</summary>
    public KivParallelNode SetRunningStatusRelationship(ECHILDREN_RELATIONSHIP relationship)
    {
        _runningStatusRelationship = relationship;
        return this;
    }

    protected override bool InternalEvalute(KivWorkingData wData)
    {
        List<bool> passed = SizedContext(wData).evaluationStatus;
        InitListTo(passed, false);

        bool anyPassed = false;
        for (int i = 0; i < GetChildCount(); i++)
        {
            if (Child(i).Evaluate(wData))
            {
                passed[i] = true;
                anyPassed = true;
            }
            else if (_evaluationRelationship == ECHILDREN_RELATIONSHIP.AND)
            {
                return false;
            }
        }

        return anyPassed;
    }

    protected override int OnUpdate(KivWorkingData wData)
    {
        KivParallelNodeContext context = SizedContext(wData);
        List<int> statuses = context.runningStatus;
        if (statuses.Count != GetChildCount())
        {
            InitListTo(statuses, KivRunningStatus.EXECUTING);
        }

        bool anyFinished = false;
        bool allFinished = true;
        for (int i = 0; i < GetChildCount(); i++)
        {
            if (!context.evaluationStatus[i])
            {
                continue;
            }

            if (KivRunningStatus.IsExecuting(statuses[i]))
            {
                statuses[i] = Child(i).Update(wData);
            }

            bool finished = KivRunningStatus.IsFinished(statuses[i]);
            anyFinished |= finished;
            allFinished &= finished;
        }

        bool done = _runningStatusRelationship == ECHILDREN_RELATIONSHIP.OR ? anyFinished : allFinished;
        if (!done)
        {
            return KivRunningStatus.EXECUTING;
        }

        InitListTo(statuses, KivRunningStatus.EXECUTING);
        return KivRunningStatus.FINISHED;
    }

    protected override void OnTransition(KivWorkingData wData)
    {
        for (int i = 0; i < GetChildCount(); i++)
        {
            Child(i).Transition(wData);
        }

        InitListTo(SizedContext(wData).runningStatus, KivRunningStatus.EXECUTING);
    }

    /// <summary>Makes the list hold the value once for each child, in the storage that it already has.</summary>
    protected void InitListTo<T>(List<T> list, T value)
    {
        CollectionsMarshal.SetCount(list, GetChildCount());
        CollectionsMarshal.AsSpan(list).Fill(value);
    }

    // Both lists get their storage along with the context, since the first update may come many ticks later.
    private KivParallelNodeContext SizedContext(KivWorkingData wData)
    {
        KivParallelNodeContext context = GetContext<KivParallelNodeContext>(wData);
        context.evaluationStatus.EnsureCapacity(GetChildCount());
        context.runningStatus.EnsureCapacity(GetChildCount());
        return context;
    }

    public sealed class KivParallelNodeContext : IKivTreeNodeContext
    {
        /// <summary>For each child, whether it passed the last evaluation.</summary>
        public readonly List<bool> evaluationStatus = [];

        /// <summary>For each child, its last status in this run.</summary>
        public readonly List<int> runningStatus = [];
    }
}
