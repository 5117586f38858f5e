using KivEngine;

namespace KivLib;

/// <summary>Paints one gradient across the whole mesh of its graphic. Changing it asks for no redraw.</summary>
public class Gradient : MeshEffect
{
    public enum Type
    {
        Horizontal,
        Vertical,
    }

    /// <summary>How the gradient's colour meets the vertex's.</summary>
    public enum Blend
    {
        Override,
        Add,
        Multiply,
    }

    [Authored]
    private Type _gradientType = Type.Horizontal;

    [Authored]
    private Blend _blendMode = Blend.Multiply;

    [Authored]
    private float _offset;

    [Authored]
    private ColorGradient _effectGradient = new() { ColorKeys = [new(Color.Black, 0), new(Color.White, 1)] };

    public Type GradientType { get => _gradientType; set => _gradientType = value; }

    public Blend BlendMode { get => _blendMode; set => _blendMode = value; }

    /// <summary>Moves the gradient along its axis, by a share of the mesh's extent.</summary>
    public float Offset { get => _offset; set => _offset = value; }

    /// <summary>The colours, from the left or the bottom at time 0.</summary>
    public ColorGradient EffectGradient { get => _effectGradient; set => _effectGradient = value; }

    public override void ModifyMesh(Mesh mesh)
    {
        if (!IsActiveAndEnabled || !Enum.IsDefined(_gradientType))
        {
            return;
        }

        int axis = (int)_gradientType;
        (float least, float greatest) = (float.MaxValue, float.MinValue);
        foreach (MeshVertex vertex in mesh.Vertices)
        {
            least = Math.Min(least, vertex.Position[axis]);
            greatest = Math.Max(greatest, vertex.Position[axis]);
        }

        foreach (ref MeshVertex vertex in mesh.Vertices)
        {
            float time = greatest > least ? ((vertex.Position[axis] - least) / (greatest - least)) - _offset : 0;
            Color color = _effectGradient.Evaluate(time);
            vertex.Color = _blendMode switch
            {
                Blend.Add => vertex.Color + color,
                Blend.Multiply => vertex.Color * color,
                _ => color,
            };
        }
    }
}
