namespace KivEngine;

/// <summary>Reuses the rows of scrolling lists, which are instances of a few templates.</summary>
public sealed class TemplatePool(string templatePath)
{
    private readonly Stack<SceneObject> _spare = new();
    private Template? _template;

    /// <summary>Turns a path into a template. The application sets it, since only that knows the content.</summary>
    public static Func<string, Template?>? LoadTemplate { get; set; }

    /// <summary>An active row as the parent's last child, or null when the template cannot be loaded.</summary>
    public SceneObject? Take(SceneObject parent)
    {
        while (_spare.TryPop(out SceneObject? row))
        {
            if (!row.IsDestroyed)
            {
                row.SetParent(parent);
                row.IsActive = true;
                return row;
            }
        }

        _template = _template is { IsDestroyed: false } ? _template : LoadTemplate?.Invoke(templatePath);
        return _template?.Instantiate(parent);
    }

    public void Return(SceneObject row)
    {
        row.IsActive = false;
        if (!_spare.Contains(row))
        {
            _spare.Push(row);
        }
    }
}
