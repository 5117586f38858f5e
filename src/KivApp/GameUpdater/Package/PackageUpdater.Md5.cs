namespace KivApp;

// The package's MD5, taken of the temporary file as the download writes it, so that the check waits for little more
// than the last fragment.
public partial class PackageUpdater
{
    private GrowingFileMd5? m_TempFileMd5;

    /// <summary>Makes sure that the MD5 is being taken of the temporary file as it stands.</summary>
    private void FollowTempFile()
    {
        // A retry goes on where the hash has got to, unless the file has been emptied or the hash has failed.
        if (m_TempFileMd5 is not { Digest.IsFaulted: false } md5 || md5.Length != m_nAlreadyDownloadSize)
        {
            StopTempFileMd5();
            m_TempFileMd5 = new GrowingFileMd5(TempPath);
        }
    }

    /// <summary>The MD5 of the whole temporary file: taken on the way, or in a pass of its own if nothing was.</summary>
    private string TakeTempFileMd5()
    {
        using GrowingFileMd5? md5 = m_TempFileMd5;
        m_TempFileMd5 = null;
        return md5 is null ? GenerateMD5(TempPath) : md5.Complete().GetAwaiter().GetResult();
    }

    private void StopTempFileMd5()
    {
        m_TempFileMd5?.Dispose();
        m_TempFileMd5 = null;
    }
}
