namespace KivApp;

/// <summary>How far a <see cref="DownloaderHttp"/> has come. It never pauses or stops by itself.</summary>
public enum EDownloadStatus
{
    Pending,
    Downloading,
    Pause,
    Stop,
    Failure,
    Success,
}
