namespace KivApp;

/// <summary>The steps within a phase of the update check.</summary>
public enum EState
{
    None,
    Begin,

    /// <summary>The next frame starts the phase's work.</summary>
    Prepare,

    /// <summary>An answer is awaited.</summary>
    Processing,

    /// <summary>The next frame takes the phase's decision.</summary>
    PostProcess,
    Finish,
}
