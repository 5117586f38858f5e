namespace KivEngine;

/// <summary>Calls into the host's Java side. Where there is none, every class is missing.</summary>
public static class JavaBridge
{
    /// <summary>The Java class that runs the engine.</summary>
    public const string PlayerClass = "com.kivgame.engine.Player";

    /// <summary>The static field of <see cref="PlayerClass"/> that holds the current activity.</summary>
    public const string ActivityField = "activity";

    public static IJavaReference FindClass(string className) => SideWith(className).FindClass(className);

    /// <summary>Creates a Java object. A lone null, which binds to the array, is one null argument.</summary>
    public static IJavaReference New(string className, params object?[]? arguments) =>
        SideWith(className).New(className, arguments ?? [null]);

    /// <summary>The current activity, or null when there is none. The caller disposes it.</summary>
    public static IJavaReference? CurrentActivity()
    {
        using IJavaReference player = FindClass(PlayerClass);
        return player.GetStatic<IJavaReference>(ActivityField);
    }

    private static IJavaSide SideWith(string className) =>
        Engine.Host.Java ?? throw new JavaException($"java.lang.ClassNotFoundException: {className}");
}
