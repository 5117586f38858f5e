namespace KivApp;

/// <summary>Whether a <see cref="NewVersionInfo"/> is about the content or the application.</summary>
public enum UpdateType
{
    UpdateType_Source = 1,
    UpdateType_Program = 2,
}
