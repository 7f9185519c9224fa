namespace TwinFrames.Levels.Catalogue;

/// <summary>Resolves file names written in catalogue and level files, refusing any that lead outside the catalogue's folder.</summary>
public static class SafePaths
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="baseDirectory"/>, or null with the reason
    /// when it is absolute, climbs with "..", or passes through a link that points outside <paramref name="root"/>.
    /// </summary>
    public static string? Resolve(string root, string baseDirectory, string relative, out string? error)
    {
        if (Refusal(relative) is { } refusal)
        {
            error = refusal;
            return null;
        }
        error = null;
        string realRoot = RealPath(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(baseDirectory, relative));
        if (!IsInside(realRoot, RealPath(full)))
        {
            error = "leads outside the catalogue's folder";
            return null;
        }
        return full;
    }

    /// <summary>
    /// <see cref="Resolve"/> for a name relative to the root folder itself, given the folder's full path and its
    /// real path (<see cref="RealPath"/>): only the name's own parts are looked up, for the many names of a catalogue.
    /// </summary>
    internal static string? ResolveInRoot(string root, string realRoot, string relative, out string? error)
    {
        if (Refusal(relative) is { } refusal)
        {
            error = refusal;
            return null;
        }
        error = null;
        if (!IsInside(realRoot, RealPath(realRoot, relative.Split('/'))))
        {
            error = "leads outside the catalogue's folder";
            return null;
        }
        return Path.GetFullPath(Path.Combine(root, relative));
    }

    private static string? Refusal(string relative)
    {
        if (relative.Length == 0)
            return "must not be empty";
        if (Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0'))
            return "must be a path relative to the catalogue's folder, with / between folders";
        if (relative.Split('/').Any(p => p is ".." or ""))
            return "must stay inside the catalogue's folder (no \"..\" and no empty parts)";
        return null;
    }

    private static bool IsInside(string root, string path)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link along it followed (the part that does not exist yet is kept as written).</summary>
    public static string RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "/";
        return RealPath(root, fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The real path of <paramref name="parts"/> below <paramref name="start"/>, a real path already.</summary>
    private static string RealPath(string start, string[] parts)
    {
        var root = Path.GetPathRoot(start) ?? "/";
        var pending = new Stack<string>(parts.Reverse());
        string current = start;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is { } target)
            {
                if (++links > 40)
                    return next;
                string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                resolved = Path.GetFullPath(resolved);
                var rest = pending.ToArray();
                pending.Clear();
                var resolvedRoot = Path.GetPathRoot(resolved) ?? "/";
                foreach (var p in rest.Reverse())
                    pending.Push(p);
                foreach (var p in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                    pending.Push(p);
                current = resolvedRoot;
                continue;
            }
            current = next;
        }
        return current;
    }
}
