using ICSharpCode.SharpZipLib.Zip;

namespace KivApp;

/// <summary>Follows the <see cref="ZIPManager"/> as it writes an archive.</summary>
public interface IZipCallback
{
    /// <summary>Asked before an entry is written; false skips it, and with a folder all that is in it.</summary>
    bool OnPreZip(ZipEntry entry);

    /// <summary>A file has been written, or a folder with all its content.</summary>
    void OnPostZip(ZipEntry entry);

    void OnFinished(bool result);
}
