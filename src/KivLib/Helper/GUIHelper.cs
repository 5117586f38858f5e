using KivEngine;

namespace KivLib;

/// <summary>Gaps for the immediate-mode layout that keep their direction in whichever group is open.</summary>
public static class GUIHelper
{
    public static void InsertYSpace(float space) => InsertSpace(Axis.Vertical, space);

    public static void InsertXSpace(float space) => InsertSpace(Axis.Horizontal, space);

    private static void InsertSpace(Axis axis, float space)
    {
        ImmediateLayout.BeginGroup(axis);
        ImmediateLayout.Space(space);
        ImmediateLayout.EndGroup();
    }
}
