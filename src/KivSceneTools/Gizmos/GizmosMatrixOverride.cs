using System.Numerics;
using KivEngine;

namespace KivSceneTools;

/// <summary>A scope in which gizmos are drawn with another matrix and colour.</summary>
public sealed class GizmosMatrixOverride : IDisposable
{
    private readonly Matrix4x4 m_OldMatrix = Gizmos.Matrix;
    private readonly Color m_OldColor = Gizmos.Color;

    public GizmosMatrixOverride(Matrix4x4 newMatrix, Color newColor) =>
        (Gizmos.Matrix, Gizmos.Color) = (newMatrix, newColor);

    public void Dispose() => (Gizmos.Matrix, Gizmos.Color) = (m_OldMatrix, m_OldColor);
}
