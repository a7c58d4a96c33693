/*
 * Carries one manifest entry as plain settable data without validation; Dependencies stays null
 * until set, unlike the strings.
 */
namespace Game.App;

/// <summary>One bundle of a bundle manifest.</summary>
public sealed class BundleManifestItem
{
    public string FileName { get; set; } = string.Empty;

    public uint Crc { get; set; }

    public string Hash { get; set; } = string.Empty;

    public string[]? Dependencies { get; set; }

    public int Size { get; set; }
}
