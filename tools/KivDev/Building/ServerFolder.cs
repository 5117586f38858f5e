using System.IO.Compression;
using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>Lays a content root out. Earlier versions stay, for the players who are half-way through one.</summary>
public static class ServerFolder
{
    private static readonly DateTimeOffset _packageTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Makes a version reachable both by one package, from a fresh install, and by single files.</summary>
    public static void Publish(Release release, ContentVersion content, string root)
    {
        List<BuiltFile> files = content.Finish();
        foreach (BuiltFile bundle in files.Where(file => file.Type == EUpdateFileType.Bundle))
        {
            AtomicFile.Write(Path.Combine(root, ServerAddress.SERVER_BUNDLES_DIRECTORY, bundle.Hash), bundle.Bytes);
        }

        var packages = new PackageUpdaterManifest
        {
            AppVersion = release.AppVersion,
            ResVersion = content.Version,
            BaseVersion = release.ShippedResVersion,
            Files = [WritePackage(release.ShippedResVersion, content.Version, files, root)],
        };

        // The version file comes last, because it is what sends players for the rest.
        BuiltFile[] configs =
        [
            .. files.Where(file => file.Type == EUpdateFileType.Config),
            BuiltFile.Json(UpdateManager.PACKAGE_UDAPTER_MANIFEST_FILENAME, packages),
            BuiltFile.Json(UpdateManager.REDIRECT_RESSETTING_FILENAME, new RedirectResSetting { Files = [] }),
            BuiltFile.Json(UpdateManager.APPSETTING_FILENAME, new AppSetting { AppVersion = release.AppVersion }),
            BuiltFile.Json(UpdateManager.RESSETTING_FILENAME, new ResSetting { ResVersion = content.Version }),
        ];
        foreach (BuiltFile config in configs)
        {
            // The copy at the top serves a player to whom the resource server has named no version.
            AtomicFile.Write(Path.Combine(root, content.Version, config.Name), config.Bytes);
            AtomicFile.Write(Path.Combine(root, config.Name), config.Bytes);
        }
    }

    // It holds every file, since the builder cannot know what an application built earlier has shipped with. It never
    // holds the version file: the shell writes that itself, once all else is in place.
    private static PackageFileEntity WritePackage(string from, string to, List<BuiltFile> files, string root)
    {
        using var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (BuiltFile file in files)
            {
                // A fixed time, so that equal content gives an equal package and a version can be built again.
                ZipArchiveEntry entry = archive.CreateEntry(file.DevicePath);
                entry.LastWriteTime = _packageTime;
                using Stream bytesOfEntry = entry.Open();
                bytesOfEntry.Write(file.Bytes);
            }
        }

        var package = new BuiltFile(EUpdateFileType.ZIP, $"{from}-{to}.zip", bytes.ToArray());
        AtomicFile.Write(Path.Combine(root, ServerAddress.SERVER_PACKAGE_DIRECTORY, package.Name), package.Bytes);
        return new PackageFileEntity
        {
            FromVersion = from,
            ToVersion = to,
            FileName = package.Name,
            FileSize = package.Bytes.Length,
            MD5 = package.MD5,
            FileCount = files.Count,
        };
    }
}
