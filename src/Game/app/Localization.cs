namespace Game.App;

/// <summary>
/// Localised texts as the core helpers need them. The localisation service installs its lookup in
/// <see cref="TryLookup"/>; without one every key is shown as itself. As on the service, the two characters
/// backslash and n in a shown text (a key without a text included) become a line break.
/// </summary>
public static class Localization
{
    /// <summary>Looks a key up: true with the text, false when the key has none.</summary>
    public delegate bool Lookup(string key, out string text);

    // The lookup the runtime's localisation service installed.
    private sealed class State
    {
        public Lookup? TryLookup;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static Lookup? TryLookup { get => S.TryLookup; set => S.TryLookup = value; }

    /// <summary>The text of <paramref name="key"/>, or the key itself when there is none; empty for no key.</summary>
    public static string Text(string key)
    {
        if (key is null) return string.Empty;
        return TryText(key, out var text) ? text : LineBreaks(key);
    }

    /// <summary>True with the text when the key has one; false with the key unchanged otherwise.</summary>
    public static bool TryText(string key, out string text)
    {
        var lookup = TryLookup;
        if (lookup != null && lookup(key, out var found))
        {
            text = found;
            return true;
        }
        text = key;
        return false;
    }

    /// <summary>
    /// The text of <paramref name="key"/> for a count: the key's "_One" text for exactly one where there is one ("Opens
    /// after 1 race"), else the key's own ("Opens after 3 races").
    /// </summary>
    public static string Count(string key, long count) => count == 1 && TryText(key + "_One", out var one) ? one : Text(key);

    private static string LineBreaks(string text) =>
        text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;
}
