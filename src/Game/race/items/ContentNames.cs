using System.Buffers;

namespace Game.Race.Items;

/// <summary>
/// Checks resource paths and names that come from tables, data assets or the server before they are loaded: a path
/// stays relative and inside the content (no "..", no rooted path, no drive), a name is one plain file name.
/// </summary>
public static class ContentNames
{
    private static readonly SearchValues<char> NameBreakers = SearchValues.Create("/\\:\0");

    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.AsSpan().IndexOfAny(NameBreakers) < 0;

    public static bool IsSafePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (path.Contains('\0') || path.Contains(':') || path[0] is '/' or '\\') return false;
        // Each piece between separators, read in place.
        var rest = path.AsSpan();
        while (true)
        {
            int cut = rest.IndexOfAny('/', '\\');
            var part = cut < 0 ? rest : rest[..cut];
            if (part.SequenceEqual("..")) return false;
            if (cut < 0) return true;
            rest = rest[(cut + 1)..];
        }
    }

    public static bool IsSafe(string? path, string? name) => IsSafePath(path) && IsSafeName(name);
}
