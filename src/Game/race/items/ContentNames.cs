namespace Game.Race.Items;

/// <summary>
/// Checks resource paths and names that come from tables, data assets or the server before they are loaded: a path
/// stays relative and inside the content (no "..", no rooted path, no drive), a name is one plain file name.
/// </summary>
public static class ContentNames
{
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    public static bool IsSafePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (path.Contains('\0') || path.Contains(':') || path[0] is '/' or '\\') return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    public static bool IsSafe(string? path, string? name) => IsSafePath(path) && IsSafeName(name);
}
