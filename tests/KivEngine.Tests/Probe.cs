namespace KivEngine.Tests;

/// <summary>Writes each of its callbacks to the log, as "object.callback", and lets a test hook into them.</summary>
public sealed class Probe : Component
{
    public Action<string>? Hook { get; set; }

    protected override void OnWake() => Note("wake");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnFrame() => Note("frame");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnQuit() => Note("quit");

    // Also the target of messages.
    private void Note(string callback)
    {
        EngineLog.Log($"{Owner.Name}.{callback}");
        Hook?.Invoke(callback);
    }
}
