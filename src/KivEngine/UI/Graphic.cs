using System.Numerics;

namespace KivEngine;

/// <summary>Something drawn in a rectangle below a canvas. Its mesh is kept until what shapes it changes.</summary>
public abstract class Graphic : Drawable
{
    private readonly Mesh _mesh = new();
    private bool _isDirty = true;
    private Inputs _builtFrom;

    public UIRect Rect { get; private set; } = null!;

    [Authored]
    public Color Color { get; set => Change(ref field, value); } = Color.White;

    [Authored]
    public Material? Material { get; set => Change(ref field, value); }

    /// <summary>Whether the pointer can hit the rectangle.</summary>
    [Authored]
    public bool IsRaycastTarget { get; set; } = true;

    /// <summary>The mesh as last built, effects included.</summary>
    public ReadOnlySpan<MeshVertex> Vertices => _mesh.Vertices;

    /// <summary>How often the mesh has been built, for finding what keeps a still screen busy.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The asset that the mesh is painted with.</summary>
    private protected abstract Asset? Source { get; }

    private protected virtual Matrix4x4 MeshToScreen => Transform.LocalToWorld;

    private Inputs CurrentInputs => new(
        Rect.LocalRect, Screen.UIScale, Material?.Version, Material?.Placement(this), Source is { IsDestroyed: true });

    /// <summary>Has the mesh built again before it is next drawn.</summary>
    public virtual void MarkMeshDirty() => _isDirty = true;

    /// <summary>Fills the empty mesh. The material and then the object's mesh effects work on the result.</summary>
    protected abstract void BuildMesh(Mesh mesh);

    protected override void OnEnable() => MarkMeshDirty();

    /// <summary>Stores a value that the mesh depends on.</summary>
    protected void Change<T>(ref T stored, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(stored, value))
        {
            stored = value;
            MarkMeshDirty();
        }
    }

    private protected override void OnAttach() => Rect = Owner.GetOrAdd<UIRect>();

    // The atlas of a text goes once no mesh uses it.
    private protected override void OnDetach() => _mesh.Clear();

    internal override void Draw(DrawList frame)
    {
        if (_isDirty || _builtFrom != CurrentInputs)
        {
            Rebuild();
        }

        if (Material is not null)
        {
            frame.Clip = frame.Clip.Intersect(Rect.ScreenRect);
        }

        frame.AddMesh(_mesh, MeshToScreen);
    }

    private void Rebuild()
    {
        // Settled before the build, also for one that fails, which would otherwise be logged in every frame. A change
        // that the build itself makes, such as an effect that takes itself away, then has the mesh built again.
        (_isDirty, _builtFrom) = (false, CurrentInputs);
        BuildCount++;
        _mesh.Clear();
        if (Source is not { IsDestroyed: true })
        {
            BuildMesh(_mesh);
        }

        Material?.Reshape(_mesh, this);
        for (int i = 0; i < Owner.Components.Count; i++)
        {
            if (Owner.Components[i] is MeshEffect { IsActiveAndEnabled: true } effect)
            {
                effect.ModifyMesh(_mesh);
            }
        }
    }

    /// <summary>What shapes the mesh and can change without the graphic being told.</summary>
    private readonly record struct Inputs(
        Rect Area, float Scale, int? MaterialVersion, Matrix4x4? Placement, bool IsSourceGone);
}
