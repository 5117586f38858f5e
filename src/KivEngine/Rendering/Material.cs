using System.Numerics;

namespace KivEngine;

/// <summary>A way to draw a graphic, steered by named properties. It is clipped to the graphic's rectangle.</summary>
public abstract class Material : DataAsset
{
    private readonly Dictionary<string, Vector4> _properties = [];

    internal int Version { get; private set; }

    public float GetFloat(string name) => GetVector(name).X;

    public Vector4 GetVector(string name) => _properties.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    public void SetVector(string name, Vector4 value)
    {
        if (GetVector(name) != value)
        {
            _properties[name] = value;
            Version++;
        }
    }

    internal abstract void Reshape(Mesh mesh, Graphic graphic);

    /// <summary>What the reshaped mesh takes from where the graphic stands; a change has it built again.</summary>
    internal virtual Matrix4x4 Placement(Graphic graphic) => Matrix4x4.Identity;
}
