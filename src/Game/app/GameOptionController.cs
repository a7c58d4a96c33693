using System.Globalization;
using System.Text;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Protocol.Packet;
using Game.PublisherSdk;
using Game.Race.Sound;

namespace Game.App;

/// <summary>
/// The player's options (graphics level, push notifications, control scheme, drift and driving assistance,
/// vibration, friend invites, sound and voice volumes): kept in the engine settings store under "GameOption_"
/// followed by the option's name, cached in memory after <see cref="Initialize"/>, and applied to the service each
/// governs. A stored value is clamped to its option's range when it is read, so a damaged settings file never
/// reaches a service; a value set by the game is stored and applied as it is. It also owns the HUD layout presets (<see cref="HudCustomizingValues"/>). One set of options
/// exists per process; the game manager initialises it once. Main thread only (the key builder is shared).
/// </summary>
public static partial class GameOptionController
{
    public const string KEY_PREFIX = "GameOption_";
    public const int INT_VALUE_START = 0;
    public const int FLOAT_VALUE_START = 100;
    public const int STRING_VALUE_START = 200;

    /// <summary>Option types, banded by value kind: below 100 int, 100 to 199 float, from 200 text.</summary>
    public enum OptionType
    {
        INT_VALUE = 0,
        Language = 1,
        GraphicLevel = 2,
        PushPermission = 3,
        PushNotifications = 4,
        NightPushNotifications = 5,
        Controller = 6,
        DriftType = 7,
        DrivingAssistance = 8,
        Vibration = 9,
        AllowFriendInvites = 10,
        FLOAT_VALUE = 100,
        MasterVolume = 101,
        BGMVolume = 102,
        FXVolume = 103,
        AmbientVolume = 104,
        VoiceVolume = 105,
        UIVolume = 106,
        NarratorVolume = 107,
        MicVolume = 108,
        SpeakerVolume = 109,
        STRING_VALUE = 200,
        MAX = 201,
    }

    private static readonly StringBuilder KeyBuilder = new(48);

    // The options of one runtime: the defaults, the cached values, the presets and the session's held values.
    private sealed class State
    {
        public DefaultOptionValues? Defaults;
        public readonly OptionValues Cache = new();
        public HudCustomizingDataManager? HudCustomizing;
        public readonly Dictionary<OptionType, int> SessionValues = [];
        public bool IsInitialized;
    }

    private static State S => RuntimeServices.Of<State>();

    private static OptionValues Cache => S.Cache;

    private static Dictionary<OptionType, int> SessionValues => S.SessionValues;

    /// <summary>Stands in for the settings store as the integer options' values (a test's); none set reads the store.</summary>
    internal static readonly Engine.RuntimeSeam<Func<OptionType, int>> IntValueSource = new("the integer options' values");

    /// <summary>
    /// Uses <paramref name="value"/> for an integer option this session without storing it (a command line's
    /// choice, such as driving assistance for a scripted run); the player's own change of the option takes over.
    /// </summary>
    public static void HoldForSession(OptionType type, int value) => SessionValues[type] = ClampInt(type, value);

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>The HUD layout presets; made and loaded by <see cref="Initialize"/> (or on first use).</summary>
    public static HudCustomizingDataManager HudCustomizingValues => S.HudCustomizing ??= CreatePresets();

    private static HudCustomizingDataManager CreatePresets()
    {
        var presets = new HudCustomizingDataManager();
        presets.LoadDatas();
        return presets;
    }

    private static DefaultOptionValues Defaults => S.Defaults ??= new DefaultOptionValues();

    /// <summary>Builds the defaults and the cache, preloads every option and loads the HUD presets. Applies nothing.</summary>
    public static void Initialize()
    {
        var s = S;
        s.Defaults = new DefaultOptionValues();
        s.Cache.Clear();
        foreach (var type in Enum.GetValues<OptionType>())
        {
            var v = (int)type;
            if (v is INT_VALUE_START or FLOAT_VALUE_START or STRING_VALUE_START or (int)OptionType.MAX) continue;
            if (type.StringType()) s.Cache.SetValue(type, GetStringValue(type));
            else if (type.FloatType()) s.Cache.SetValue(type, GetFloatValue(type));
            else s.Cache.SetValue(type, GetIntValue(type));
        }
        s.HudCustomizing = CreatePresets();
        s.IsInitialized = true;
    }

    /// <summary>The store key: "GameOption_" and the option's enumerator name.</summary>
    public static string GetKey(OptionType type)
    {
        KeyBuilder.Clear();
        KeyBuilder.Append(KEY_PREFIX).Append(type.ToString());
        return KeyBuilder.ToString();
    }

    /// <summary>True when a value is stored for the option.</summary>
    public static bool HasValue(OptionType type) => Settings.HasKey(GetKey(type));

    /// <summary>The lowest and highest value an integer option may take.</summary>
    public static (int Min, int Max) IntRange(OptionType type) => type switch
    {
        OptionType.GraphicLevel => ((int)QualityLevel.Low, (int)QualityLevel.High),
        OptionType.Controller => (0, 5),
        OptionType.Language => (0, int.MaxValue),
        _ => (0, 1),
    };

    public static int ClampInt(OptionType type, int value)
    {
        var (min, max) = IntRange(type);
        return Math.Clamp(value, min, max);
    }

    /// <summary>Volumes lie in 0 to 1; a value that is not a number reads as the default.</summary>
    public static float ClampFloat(OptionType type, float value) =>
        float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Defaults.GetDefaultFloatValue(type);

    // ---- reading ------------------------------------------------------------------------------------------------

    public static int GetIntValue(OptionType type)
    {
        if (IntValueSource.Current is { } source) return source(type);
        if (SessionValues.TryGetValue(type, out var held)) return held;
        switch (type)
        {
            case OptionType.PushPermission:
                return PlatformPermissions.IsGranted(PlatformPermissions.PostNotifications) ? 1 : 0;
            case OptionType.PushNotifications:
                return ZunManager.Sdk.IsInitialized && GetIntValue(OptionType.PushPermission) == 1 && ZunManager.Sdk.GetPushStatus() ? 1 : 0;
            case OptionType.NightPushNotifications:
                return ZunManager.Sdk.IsInitialized && GetIntValue(OptionType.PushPermission) == 1 && ZunManager.Sdk.GetNightPushStatus() ? 1 : 0;
            case OptionType.AllowFriendInvites:
                return UserData.Instance.Friend.rejectRequsting ? 0 : 1;
        }
        if (Cache.TryGetValue(type, out int cached)) return cached;
        var key = GetKey(type);
        return ClampInt(type, Settings.HasKey(key) ? StoredInt(type, key) : Defaults.GetDefaultIntValue(type));
    }

    /// <summary>The stored integer; a value stored as another kind (a hand-edited file) is logged and reads as the default.</summary>
    private static int StoredInt(OptionType type, string key)
    {
        var value = Settings.GetInt(key, int.MinValue);
        if (value != int.MinValue || Settings.GetInt(key, int.MaxValue) != int.MaxValue) return value;
        var fallback = Defaults.GetDefaultIntValue(type);
        Log.Warning($"[Options] {key} is not stored as a whole number; the default {fallback} is used.");
        return fallback;
    }

    /// <summary>The stored float; a value that is not a number (or stored as another kind) is logged and reads as the default.</summary>
    private static float StoredFloat(OptionType type, string key)
    {
        var value = Settings.GetFloat(key, float.NaN);
        if (float.IsFinite(value)) return value;
        var fallback = Defaults.GetDefaultFloatValue(type);
        Log.Warning($"[Options] {key} does not hold a usable number; the default {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    public static float GetFloatValue(OptionType type)
    {
        if (Cache.TryGetValue(type, out float cached)) return cached;
        var key = GetKey(type);
        return ClampFloat(type, Settings.HasKey(key) ? StoredFloat(type, key) : Defaults.GetDefaultFloatValue(type));
    }

    /// <summary>The float option, or <paramref name="defaultValue"/> when none is stored or cached.</summary>
    public static float GetFloatValue(OptionType type, float defaultValue)
    {
        if (Cache.TryGetValue(type, out float cached)) return cached;
        var key = GetKey(type);
        return Settings.HasKey(key) ? ClampFloat(type, Settings.GetFloat(key, defaultValue)) : defaultValue;
    }

    public static string GetStringValue(OptionType type)
    {
        if (Cache.TryGetValue(type, out string? cached)) return cached ?? string.Empty;
        var key = GetKey(type);
        return Settings.HasKey(key) ? Settings.GetString(key) : Defaults.GetDefaultStringValue(type);
    }

    // ---- writing ------------------------------------------------------------------------------------------------

    /// <summary>Stores and caches an integer option; applies it when asked, without a completion.</summary>
    public static void SetIntValue(OptionType type, int value, bool applyOption)
    {
        SessionValues.Remove(type);
        Settings.SetInt(GetKey(type), value);
        Cache.SetValue(type, value);
        if (applyOption) ApplyIntValue(type, value, null);
    }

    /// <summary>Stores and caches a float option; applies it when asked.</summary>
    public static void SetFloatValue(OptionType type, float value, bool applyOption)
    {
        Settings.SetFloat(GetKey(type), value);
        Cache.SetValue(type, value);
        if (applyOption) ApplyFloatValue(type, value);
    }

    /// <summary>Stores a float option without applying it (the sound service writes its volumes back through this).</summary>
    public static void SetFloatValue(OptionType type, float value) => SetFloatValue(type, value, false);

    public static void SetStringValue(OptionType type, string value, bool applyOption)
    {
        value ??= string.Empty;
        Settings.SetString(GetKey(type), value);
        Cache.SetValue(type, value);
    }

    /// <summary>
    /// Applies first and, once the apply has finished with result r, stores the requested value and calls back with
    /// r. When the apply never finishes (a push option while the SDK is not initialised) nothing is stored.
    /// </summary>
    public static void TrySetIntValue(OptionType type, int value, Action<int>? callback)
    {
        ApplyIntValue(type, value, result =>
        {
            SessionValues.Remove(type);
            Settings.SetInt(GetKey(type), value);
            Cache.SetValue(type, value);
            callback?.Invoke(result);
        });
    }

    /// <summary>Flushes the settings store to disk.</summary>
    public static void Save() => Settings.Save();

    // ---- applying -----------------------------------------------------------------------------------------------

    private static void ApplyIntValue(OptionType type, int value, Action<int>? completion)
    {
        switch (type)
        {
            case OptionType.GraphicLevel:
                GameManager.GetInstance?.GraphicController?.SetQualityLevel((QualityLevel)value);
                break;
            case OptionType.PushNotifications:
            case OptionType.NightPushNotifications:
                var sdk = ZunManager.Sdk;
                if (!sdk.IsInitialized) return;
                if (GetIntValue(OptionType.PushPermission) == 0)
                {
                    var requested = value;
                    sdk.RequestPushPermission(state => completion?.Invoke(!state.IsError && state.Value == Game.PublisherSdk.UI.Extensions.PermissionState.Granted && requested == 1 ? 1 : 0));
                    return;
                }
                if (type == OptionType.PushNotifications) sdk.SetPushStatus(value == 1, null);
                else sdk.SetNightPushStatus(value == 1, null);
                break;
            case OptionType.AllowFriendInvites:
                NetworkManager.GetInstance?.Request(new RequestFriendRejectChange { RejectState = value == 0 }, false);
                break;
        }
        completion?.Invoke(value);
    }

    private static void ApplyFloatValue(OptionType type, float value)
    {
        var v = (int)type;
        if (v is >= (int)OptionType.MasterVolume and <= (int)OptionType.NarratorVolume)
        {
            // The sound service stores the volume again itself (same value) and applies it.
            SoundManager.GetInstance?.SetVolume((SOUND_TYPE)(v - (int)OptionType.MasterVolume), value);
        }
        else if (type == OptionType.MicVolume) Game.Lobby.Social.VivoxManager.SetMicVolume(value);
        else if (type == OptionType.SpeakerVolume) Game.Lobby.Social.VivoxManager.SetChannelVolume(value);
    }

    /// <summary>Option values by type, one map per kind.</summary>
    public class OptionValues
    {
        private readonly Dictionary<OptionType, int> _ints = [];
        private readonly Dictionary<OptionType, float> _floats = [];
        private readonly Dictionary<OptionType, string> _strings = [];

        public void SetValue(OptionType type, int value) => _ints[type] = value;

        public void SetValue(OptionType type, float value) => _floats[type] = value;

        public void SetValue(OptionType type, string value) => _strings[type] = value;

        public bool TryGetValue(OptionType type, out int value) => _ints.TryGetValue(type, out value);

        public bool TryGetValue(OptionType type, out float value) => _floats.TryGetValue(type, out value);

        public bool TryGetValue(OptionType type, out string? value) => _strings.TryGetValue(type, out value);

        public bool HasValue(OptionType type) => _ints.ContainsKey(type) || _floats.ContainsKey(type) || _strings.ContainsKey(type);

        public void Clear()
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    /// <summary>The defaults: graphics level from the device's current quality, friend invites from the refusal flag.</summary>
    public sealed class DefaultOptionValues : OptionValues
    {
        public DefaultOptionValues()
        {
            SetValue(OptionType.Language, 0);
            SetValue(OptionType.GraphicLevel, (int)(GameManager.GetInstance?.GraphicController?.CurrentQualityLevel ?? (QualityLevel)GameManager.qualityLevel));
            SetValue(OptionType.PushPermission, 0);
            SetValue(OptionType.PushNotifications, 0);
            SetValue(OptionType.NightPushNotifications, 0);
            SetValue(OptionType.Controller, 0);
            SetValue(OptionType.DriftType, 1);
            SetValue(OptionType.DrivingAssistance, 0);
            SetValue(OptionType.Vibration, 1);
            SetValue(OptionType.AllowFriendInvites, UserData.Instance.Friend.rejectRequsting ? 0 : 1);
            for (var t = OptionType.MasterVolume; t <= OptionType.NarratorVolume; t++) SetValue(t, 1f);
            SetValue(OptionType.MicVolume, 0.5f);
            SetValue(OptionType.SpeakerVolume, 0.5f);
        }

        public int GetDefaultIntValue(OptionType type) => TryGetValue(type, out int v) ? v : 0;

        public float GetDefaultFloatValue(OptionType type) => TryGetValue(type, out float v) ? v : 0f;

        public string GetDefaultStringValue(OptionType type) => TryGetValue(type, out string? v) ? v ?? string.Empty : string.Empty;
    }
}
