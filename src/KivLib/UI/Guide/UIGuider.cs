using System.Numerics;
using KivEngine;

namespace KivLib;

/// <summary>Places the tutorial's spotlight. It sits on the mask image, whose material is a spotlight.</summary>
public class UIGuider : Component
{
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Set by templates; nothing here reads it.</summary>
    [Authored]
    public Vector4 center;

    /// <summary>The control that the spotlight was last put on.</summary>
    public Image? target { get; private set; }

    private Material? material => Owner.Get<Image>()?.Material;

    /// <summary>Opens the spotlight, at once, just wide enough for the corners of the control.</summary>
    /// <param name="canvas">The canvas that the mask is drawn on, in whose units the spotlight is given.</param>
    public void PlayGuiderAnimation(Canvas canvas, Image targetBtn)
    {
        target = targetBtn;
        targetBtn.Rect.GetWorldCorners(corners);
        var middle = new Vector3((corners[0].X + corners[3].X) / 2, (corners[0].Y + corners[1].Y) / 2, 0);
        material?.SetVector(SpotlightMaterial.Center, new Vector4(OnCanvas(middle), 0, 0));
        SetSilder(Vector2.Distance(OnCanvas(corners[0]), OnCanvas(corners[2])) / 2);

        Vector2 OnCanvas(Vector3 world) => canvas.Rect.ScreenToLocal(world.AsVector2());
    }

    /// <summary>Sets the spotlight's radius, in canvas units.</summary>
    public void SetSilder(float value) => material?.SetFloat(SpotlightMaterial.Radius, value);
}
