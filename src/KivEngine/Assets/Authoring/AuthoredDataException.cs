namespace KivEngine;

/// <summary>A value of authored data that the engine refuses, with where it lies in its document.</summary>
internal sealed class AuthoredDataException(JsonPath where, string message) : Exception(message)
{
    public JsonPath Where { get; } = where;

    /// <summary>The failure, placed at the deepest value that it is known to concern.</summary>
    public static AuthoredDataException At(JsonPath where, Exception failure) =>
        failure.GetBaseException() as AuthoredDataException
        ?? new AuthoredDataException(where, failure.GetBaseException().Message);
}
