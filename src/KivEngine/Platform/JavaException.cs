namespace KivEngine;

/// <summary>An exception thrown on the Java side.</summary>
public sealed class JavaException(string message) : Exception(message);
