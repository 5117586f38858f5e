using KivApp;
using KivEngine;

namespace KivPlayer;

/// <summary>Stands in for the person at the window: prints the update's status and sees the start-up end.</summary>
internal sealed class HeadlessWatch
{
    private readonly bool _expectsStartUp = IsStartingUp;
    private UpdateStatus? _printed;
    private ExitCode? _outcome;

    /// <summary>Begins to watch, once the first scene has been loaded.</summary>
    public HeadlessWatch() => UpdateManager.Instance.UpdateEvents += OnUpdateEvent;

    /// <summary>How the start-up has ended, or null while it runs.</summary>
    public ExitCode? Outcome => _outcome ??= UpdateManager.Instance.HasHandedOver ? HandedOver : WithoutShell;

    // The hand-over makes the entry object at once; without one the window would wait on the update screen for good.
    private static ExitCode HandedOver => Scene.Find(EntryObject.Name) is null ? ExitCode.NoGame : ExitCode.Success;

    private static bool IsStartingUp => Scene.Find<Splasher>() is not null || Scene.Find<Launcher>() is not null;

    // A scene without the shell has nothing to wait for; a splash that led to no launcher has failed.
    private ExitCode? WithoutShell =>
        _printed is not null || IsStartingUp ? null : _expectsStartUp ? ExitCode.BadInput : ExitCode.Success;

    private void OnUpdateEvent(UpdatingEventArgs args)
    {
        if (args.Status != _printed)
        {
            _printed = args.Status;
            Console.WriteLine(
                args.ErrorCode == 0 ? $"update: {args.Status}" : $"update: {args.Status} {args.ErrorCode}");
        }

        _outcome ??= args.Status switch
        {
            UpdateStatus.ERROR_OCCUR => ExitCode.UpdateFailed,
            UpdateStatus.PROGRAM_VERSION_UNMATCH => ExitCode.ApplicationOutdated,
            _ => null,
        };
    }
}
