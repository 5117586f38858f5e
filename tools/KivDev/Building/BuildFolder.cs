using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>The output of a build.</summary>
public sealed record BuildFolder(string Root)
{
    /// <summary>The shipped-content root, which goes out with the application.</summary>
    public string Shipped => Path.Combine(Root, "shipped");

    /// <summary>A content root, for any static web server.</summary>
    public string Server => Path.Combine(Root, "server");

    public string Keys => Path.Combine(Root, "keys");

    /// <summary>Files that only a build's shipped folder or content root holds at its top.</summary>
    private static IEnumerable<string> MarksOfAPart =>
        [BuiltInResources.Folder, ResourceManager.ResourceDirctory, UpdateManager.RESSETTING_FILENAME];

    /// <summary>Says, in a way that the user can mend, why a folder cannot take a build.</summary>
    /// <param name="name">The folder as the user gave it.</param>
    /// <exception cref="IOException">It is a file, or a part of a build.</exception>
    public static BuildFolder ForBuild(string name)
    {
        if (File.Exists(name))
        {
            throw new IOException($"'{name}' is a file. Pass --out a folder: a new one, or that of an earlier build.");
        }

        RefusePart(name, "--out");
        return new BuildFolder(Path.GetFullPath(name));
    }

    /// <summary>Says, in a way that the user can mend, why a folder is no build that can be served.</summary>
    /// <inheritdoc cref="ForBuild"/>
    public static BuildFolder ForServing(string name)
    {
        RefusePart(name, "serve");
        var build = new BuildFolder(Path.GetFullPath(name));
        string[] lacking = [.. new[]
            {
                Path.Combine("shipped", ResourceManager.ResourceDirctory, UpdateManager.GAMESETTINGS_FILENAME),
                Path.Combine("server", UpdateManager.RESSETTING_FILENAME),
            }
            .Where(part => !File.Exists(Path.Combine(build.Root, part)))];
        return lacking.Length == 0 ? build : throw new IOException(
            $"'{name}' is not the output of a build: it has no {string.Join(" or ", lacking)}. Pass serve the folder "
            + "that was given to \"build --out\".");
    }

    // A build's own shipped or server folder, passed for the build itself, would get a build inside it.
    private static void RefusePart(string name, string option)
    {
        if (MarksOfAPart.Any(mark => Path.Exists(Path.Combine(name, mark))))
        {
            string parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(name)))!;
            throw new IOException(
                $"'{name}' is a build's shipped or server folder. Pass {option} the folder that holds it, '{parent}'.");
        }
    }
}
