namespace KivLib;

/// <summary>Receives the finished lines of <see cref="KivLogger"/>, on whichever thread is logging.</summary>
public interface IKivLoggerListener
{
    void Log(string message);

    void LogError(string message);
}
