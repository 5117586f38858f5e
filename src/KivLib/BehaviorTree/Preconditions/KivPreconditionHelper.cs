namespace KivLib;

/// <summary>Shorthand for building expressions. An operand may be a leaf or another expression.</summary>
public static class KivPreconditionHelper
{
    public static KivPreconditionAnd And(KivPrecondition leafA, KivPrecondition leafB) => new(leafA, leafB);

    public static KivPreconditionOr Or(KivPrecondition leafA, KivPrecondition leafB) => new(leafA, leafB);

    public static KivPreconditionNot Not(KivPrecondition leafA) => new(leafA);
}
