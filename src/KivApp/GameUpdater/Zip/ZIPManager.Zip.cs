using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using KivEngine;
using KivLib;

namespace KivApp;

// Packing. An archive is either complete or not written at all.
public sealed partial class ZIPManager
{
    /// <summary>Zips a folder under its own name or, without the root, only its content.</summary>
    public bool Zip(
        string directoryPath,
        string? outputPathName,
        bool bIncludeRoot,
        int level,
        string? password,
        IZipCallback? zipCallback)
    {
        string[]? items = [directoryPath];
        if (!bIncludeRoot && !Attempt(nameof(Zip), () =>
            items = [.. Directory.GetDirectories(directoryPath), .. Directory.GetFiles(directoryPath)]))
        {
            items = null;
        }

        return Zip(items, outputPathName, level, password, zipCallback);
    }

    /// <summary>Zips files and folders, each under its own name at the top of the archive.</summary>
    /// <param name="level">From 0, which only stores, to 9.</param>
    public bool Zip(
        string[]? fileOrDirectoryArray, string? outputPathName, int level, string? password, IZipCallback? zipCallback)
    {
        bool succeeded = fileOrDirectoryArray is not null && !string.IsNullOrEmpty(outputPathName)
            && Attempt(nameof(Zip), () => AtomicFile.Write(
                outputPathName, output => WriteArchive(output, fileOrDirectoryArray, level, password, zipCallback)));
        zipCallback?.OnFinished(succeeded);
        return succeeded;
    }

    /// <summary>Adds a folder and all that is in it; false as soon as anything could not be added.</summary>
    public bool ZipDirectory(
        string path, string? parentRelPath, ZipOutputStream zipOutputStream, IZipCallback? zipCallback)
    {
        bool isWhole = true;
        return Attempt(nameof(ZipDirectory), () =>
        {
            string name = EntryName(parentRelPath, new DirectoryInfo(path).Name);
            ZipEntry entry = NewEntry(name + "/");
            entry.Size = 0;
            if (zipCallback?.OnPreZip(entry) == false)
            {
                return;
            }

            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Flush();
            isWhole = Directory.GetFiles(path).All(file => ZipFile(file, name, zipOutputStream, zipCallback))
                && Directory.GetDirectories(path).All(sub => ZipDirectory(sub, name, zipOutputStream, zipCallback));
            if (isWhole)
            {
                zipCallback?.OnPostZip(entry);
            }
        }) && isWhole;
    }

    /// <summary>Adds one file, which it reads into memory.</summary>
    public static bool ZipFile(
        string filePathName, string? parentRelPath, ZipOutputStream zipOutputStream, IZipCallback? zipCallback) =>
        Attempt(nameof(ZipFile), () =>
        {
            ZipEntry entry = NewEntry(EntryName(parentRelPath, Path.GetFileName(filePathName)));
            if (zipCallback?.OnPreZip(entry) == false)
            {
                return;
            }

            byte[] bytes = File.ReadAllBytes(filePathName);
            var crc = new Crc32();
            crc.Update(bytes);
            (entry.Size, entry.Crc) = (bytes.Length, crc.Value);
            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Write(bytes, 0, bytes.Length);
            zipCallback?.OnPostZip(entry);
        });

    private static string EntryName(string? parent, string name) =>
        string.IsNullOrEmpty(parent) ? name : $"{parent}/{name}";

    private static ZipEntry NewEntry(string name) => new(name) { DateTime = Engine.Time.GetLocalNow().DateTime };

    private static bool Attempt(string operation, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception failure)
        {
            KivLogger.LogError($"[ZipUtility.{operation}]: {failure}");
            return false;
        }
    }

    private void WriteArchive(Stream output, string[] items, int level, string? password, IZipCallback? callback)
    {
        // The writer puts out its headers a byte at a time.
        using var writer = new ZipOutputStream(new BufferedStream(output, 64 << 10)) { Password = password };
        writer.SetLevel(level);
        foreach (string item in items)
        {
            bool isAdded = Directory.Exists(item)
                ? ZipDirectory(item, "", writer, callback)
                : File.Exists(item) && ZipFile(item, "", writer, callback);
            if (!isAdded)
            {
                throw new IOException($"{item} could not be added to the archive.");
            }
        }
    }
}
