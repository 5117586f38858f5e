namespace KivEngine;

/// <summary>The Java side of the application, as a host supplies it. Failures are <see cref="JavaException"/>s.</summary>
public interface IJavaSide
{
    IJavaReference FindClass(string className);

    IJavaReference New(string className, object?[] arguments);
}
