namespace KivEngine;

/// <summary>Changes the mesh of the graphic on its object. Several work in the order of their components.</summary>
public abstract class MeshEffect : Component
{
    public abstract void ModifyMesh(Mesh mesh);

    protected override void OnEnable() => MarkGraphicDirty();

    protected override void OnDisable() => MarkGraphicDirty();

    protected void MarkGraphicDirty() => Owner.Get<Graphic>()?.MarkMeshDirty();
}
