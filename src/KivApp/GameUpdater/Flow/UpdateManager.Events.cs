using KivEngine;
using KivLib;

namespace KivApp;

// The one road by which update events travel, the updaters' included.
public sealed partial class UpdateManager
{
    /// <summary>The error code of a connection to the resource server that failed or was lost.</summary>
    public const int ConnectionErrorCode = -2;

    internal const string UpdateFailedKey = "Local_Pre_11";
    internal const string UnzipFailedKey = "Local_Pre_12";

    private const string AnnouncementLog = "Have Update,to be confirmed";

    private bool m_bHasFailed;

    /// <summary>Raised on the main thread; any thread may subscribe.</summary>
    public event Action<UpdatingEventArgs>? UpdateEvents;

    /// <summary>The record that every event carries. A raiser fills it in, then calls <c>InvokeEvent</c>.</summary>
    public UpdatingEventArgs EventArgs { get; } = new();

    /// <summary>Raises <see cref="UpdateEvents"/> with <see cref="EventArgs"/>.</summary>
    public void InvokeEvent(int errorCode = 0) => InvokeEvent(EventArgs, errorCode);

    /// <summary>Raises <see cref="UpdateEvents"/> with any record; the code goes to <see cref="EventArgs"/>.</summary>
    public void InvokeEvent(UpdatingEventArgs args, int errorCode = 0)
    {
        EventArgs.ErrorCode = errorCode;
        foreach (Action<UpdatingEventArgs> handler in Delegate.EnumerateInvocationList(UpdateEvents))
        {
            try
            {
                handler(args);
            }
            catch (Exception failure)
            {
                // The raiser is in the middle of a step, and a fault of the display must not leave it there.
                EngineLog.Error(failure);
            }
        }
    }

    /// <summary>Raises a status, once the caller has set the fields that go with it.</summary>
    internal void Report(UpdateStatus status, int errorCode = 0)
    {
        m_bHasFailed |= status is UpdateStatus.ERROR_OCCUR or UpdateStatus.PROGRAM_VERSION_UNMATCH;
        EventArgs.Status = status;
        InvokeEvent(errorCode);
    }

    internal void ReportError(string textKey = UpdateFailedKey, int errorCode = 0)
    {
        EventArgs.Msg = LocalizationHelper.FormatString(textKey);
        Report(UpdateStatus.ERROR_OCCUR, errorCode);
    }

    /// <summary>Announces a download that waits for the go-ahead.</summary>
    /// <param name="isLoggedFirst">The file route logs the announcement before it raises it, the package route after.</param>
    internal void ReportAvailableUpdate(string? version, long size, bool isLoggedFirst)
    {
        EventArgs.Msg = version;
        EventArgs.TotalSize = (ulong)Math.Max(size, 0);
        if (isLoggedFirst)
        {
            KivLogger.Log(AnnouncementLog);
        }

        Report(UpdateStatus.HAVE_UPDATE);
        if (!isLoggedFirst)
        {
            KivLogger.Log(AnnouncementLog);
        }
    }

    internal void ReportNothingToUpdate()
    {
        KivLogger.Log("NO_SOURCE_UPDATE");
        Report(UpdateStatus.NO_UPDATE);
    }
}
