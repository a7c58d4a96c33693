using System.Globalization;
using System.Text.Json;
using Game.PublisherSdk.Core.Models;

namespace Game.App;

/// <summary>
/// The game's start-up settings from the publisher's remote settings: where the downloadable asset bundles live.
/// Before the remote settings arrive (and whenever they name no version above 0) the bundle path is the packaged
/// folder followed by "/AssetBundles". Main thread.
/// </summary>
public sealed class ZunInitializeInformation
{
    public const string AssetBundleUrlKey = "AssetBundleURL";
    public const string AssetBundleVersionKey = "AssetBundleVersion";

    /// <summary>The setting of the default content-network base address used when the remote settings name none.</summary>
    public const string DefaultBaseAddressKey = "Zun.DefaultAssetBundleURL";

    /// <summary>The default content-network base address (an absolute address ending with "/").</summary>
    public const string DefaultBaseAddress = "https://127.0.0.1/";

    public ZunInitializeInformation() => Initialize(null);

    /// <summary>Base address of the downloadable bundles; empty when not configured (null for a value of another type).</summary>
    public string? AssetBundleURL { get; private set; } = string.Empty;

    /// <summary>Version folder of the bundles; 0: the bundles packaged with the application.</summary>
    public long AssetBundleVersion { get; private set; }

    /// <summary>Where the asset loader looks for bundles.</summary>
    public string AssetBundlePath { get; private set; } = string.Empty;

    public bool IsLocalAssetBuncles => AssetBundleVersion == 0;

    public bool IsEnabledAddressable() => true;

    /// <summary>Recomputes the three members from a remote settings record (none: the local defaults).</summary>
    public void Initialize(PublicDCSInfo? info)
    {
        if (info?.Value is not { } values)
        {
            AssetBundleURL = string.Empty;
            AssetBundleVersion = 0;
        }
        else
        {
            AssetBundleURL = values.TryGetValue(AssetBundleUrlKey, out var url) ? AsText(url) : string.Empty;
            if (values.TryGetValue(AssetBundleVersionKey, out var version) && TryInt64(version, out var v))
            {
                AssetBundleVersion = v;
                if (v > 0)
                {
                    var baseAddress = string.IsNullOrEmpty(AssetBundleURL) ? DefaultBase() : AssetBundleURL;
                    AssetBundlePath = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", baseAddress, "AssetBundles/Android/", v);
                    return;
                }
            }
            else AssetBundleVersion = 0;
        }
        AssetBundlePath = ResourceConfig.DataPath + "/AssetBundles";
    }

    private static string DefaultBase()
    {
        var configured = Engine.Settings.GetString(DefaultBaseAddressKey, DefaultBaseAddress);
        return Uri.TryCreate(configured, UriKind.Absolute, out _) && configured.EndsWith('/') ? configured : DefaultBaseAddress;
    }

    /// <summary>A text value as it stands; a value of another type counts as none.</summary>
    private static string? AsText(object? value) => value switch
    {
        string text => text,
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
        _ => null,
    };

    private static bool TryInt64(object? value, out long v)
    {
        switch (value)
        {
            case JsonElement { ValueKind: JsonValueKind.Number } e when e.TryGetInt64(out v): return true;
            case long l: v = l; return true;
            case int i: v = i; return true;
            case short s: v = s; return true;
            default: v = 0; return false;
        }
    }
}
