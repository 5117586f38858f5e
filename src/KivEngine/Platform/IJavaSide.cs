namespace KivEngine;

/// <summary>The Java side of the application, from the host. It fails with <see cref="JavaException"/>.</summary>
public interface IJavaSide
{
    IJavaReference FindClass(string className);

    IJavaReference New(string className, object?[] arguments);
}
