namespace KivEngine;

/// <summary>Work that a routine can yield: it is resumed in the first frame in which the work is done.</summary>
public interface IPending
{
    bool IsDone { get; }
}
