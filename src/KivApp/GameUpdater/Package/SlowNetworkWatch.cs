using KivLib;
using DataLogMain = SDK.DataLogMain;

namespace KivApp;

/// <summary>Logs a download's speed, and tells the event log once when enough of it has come slowly.</summary>
internal sealed class SlowNetworkWatch
{
    /// <summary>In K a second; this speed and any below it is slow.</summary>
    private const int LOW_DOWNLOAD_SPEED_VALUE_THRESHOLD = 100;

    /// <summary>In K.</summary>
    private const int LOW_DOWNLOAD_SPPED_SIZE_THRESHOLD = 10240;

    private float m_fLowDownloadSpeedTotalSize;
    private bool m_bHasNotifyLowDownloadSpeed;
    private float m_LastDownloadTime;
    private long m_LastDownloadedSize;

    /// <summary>A new request counts its bytes from 0; the slow total carries over.</summary>
    public void BeginRequest(float now) => (m_LastDownloadTime, m_LastDownloadedSize) = (now, 0);

    public void OnProgress(long downloaded, long length, float now)
    {
        float size = (downloaded - m_LastDownloadedSize) / 1024f;
        float seconds = now - m_LastDownloadTime;
        (m_LastDownloadTime, m_LastDownloadedSize) = (now, downloaded);
        if (seconds <= 0)
        {
            return;
        }

        float speed = size / seconds;
        if (!m_bHasNotifyLowDownloadSpeed && speed <= LOW_DOWNLOAD_SPEED_VALUE_THRESHOLD)
        {
            CountSlowStretch(size);
        }

        KivLogger.Log(
            $"download process: {downloaded}/{length} ({(float)downloaded / length}), {size}K [ {speed} K/s ]");
    }

    private void CountSlowStretch(float size)
    {
        m_fLowDownloadSpeedTotalSize += size;
        KivLogger.Log(
            $"Poor Network Info:{m_fLowDownloadSpeedTotalSize} K lowspeed {LOW_DOWNLOAD_SPEED_VALUE_THRESHOLD} K/s ");
        if (m_fLowDownloadSpeedTotalSize >= LOW_DOWNLOAD_SPPED_SIZE_THRESHOLD)
        {
            DataLogMain.OnPoorNetwork();
            m_bHasNotifyLowDownloadSpeed = true;
            KivLogger.Log("Poor Network DataLogMain");
        }
    }
}
