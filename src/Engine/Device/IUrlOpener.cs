namespace Engine;

/// <summary>Opens links in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or failed (logged).</summary>
    bool Open(string url);
}
