using KivEngine;

namespace KivLib;

/// <summary>
/// The framework's logger, which drops everything until it is initialised. Any thread may log; channels and listeners
/// are set up on the main thread before others do.
/// </summary>
public sealed class KivLogger : KivSingletonCreator<KivLogger>
{
    private bool[] _enabledChannel = [];

    // Replaced rather than changed, so that a message goes to the listeners that were there when it was logged,
    // whatever one of them adds, and no thread ever walks a list that another changes.
    private IKivLoggerListener[] _listeners = [];

    public enum LOGCHANNEL
    {
        DEFAULT,
        WARNING,
        ERROR,
        INFO,
        SERVER,

        /// <summary>The number of channels; not a channel.</summary>
        NUM,
    }

    public static void Log(string? msg) => LogDefault(msg);

    public static void LogDefault(string? msg) => Instance.Log(msg, LOGCHANNEL.DEFAULT);

    public static void LogWarning(string? msg) => Instance.Log(msg, LOGCHANNEL.WARNING);

    /// <summary>The only entry point whose lines reach the error log.</summary>
    public static void LogError(string? msg) => Instance.LogError(msg, LOGCHANNEL.ERROR);

    public static void LogInfo(string? msg) => Instance.Log(msg, LOGCHANNEL.INFO);

    public static void LogServer(string? msg) => Instance.Log(msg, LOGCHANNEL.SERVER);

    /// <summary>Logs the message inside a colour tag, on the info channel.</summary>
    public static void LogEditorInternal(string? msg, Color color) => LogInfo($"<color=#{color.ToHex()}>{msg}</color>");

    /// <summary>A line meant for an editor's console. A player has none, so it does nothing.</summary>
    public static void LogEditor(string? msg, Color color)
    {
    }

    public void Log(string? msg, LOGCHANNEL channel) =>
        Write(msg, channel, static (listener, line) => listener.Log(line));

    public void LogError(string? msg, LOGCHANNEL channel) =>
        Write(msg, channel, static (listener, line) => listener.LogError(line));

    /// <summary>Appends a listener until the next Init. Ignored while the logger is not initialised.</summary>
    public void AddListener(IKivLoggerListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (IsInited)
        {
            _listeners = [.. _listeners, listener];
        }
    }

    /// <summary>Switches one channel. Ignored while the logger is not initialised.</summary>
    public void EnableChannel(LOGCHANNEL channel, bool isEnabled)
    {
        if (IsInited && channel != LOGCHANNEL.NUM)
        {
            _enabledChannel[(int)channel] = isEnabled;
        }
    }

    public void DisableAllChannel() => Array.Clear(_enabledChannel);

    protected override void onInit()
    {
        _enabledChannel = [.. Enumerable.Repeat(true, (int)LOGCHANNEL.NUM)];
        _listeners = [new EngineLogListener()];
    }

    private void Write(string? msg, LOGCHANNEL channel, Action<IKivLoggerListener, string> write)
    {
        if (!IsInited || !_enabledChannel[(int)channel])
        {
            return;
        }

        string line = $"[{channel}]:{msg}";
        foreach (IKivLoggerListener listener in Volatile.Read(ref _listeners))
        {
            write(listener, line);
        }
    }
}
