using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>Fetches one small file of the content server into memory, trying every address in turn.</summary>
public sealed class SimpleDownloader
{
    private HttpTransfer? m_CurDownloadRequest;
    private Failover m_Failover = new(new ServerAddressGroup());
    private DownloadFinishCallback? OnDownloadFinish;
    private EServerAddressUrlType m_UrlType;
    private string m_strFileName = "";

    /// <summary>Gets the whole body on success, and null on failure.</summary>
    public delegate void DownloadFinishCallback(bool success, byte[]? data);

    /// <summary>The file's URL on the address that is being tried.</summary>
    public string CurrentUrl => $"{m_Failover.LocationOf(m_UrlType)}/{m_strFileName}";

    /// <summary>Starts at the group's first address, and leaves the group's own cursor alone.</summary>
    /// <param name="progress">Hears of the first request only.</param>
    public void StartDownload(
        ServerAddressGroup addressGroup,
        EServerAddressUrlType urlType,
        string fileName,
        DownloadFinishCallback? callback,
        HttpTransfer.ProgressHandler? progress = null)
    {
        m_Failover = new Failover(new ServerAddressGroup(addressGroup));
        (m_UrlType, m_strFileName, OnDownloadFinish) = (urlType, fileName, callback);
        Request(progress);
    }

    /// <summary>Gives up the download; the callback is not called.</summary>
    public void Close() => ContentRequest.Close(ref m_CurDownloadRequest);

    /// <summary>Moves on to the next address; false when there is none.</summary>
    public bool ChangeToNextUrl() => m_Failover.Addresses.ChangeToNextAddress();

    private void Request(HttpTransfer.ProgressHandler? progress = null)
    {
        Close();
        m_CurDownloadRequest = ContentRequest.SendConfig(CurrentUrl, FinishDownload, progress);
    }

    private void FinishDownload(HttpTransfer request, HttpReply? reply)
    {
        if (request != m_CurDownloadRequest)
        {
            return;
        }

        Close();
        if (reply is { IsSuccess: true })
        {
            KivLogger.Log($"finish downloading: {CurrentUrl}");
            OnDownloadFinish?.Invoke(true, reply.Body);
            return;
        }

        (string failure, int failCount) = (ContentRequest.FailureText(reply), m_Failover.FailCount);
        KivLogger.LogError($"<color=red>Download file fail: {failure}, url={CurrentUrl}</color>");
        switch (m_Failover.AfterFailure())
        {
            case Failover.Step.Retry:
                KivLogger.Log($"<color=white>tring again {failCount}: {failure}, url={CurrentUrl}</color>");
                Request();
                break;
            case Failover.Step.NextAddress:
                KivLogger.Log($"<color=white>use backup url tring again: {failure}, url={CurrentUrl}</color>, ");
                Request();
                break;
            default:
                OnDownloadFinish?.Invoke(false, null);
                break;
        }
    }
}
