namespace Game.Core;

/// <summary>
/// Localised texts as the core helpers need them. The localisation service installs its lookup in
/// <see cref="TryLookup"/>; without one every key is shown as itself.
/// </summary>
public static class Localization
{
    /// <summary>Looks a key up: true with the text, false when the key has none.</summary>
    public delegate bool Lookup(string key, out string text);

    public static Lookup? TryLookup { get; set; }

    /// <summary>The text of <paramref name="key"/>, or the key itself when there is none.</summary>
    public static string Text(string key) => TryText(key, out var text) ? text : key;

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
}
