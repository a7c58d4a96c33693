namespace Game.App;

/// <summary>
/// The game options as the core services read them. The options service installs its reader in <see
/// cref="IntValueSource"/>; without one, vibration reads as on (1) and other int options as 0. Float options (the
/// volumes) are kept in the engine settings store under "GameOption_" followed by the option's number. Stand-in for
/// the game options service.
/// </summary>
public static class GameOptionController
{
    static GameOptionController() => Engine.StaticServices.Register(() => IntValueSource = null);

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

    public static Func<OptionType, int>? IntValueSource { get; set; }

    /// <summary>The settings key of an option: "GameOption_" and the option's number.</summary>
    public static string OptionKey(OptionType type) => "GameOption_" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True when a value is stored for the option.</summary>
    public static bool HasValue(OptionType type) => Engine.Settings.HasKey(OptionKey(type));

    /// <summary>The stored float option, or <paramref name="defaultValue"/> when none is stored or it is not a number.</summary>
    public static float GetFloatValue(OptionType type, float defaultValue)
    {
        if (!HasValue(type)) return defaultValue;
        var v = Engine.Settings.GetFloat(OptionKey(type), defaultValue);
        return float.IsFinite(v) ? v : defaultValue;
    }

    /// <summary>Stores a float option (only the value; nothing is applied again).</summary>
    public static void SetFloatValue(OptionType type, float value) => Engine.Settings.SetFloat(OptionKey(type), value);

    public static int GetIntValue(OptionType type)
    {
        var source = IntValueSource;
        if (source != null) return source(type);
        return type == OptionType.Vibration ? 1 : 0;
    }
}
