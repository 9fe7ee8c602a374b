namespace Tintabloom.Content.Tree;

/// <summary>Where a path really leads once every symbolic link on the way (directories included) is followed.</summary>
public static class RealPath
{
    // Like the kernel's own limit, so a loop of links ends in a refusal instead of a hang.
    private const int MAX_LINKS = 40;

    /// <summary>The path with every link resolved, or null when a link is broken or the chain is too long.</summary>
    public static string? Of(string path)
    {
        var pending = Path.GetFullPath(path);
        for (var links = 0; links <= MAX_LINKS; links++)
        {
            var restart = false;
            var parts = pending.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = Path.GetPathRoot(pending) ?? Path.DirectorySeparatorChar.ToString();
            for (var i = 0; i < parts.Length; i++)
            {
                var next = Path.Combine(current, parts[i]);
                FileSystemInfo info = new FileInfo(next);
                string? target;
                try { target = info.LinkTarget; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
                if (target is null)
                {
                    current = next;
                    continue;
                }
                // Resolve one link and start again on the result, whose own parents may be links too.
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                pending = Path.GetFullPath(Path.Combine(new[] { resolved }.Concat(parts.Skip(i + 1)).ToArray()));
                restart = true;
                break;
            }
            if (!restart) return current;
        }
        return null;
    }

    /// <summary>True when <paramref name="path"/> really lies under <paramref name="root"/> (both resolved).</summary>
    public static bool IsUnder(string root, string path)
    {
        var realRoot = Of(root);
        var real = Of(path);
        if (realRoot is null || real is null) return false;
        var withSep = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(withSep, StringComparison.Ordinal);
    }
}
