using System.Collections;
using ICSharpCode.SharpZipLib.Zip;
using KivEngine;
using KivLib;

namespace KivApp;

/// <summary>Unpacks and packs ZIP archives. Every callback may be null, and an empty password is none.</summary>
public sealed partial class ZIPManager : KivSingleton<ZIPManager>
{
    /// <summary>Unzips one file a frame, the first inside this call. Throws if the archive cannot be opened.</summary>
    public void UnzipFileAsync(
        string? filePathName, string? outputPath, string? password, IUnzipCallback? unzipCallback)
    {
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(outputPath))
        {
            unzipCallback?.OnFinishedUnzip(false);
            return;
        }

        CoroutineManager.Instance.StartCoroutine(CoroutineAsyncUnzipFile(
            ZipReader.OpenFile(filePathName), outputPath, password, unzipCallback, archivePath: filePathName));
    }

    /// <summary>The routine behind <see cref="UnzipFileAsync"/>. It closes the stream.</summary>
    public static IEnumerator CoroutineAsyncUnzipFile(
        Stream inputStream, string outputPath, string? password, IUnzipCallback? unzipCallback) =>
        CoroutineAsyncUnzipFile(inputStream, outputPath, password, unzipCallback, archivePath: null);

    /// <param name="archivePath">The archive's own file, which no entry may replace.</param>
    private static IEnumerator CoroutineAsyncUnzipFile(
        Stream inputStream, string outputPath, string? password, IUnzipCallback? unzipCallback, string? archivePath)
    {
        bool hasFailed;
        using (IEnumerator<ZipEntry> files = OpenAndExtract().GetEnumerator())
        {
            while (ExtractNext(files, out hasFailed))
            {
                yield return null;
            }
        }

        if (!hasFailed)
        {
            yield return null;
        }

        unzipCallback?.OnFinishedUnzip(!hasFailed);

        // Opening is a part of the first step, so that it fails like any other.
        IEnumerable<ZipEntry> OpenAndExtract()
        {
            using var archive = new ZipReader(inputStream, password);
            foreach (ZipEntry file in Extract(archive, outputPath, unzipCallback, reportsProgress: true, archivePath))
            {
                yield return file;
            }
        }
    }

    /// <summary>Unzips a file at once.</summary>
    public bool UnzipFile(string? filePathName, string? outputPath, string? password, IUnzipCallback? unzipCallback)
    {
        bool succeeded = false;
        try
        {
            succeeded = !string.IsNullOrEmpty(filePathName) && !string.IsNullOrEmpty(outputPath)
                && ExtractAll(ZipReader.OpenFile(filePathName), outputPath, password, unzipCallback, filePathName);
        }
        catch (Exception failure)
        {
            LogUnzipFailure(failure);
        }

        unzipCallback?.OnFinishedUnzip(succeeded);
        return succeeded;
    }

    /// <summary>Unzips a stream at once and closes it. Throws if it does not hold a whole archive.</summary>
    public static bool UnzipFile(
        Stream? inputStream, string? outputPath, string? password, IUnzipCallback? unzipCallback)
    {
        bool succeeded = inputStream is not null && !string.IsNullOrEmpty(outputPath)
            && ExtractAll(inputStream, outputPath, password, unzipCallback);
        unzipCallback?.OnFinishedUnzip(succeeded);
        return succeeded;
    }

    /// <summary>The number of entries in an archive; 0 after an error. A missing file is created empty.</summary>
    public static int FileInZipCount(string strFilePath)
    {
        try
        {
            using var archive = new ZipReader(ZipReader.OpenFile(strFilePath, FileMode.OpenOrCreate), password: null);
            return archive.Count;
        }
        catch (Exception)
        {
            KivLogger.LogError("获取压缩包内资源数量出错");
            return 0;
        }
    }

    private static bool ExtractAll(
        Stream input, string outputPath, string? password, IUnzipCallback? callback, string? archivePath = null)
    {
        using var archive = new ZipReader(input, password);
        using IEnumerator<ZipEntry> files =
            Extract(archive, outputPath, callback, reportsProgress: false, archivePath).GetEnumerator();
        bool hasFailed;
        while (ExtractNext(files, out hasFailed))
        {
        }

        return !hasFailed;
    }

    /// <summary>
    /// Extracts as it is enumerated, and yields each file once it has been written. The files are on the disk when
    /// the enumeration ends: whatever vouches for them may be written after that.
    /// </summary>
    private static IEnumerable<ZipEntry> Extract(
        ZipReader archive, string outputPath, IUnzipCallback? callback, bool reportsProgress, string? archivePath)
    {
        if (archivePath is not null)
        {
            RefuseOwnPlace(archive, outputPath, archivePath);
        }

        var flushes = new FlushPass();
        flushes.CreateFolder(outputPath);
        for (int index = 0; index < archive.Count; index++)
        {
            ZipEntry entry = archive[index];
            if (reportsProgress)
            {
                callback?.OnProgressUnzip(entry, index + 1);
            }

            // "./" is how some tools list the output folder itself.
            if (entry.Name is "" or "./" || callback?.OnPreUnzip(entry) == false)
            {
                continue;
            }

            if (!SafePath.TryResolve(outputPath, entry.Name, out string? target))
            {
                throw new ZipException($"The entry {entry.Name} leads out of the output folder.");
            }

            if (entry.IsDirectory)
            {
                flushes.CreateFolder(target);
                continue;
            }

            // The old file may be all that the next start has, so it stays until the new one is whole and checked.
            AtomicFile.Write(target, stream => archive.CopyTo(index, stream), flushes);
            callback?.OnPostUnzip(entry);
            yield return entry;
        }

        // In one pass at the end, which lets the disk write the files in the order that suits it.
        flushes.Flush();
    }

    // An entry at the archive's own place would be written over the archive that is being read, and whatever removes the
    // archive after the unzip would take it. Looked for before anything is written, so the old files stay whole.
    private static void RefuseOwnPlace(ZipReader archive, string outputPath, string archivePath)
    {
        for (int index = 0; index < archive.Count; index++)
        {
            string name = archive[index].Name;
            if (SafePath.TryResolve(outputPath, name, out string? target) && DownloadFolder.IsAtOrBelow(target, archivePath))
            {
                throw new ZipException($"The entry {name} would take the place of the archive itself.");
            }
        }
    }

    /// <summary>False at the end of the archive, and after a failure, which it logs.</summary>
    private static bool ExtractNext(IEnumerator<ZipEntry> files, out bool hasFailed)
    {
        try
        {
            hasFailed = false;
            return files.MoveNext();
        }
        catch (Exception failure)
        {
            // The bytes may be anything, and the libraries promise nothing about how they fail on them.
            LogUnzipFailure(failure);
            hasFailed = true;
            return false;
        }
    }

    private static void LogUnzipFailure(Exception failure) => KivLogger.LogError($"[ZipUtility.UnzipFile]: {failure}");
}
