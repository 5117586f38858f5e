using System.Diagnostics.CodeAnalysis;

namespace KivLib;

/// <summary>The one check that keeps a name from outside (a server, a table, an archive) inside its folder.</summary>
public static class SafePath
{
    /// <summary>
    /// Gives the full path of a name below the folder; either slash separates sub-folders. False for a name that is
    /// empty, rooted, holds a NUL, leads out of the folder or is the folder itself.
    /// </summary>
    public static bool TryResolve(string folder, string? name, [NotNullWhen(true)] out string? path)
    {
        path = null;

        // Names come from any system, so a backslash and a drive letter mean the same everywhere.
        string? relative = name?.Replace('\\', '/');
        if (relative is null or "" or ['/', ..] or [_, ':', ..] || relative.Contains('\0'))
        {
            return false;
        }

        string inside = Path.GetFullPath(folder + Path.DirectorySeparatorChar);
        string resolved = Path.GetFullPath(relative, inside);
        if (resolved.Length > inside.Length && resolved.StartsWith(inside, StringComparison.Ordinal))
        {
            path = resolved;
        }

        return path is not null;
    }
}
