namespace KivLib;

/// <summary>A selector that stays with its running child for as long as that child passes.</summary>
public class KivNonPrioritySelector : KivPrioritySelector
{
    protected override bool InternalEvalute(KivWorkingData wData)
    {
        PrioritySelectorContext context = GetContext<PrioritySelectorContext>(wData);
        if (ChildOrNull(context.lastSelectIndex) is { } running && running.Evaluate(wData))
        {
            // An earlier evaluation may have chosen another child and then got no update, because a sibling failed.
            context.newSelectIndex = context.lastSelectIndex;
            return true;
        }

        return base.InternalEvalute(wData);
    }
}
