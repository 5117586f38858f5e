namespace KivEngine;

/// <summary>Says that the documents that a document names, and those that they name, go past the depth budget.</summary>
internal sealed class NestingTooDeepException(string message) : Exception(message);
