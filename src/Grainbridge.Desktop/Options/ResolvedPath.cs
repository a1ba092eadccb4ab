namespace Grainbridge.Desktop.Options;

/// <summary>
/// A path with every symbolic link on it followed, as the system follows them when the file is opened:
/// a link's target replaces it, and ".." after a link goes up from where the link led. The part of the
/// path that does not exist yet is kept as written.
/// </summary>
public static class ResolvedPath
{
    /// <summary>As the system's own limit: a longer chain is a loop, which opening would refuse anyway.</summary>
    private const int MaxLinks = 40;

    public static string Of(string path)
    {
        string absolute = Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path);
        string current = Path.GetPathRoot(absolute)!;
        var pending = new Stack<string>();
        PushParts(pending, absolute);
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Join(current, part);
            if (links < MaxLinks && new FileInfo(next).LinkTarget is string target)
            {
                links++;
                if (Path.IsPathRooted(target))
                {
                    current = Path.GetPathRoot(target)!;
                }

                PushParts(pending, target);
                continue;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Puts the parts of <paramref name="path"/> (its root aside) on top, the first one uppermost.</summary>
    private static void PushParts(Stack<string> pending, string path)
    {
        string relative = path[(Path.GetPathRoot(path)?.Length ?? 0)..];
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
