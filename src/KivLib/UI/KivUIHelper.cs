using System.Collections;
using System.Numerics;
using KivEngine;

namespace KivLib;

/// <summary>Small operations that the screens share.</summary>
public static class KivUIHelper
{
    /// <summary>
    /// A table of the arguments as key, value, key, value. An odd count is logged and gives null; a lone null, which
    /// binds to the array, is one argument.
    /// </summary>
    public static Hashtable? Hash(params object?[]? args)
    {
        args ??= [null];
        if (args.Length % 2 != 0)
        {
            EngineLog.Error("Error: Hash requires an even number of arguments!");
            return null;
        }

        var table = new Hashtable(args.Length / 2);
        for (int i = 0; i < args.Length; i += 2)
        {
            table.Add(args[i]!, args[i + 1]);
        }

        return table;
    }

    /// <summary>The digits rrggbb, each channel cut rather than rounded.</summary>
    public static string RGB2Hex(Color color) =>
        RGB2Hex((int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));

    public static string RGB2Hex(int r, int g, int b) => $"{r:x2}{g:x2}{b:x2}";

    /// <summary>The arguments' texts joined; a lone null, which binds to the array, is one empty argument.</summary>
    public static string BuildString(params object?[]? strList) => string.Concat(strList ?? [null]);

    /// <summary>Sets the layer of the object and of all below it.</summary>
    public static void SetLayer(SceneObject obj, string layerName) => SetLayer(obj, Layers.NumberOf(layerName));

    /// <inheritdoc cref="SetLayer(SceneObject, string)"/>
    public static void SetLayer(SceneObject obj, int layId)
    {
        foreach (SceneObject found in Below(obj))
        {
            found.Layer = layId;
        }
    }

    /// <summary>A direct child of that name, else the first match in the children's subtrees, in their order.</summary>
    public static Transform? FindDeepChild(SceneObject target, string childName)
    {
        // Each object asks its own children before its first child's subtree is searched, as a recursion would.
        foreach (SceneObject found in Below(target))
        {
            if (found.Find(childName) is { } match)
            {
                return match.Transform;
            }
        }

        return null;
    }

    public static T? FindDeepChild<T>(SceneObject target, string childName)
        where T : Component => FindDeepChild(target, childName)?.Owner.Get<T>();

    /// <inheritdoc cref="FindDeepChild(SceneObject, string)"/>
    public static Transform? GetChild(SceneObject target, string childName) => FindDeepChild(target, childName);

    /// <summary>Puts the child below the target, at its origin, unscaled, unturned and on its layer.</summary>
    public static void AddChildToTarget(Transform target, Transform child)
    {
        child.Owner.SetParent(target.Owner);
        (child.LocalScale, child.LocalPosition, child.LocalRotation) = (Vector3.One, Vector3.Zero, Vector3.Zero);
        SetLayer(child.Owner, target.Owner.Layer);
    }

    /// <summary>Destroys the children at the end of the frame.</summary>
    public static void DestroyAllChildren(Transform root)
    {
        foreach (SceneObject child in root.Owner.Children)
        {
            child.Destroy();
        }
    }

    // The object and all below it, parents before their children, with a stack of its own: a tree may go deeper
    // than the stack of a thread that walks it.
    private static IEnumerable<SceneObject> Below(SceneObject top)
    {
        var pending = new Stack<SceneObject>();
        pending.Push(top);
        while (pending.TryPop(out SceneObject? found))
        {
            yield return found;
            for (int i = found.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(found.Children[i]);
            }
        }
    }

    /// <summary>A whole number up to ten million, then millions as 12.35M, and above ten billion 25.00B.</summary>
    public static string GetSNDisplay(float value) => value switch
    {
        > 1e10f => $"{value / 1e9f:0.00}B",
        > 1e7f => $"{value / 1e6f:0.00}M",
        _ => $"{value:0}",
    };

    /// <summary>Minutes and seconds, unpadded: 65 gives 1:5.</summary>
    public static string GetRecoverString(int recoverSec) => $"{recoverSec / 60}:{recoverSec % 60}";

    /// <summary>Below an hour the seconds are padded (2:05); from an hour on nothing is (1:2:5).</summary>
    public static string FormatSecDisplay(int totalSec)
    {
        (int hours, int minutes, int seconds) = (totalSec / 3600, totalSec % 3600 / 60, totalSec % 60);
        return hours != 0 ? $"{hours}:{minutes}:{seconds}"
            : seconds > 9 ? $"{minutes}:{seconds}"
            : $"{minutes}:0{seconds}";
    }
}
