namespace KivLib;

/// <summary>The base of a game's own tests, which override <see cref="KivPrecondition.Evaluate"/>.</summary>
public abstract class KivPreconditionLeaf : KivPrecondition
{
    protected KivPreconditionLeaf()
        : base(maxChildCount: 0) => internalPreconditions.Add(this);
}
