namespace Game.App;

/// <summary>
/// Asset addresses: parts joined with "/" and doubled slashes collapsed. Stand-in for the addressable asset loader:
/// only its path rule.
/// </summary>
public static class AddressableAssetLoader
{
    public static string CombinePath(params string?[] parts)
    {
        var joined = string.Join("/", parts.Where(p => !string.IsNullOrEmpty(p)));
        while (joined.Contains("//", StringComparison.Ordinal)) joined = joined.Replace("//", "/", StringComparison.Ordinal);
        return joined;
    }
}
