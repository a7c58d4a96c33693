namespace LocalServer.Wire;

/// <summary>About what the texts of a kept record take in memory, for the logs that bound what they keep by weight.</summary>
public static class RecordWeight
{
    /// <summary>A text: two bytes a character and the object around them.</summary>
    public static long Of(string? text) => text is null ? 0 : 24 + 2L * text.Length;

    /// <summary>The names and values of a table of texts.</summary>
    public static long Of(IReadOnlyDictionary<string, string> table)
    {
        long bytes = 48;
        foreach (var (name, value) in table) bytes += 16 + Of(name) + Of(value);
        return bytes;
    }
}
