using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>
/// Updates the content file by file: compares the server's manifest with the device's and downloads what differs.
/// This file holds its lifetime and the comparison.
/// </summary>
public sealed partial class SingleResUpdater : IProgress<DownloadProgress>
{
    public const string UPDATER_MANIFEST_FILE_NAME = UpdateManager.UPDATER_MANIFEST_FILE_NAME;

    private readonly Failover m_Failover;
    private readonly Action<bool, bool> m_OnFinishCallback;

    /// <summary>The files that have been announced and wait for the go-ahead, in the server's order.</summary>
    private ServerFile[] _updateResList = [];
    private LocalManifest m_LocalUpdateManifest = new(null);
    private UpdaterManifest m_ServerUpdateManifest = new();
    private HttpTransfer? m_CurDownloadRequest;
    private bool m_bEnable = true;

    /// <summary>Starts to load the manifests. It moves the cursor of the group itself while it does.</summary>
    /// <param name="onFinishCallback">Called once: whether it succeeded, and whether anything had changed.</param>
    public SingleResUpdater(ServerAddressGroup serverAddresses, Action<bool, bool> onFinishCallback)
    {
        m_Failover = new Failover(serverAddresses);
        m_OnFinishCallback = onFinishCallback;
        if (DownloadFolder.Create())
        {
            RequestServerManifest();
        }
        else
        {
            FailBeforeDownloads();
        }
    }

    /// <summary>The flow's one event record.</summary>
    public UpdatingEventArgs EventArgs => Flow.EventArgs;

    public string CurrentConfigUrl => m_Failover.LocationOf(EServerAddressUrlType.Configs);

    public string CurrentBundlesUrl => m_Failover.LocationOf(EServerAddressUrlType.Bundles);

    private static UpdateManager Flow => UpdateManager.Instance;

    /// <summary>Takes the shipped manifest, which counts until the device has one of its own.</summary>
    public void OnFinishLoadLocalManifest(FileRequest request)
    {
        if (!m_bEnable)
        {
            return;
        }

        if (string.IsNullOrEmpty(request.Error))
        {
            CheckUpdate(request.Text);
        }
        else
        {
            KivLogger.LogError($"{EventArgs.Msg}, {request.Error}");
            FailBeforeDownloads();
        }
    }

    /// <summary>Stops without a report or a callback, and keeps the record of the files that have arrived.</summary>
    public void Terminate()
    {
        m_bEnable = false;
        ContentRequest.Close(ref m_CurDownloadRequest);
        AbandonDownloads();
        m_LocalUpdateManifest.Save(m_ServerUpdateManifest);
    }

    private void RequestServerManifest() => m_CurDownloadRequest =
        ContentRequest.SendConfig($"{CurrentConfigUrl}/{UPDATER_MANIFEST_FILE_NAME}", OnServerManifestCompleted);

    private void OnServerManifestCompleted(HttpTransfer request, HttpReply? reply)
    {
        if (request != m_CurDownloadRequest)
        {
            return;
        }

        m_CurDownloadRequest = null;
        if (reply is { IsSuccess: true })
        {
            m_Failover.Addresses.ResetAddressCounter();
            KivLogger.Log("finish downloading server manifest");
            TakeServerManifest(Utf8Text.Decode(reply.Body));
            return;
        }

        (string failure, int failCount) = (ContentRequest.FailureText(reply), m_Failover.FailCount);
        KivLogger.LogError($"download server manifest fail : {failure}, file:{CurrentConfigUrl} ");
        Failover.Step step = m_Failover.AfterFailure();
        if (step == Failover.Step.GiveUp)
        {
            FailBeforeDownloads();
            return;
        }

        string attempt = step == Failover.Step.Retry ? $"try argin {failCount}" : "use backup url try argin ";
        KivLogger.Log($"{attempt}: {failure}, file:{CurrentConfigUrl} ");
        RequestServerManifest();
    }

    private void TakeServerManifest(string text)
    {
        // An empty file is how a server says that it has nothing; a damaged one must not pass for that.
        if ((text.Length == 0 ? new UpdaterManifest() : JsonRecord.Parse<UpdaterManifest>(text)) is not { } manifest)
        {
            KivLogger.LogError($"The server's {UPDATER_MANIFEST_FILE_NAME} is damaged.");
            FailBeforeDownloads();
            return;
        }

        m_ServerUpdateManifest = manifest;
        if (DownloadFolder.HasRecord(UPDATER_MANIFEST_FILE_NAME))
        {
            CheckUpdate(DownloadFolder.ReadRecord(UPDATER_MANIFEST_FILE_NAME));
        }
        else
        {
            ResourceManager.Instance.LoadResourceWWW(
                $"{ResourceManager.AppContentWWWPath}/{UPDATER_MANIFEST_FILE_NAME}", OnFinishLoadLocalManifest);
        }
    }

    private void CheckUpdate(string? localManifestText)
    {
        KivLogger.Log("CheckUpdate");
        m_LocalUpdateManifest = new LocalManifest(localManifestText);
        List<ServerFile> files = [];
        foreach (UpdateFileEntity? entry in m_ServerUpdateManifest.Files ?? [])
        {
            if (ServerFile.For(entry) is not { } file)
            {
                KivLogger.LogError($"The manifest's \"{entry?.FileName}\" names no file in the download folder.");
                FailBeforeDownloads();
                return;
            }

            files.Add(file);
        }

        // Of a repeated name the first entry counts, as it does in the local manifest.
        _updateResList =
        [
            .. files.DistinctBy(file => file.Name)
                .Where(file => !m_LocalUpdateManifest.Has(file) && !file.IsDeviceRecord),
        ];
        if (_updateResList.Length == 0)
        {
            Flow.ReportNothingToUpdate();
            Finish(updateSuccess: true, hasUpdate: false);
        }
        else
        {
            long size = _updateResList.Aggregate(0L, (total, file) => total + file.Entry.FileSize);
            Flow.ReportAvailableUpdate(m_ServerUpdateManifest.Version, size, isLoggedFirst: true);
        }
    }

    private void FailBeforeDownloads()
    {
        Flow.ReportError();
        Finish(updateSuccess: false, hasUpdate: false);
    }

    private void Finish(bool updateSuccess, bool hasUpdate)
    {
        // A handler of the report that comes before this may have terminated the updater.
        if (m_bEnable)
        {
            m_OnFinishCallback(updateSuccess, hasUpdate);
        }
    }
}
