using System.Text.RegularExpressions;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK configuration asset ("ZunSDK/ZunConfig"): one record per deployment stage and the name of the active one.
/// A stage is found by name ignoring letter case. A stage whose client id is no plain file name is refused when it is
/// chosen: the id names the SDK's files on the device.
/// </summary>
public sealed partial class ZunConfigSO
{
    public const string FILE_PATH_CONFIG_SO = "ZunSDK/ZunConfig";

    /// <summary>The text start-up reports when the asset is missing.</summary>
    public const string MissingAssetMessage = "'ZunConfig.asset' isn't found in the Project/Assets/Resources/ZunSDK directory";

    private sealed class State
    {
        public ZunConfigSO? ConfigSo;
        public string? BaseUrlOverride;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>
    /// The services' base address every chosen stage takes in place of its own, when set (a run whose local
    /// services took a free port says so here before the SDK starts).
    /// </summary>
    public static string? BaseUrlOverride { get => S.BaseUrlOverride; set => S.BaseUrlOverride = value; }

    /// <summary>Makes <paramref name="asset"/> the loaded asset (tests give the SDK their own stages; none: load again).</summary>
    internal static void UseForTests(ZunConfigSO? asset) => S.ConfigSo = asset;

    public string activeStage = string.Empty;
    public List<ZunConfig> stages = [];

    /// <summary>The asset once an asynchronous load completed (null before, and when that load found none).</summary>
    internal static ZunConfigSO? Cached => S.ConfigSo;

    /// <summary>The stage named like <see cref="activeStage"/>; throws when there is none or its client id is refused.</summary>
    public ZunConfig ActiveConfig => GetConfigByStage(activeStage);

    /// <summary>The first stage named <paramref name="stage"/> (ordinal, ignoring case); throws when there is none or its client id is refused.</summary>
    public ZunConfig GetConfigByStage(string stage)
    {
        ZunConfig? found = null;
        foreach (var s in stages ?? [])
        {
            if (s is not null && string.Equals(s.Stage, stage, StringComparison.OrdinalIgnoreCase))
            {
                found = s;
                break;
            }
        }
        if (found is null) throw new InvalidOperationException($"The SDK configuration has no stage named '{stage}'.");
        if (!IsPlainFileName(found.ClientId))
            throw new InvalidOperationException($"The client id of the SDK stage '{found.Stage}' is not a plain file name (letters, digits, '.', '_' and '-').");
        if (BaseUrlOverride is { Length: > 0 } baseUrl) found.BaseUrl = baseUrl;
        return found;
    }

    /// <summary>
    /// True for an empty client id (start-up reports a missing one) and for a plain file name: up to 64 letters, digits,
    /// '.', '_' and '-', starting with a letter or digit.
    /// </summary>
    public static bool IsPlainFileName(string? clientId) => string.IsNullOrEmpty(clientId) || PlainName().IsMatch(clientId);

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$")]
    private static partial Regex PlainName();

    /// <summary>The cached asset when an asynchronous load completed; else a fresh synchronous load (not cached here). Null when missing.</summary>
    public static ZunConfigSO? LoadFromFile() => S.ConfigSo ?? ResUtil.LoadScriptableObject<ZunConfigSO>(FILE_PATH_CONFIG_SO);

    /// <summary>
    /// Calls back with the cached asset at once; otherwise loads it asynchronously on the SDK's routine runner (which
    /// makes the SDK host when needed), caches the result (which may be null) and calls back with it.
    /// </summary>
    public static void LoadFromFileAsync(Action<ZunConfigSO?>? callback)
    {
        var state = S;
        if (state.ConfigSo is { } cached)
        {
            callback?.Invoke(cached);
            return;
        }
        ZunSDK.GetCoroutineRunner().Run(ResUtil.LoadScriptableObject<ZunConfigSO>(FILE_PATH_CONFIG_SO, loaded =>
        {
            state.ConfigSo = loaded;
            callback?.Invoke(loaded);
        }));
    }

    public static ZunConfig GetConfigFromFileByStage(string stage) => Require(LoadFromFile()).GetConfigByStage(stage);

    public static ZunConfig GetActiveConfigFromFile() => Require(LoadFromFile()).ActiveConfig;

    private static ZunConfigSO Require(ZunConfigSO? asset) => asset ?? throw new InvalidOperationException(MissingAssetMessage);
}
