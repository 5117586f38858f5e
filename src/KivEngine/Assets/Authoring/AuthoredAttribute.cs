namespace KivEngine;

/// <summary>
/// Lets templates, scenes and data assets set a field or property, under its own name. On a class or struct it
/// marks a plain record, which they may fill as the value of such a member.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class AuthoredAttribute : Attribute;
