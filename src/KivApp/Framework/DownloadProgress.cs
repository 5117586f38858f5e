namespace KivApp;

/// <summary>One progress report of a <see cref="DownloaderHttp"/>.</summary>
/// <param name="Location">The local path that the owner gave for the file.</param>
/// <param name="DeltaDownloadSize">Bytes received since the previous report.</param>
/// <param name="TotalDownloadSize">Bytes received by the current request; a retry counts from 0 again.</param>
/// <param name="TotalFileSize">The length that the server announced, or 0 when it gave none.</param>
public readonly record struct DownloadProgress(
    string Location, long DeltaDownloadSize, long TotalDownloadSize, long TotalFileSize);
