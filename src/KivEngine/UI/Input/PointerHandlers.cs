namespace KivEngine;

/// <summary>
/// A tap goes to the nearest object, from the graphic that was hit upward, with a component that handles a part of it.
/// </summary>
public interface ITapHandler;

public interface IPressHandler : ITapHandler
{
    void OnPointerDown(PointerEvent eventData);
}

public interface IReleaseHandler : ITapHandler
{
    /// <summary>Called on the object that was pressed, wherever the pointer is by now.</summary>
    void OnPointerUp(PointerEvent eventData);
}

public interface IClickHandler : ITapHandler
{
    /// <summary>Called after a release on the object that was pressed, unless the press became a drag.</summary>
    void OnPointerClick(PointerEvent eventData);
}

/// <summary>A drag goes to the nearest object, from the graphic that was hit upward, with such a component.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent eventData)
    {
    }

    void OnDrag(PointerEvent eventData);

    void OnEndDrag(PointerEvent eventData)
    {
    }
}
