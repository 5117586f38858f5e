using System.Numerics;

namespace KivEngine;

/// <summary>A window onto a larger child, which is dragged along one axis. It clips all that is below it.</summary>
public sealed class ScrollView : Component, IDragHandler
{
    // The share of a fling's speed that is left after a second, and the speed at which it has ended.
    private const float Glide = 0.05f;
    private const float RestingSpeed = 5;

    private bool _isDragging;
    private float _draggedInFrame;
    private float _speed;

    [Authored]
    public UIRect? Content { get; set; }

    [Authored]
    public Axis Axis { get; set; } = Axis.Vertical;

    /// <summary>A bar that spans as much of its parent as is seen of the content; hidden while all of it is.</summary>
    [Authored]
    public UIRect? Thumb { get; set; }

    public UIRect Rect { get; private set; } = null!;

    public void OnBeginDrag(PointerEvent eventData) => (_isDragging, _speed) = (true, 0);

    public void OnDrag(PointerEvent eventData)
    {
        // A view hidden in mid-drag has let go of it, and takes the rest of that drag for none of its own.
        if (!_isDragging)
        {
            return;
        }

        Vector2 way = Rect.ScreenToLocal(eventData.Position) - Rect.ScreenToLocal(eventData.Position - eventData.Delta);
        _draggedInFrame += way[(int)Axis];
        Move(way[(int)Axis]);
    }

    public void OnEndDrag(PointerEvent eventData) => _isDragging = false;

    /// <summary>Shows the top, or the left end.</summary>
    public void ScrollToStart()
    {
        _speed = 0;
        Move(Axis == Axis.Vertical ? float.MinValue : float.MaxValue);
    }

    // The end of a drag does not reach a view that has been hidden meanwhile.
    protected override void OnDisable() => (_isDragging, _speed) = (false, 0);

    private protected override void OnAttach() => Rect = Owner.GetOrAdd<UIRect>();

    internal override void Animate()
    {
        float seconds = FrameClock.DeltaTime;
        if (_isDragging)
        {
            _speed = seconds > 0 ? float.Lerp(_speed, _draggedInFrame / seconds, 0.5f) : _speed;
        }
        else
        {
            // Even at rest, because the content may have shrunk.
            Move(_speed * seconds);
            _speed = Math.Abs(_speed) > RestingSpeed ? _speed * MathF.Pow(Glide, seconds) : 0;
        }

        _draggedInFrame = 0;
    }

    /// <summary>Moves the content as far as leaves no gap. Content that is too small stays at the start.</summary>
    private void Move(float distance)
    {
        if (Content is not { IsDestroyed: false })
        {
            return;
        }

        int axis = (int)Axis;
        float origin = Content.Transform.LocalPosition[axis];
        float least = Rect.LocalRect.Max[axis] - (origin + Content.LocalRect.Max[axis]);
        float most = Rect.LocalRect.Min[axis] - (origin + Content.LocalRect.Min[axis]);
        float allowed = least <= most ? Math.Clamp(distance, least, most) : Axis == Axis.Vertical ? least : most;
        Content.AnchoredPosition += Vector2.Zero.WithElement(axis, allowed);

        if (Thumb is not null)
        {
            float length = Content.LocalRect.Size[axis];
            Thumb.Owner.IsActive = least < most;
            Thumb.AnchorMin = Thumb.AnchorMin.WithElement(axis, least < most ? (most - allowed) / length : 0);
            Thumb.AnchorMax = Thumb.AnchorMax.WithElement(axis, least < most ? 1 - ((allowed - least) / length) : 1);
        }
    }
}
