namespace KivEngine;

/// <summary>Turns the scene into the frame's draw list.</summary>
internal static class Renderer
{
    private static readonly DrawOrder _order = new();
    private static readonly DrawList _frame = new();

    public static DrawList DrawFrame()
    {
        _frame.Clear(Screen.Size);
        foreach (DrawOrder.Item item in _order.Collect())
        {
            // A build drawn before it may have hidden or destroyed it.
            if (item.Drawable.IsActiveAndEnabled)
            {
                _frame.Clip = item.Clip;
                EngineLog.Guard(item.Drawable, static drawable => drawable.Draw(_frame));
            }
        }

        if (Engine.Host.ShowsGizmos)
        {
            _frame.Clip = Screen.Bounds;
            Gizmos.DrawAll(_frame);
        }

        return _frame;
    }
}
