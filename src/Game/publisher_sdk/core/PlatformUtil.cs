using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's platform predicates. They answer for one <see cref="PlatformProfile"/>: the phone one, the profile the
/// SDK is built for, unless the run's command line ("--sdk-platform"), the developer setting or a test chose another
/// before the SDK started; <see cref="Fix"/> (called at SDK start) freezes it, so no
/// code path changes platform while the SDK runs.
/// </summary>
public static class PlatformUtil
{
    private sealed class State
    {
        public PlatformProfile Profile = PlatformProfile.Phone;
        public bool Fixed;
        public bool ChosenForRun;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The profile the predicates answer for.</summary>
    public static PlatformProfile Profile => S.Profile;

    /// <summary>True once <see cref="Fix"/> ran: <see cref="SetProfile"/> is refused from then on.</summary>
    public static bool IsFixed => S.Fixed;

    /// <summary>Chooses the profile; false (and a warning, nothing changed) once the SDK has started.</summary>
    public static bool SetProfile(PlatformProfile profile)
    {
        var s = S;
        if (s.Fixed)
        {
            if (profile != s.Profile) Log.Warning($"[ZUN] The SDK platform stays {s.Profile}: it is chosen before the SDK starts.");
            return profile == s.Profile;
        }
        s.Profile = profile;
        return true;
    }

    /// <summary>
    /// Reads a profile name as the developer setting gives it ("phone", "desktop", "console", any letter case); false
    /// for anything else.
    /// </summary>
    public static bool TryParseProfile(string? text, out PlatformProfile profile) =>
        Enum.TryParse(text?.Trim(), ignoreCase: true, out profile) && Enum.IsDefined(profile) && !int.TryParse(text, out _);

    /// <summary>The settings key of the developer setting that chooses the profile ("phone", "desktop" or "console").</summary>
    public const string ProfileSettingKey = "Sdk.Platform";

    /// <summary>
    /// Takes the profile from the developer setting when one is stored (the SDK's start-up calls it before
    /// <see cref="Fix"/>); a value that names no profile is reported and changes nothing.
    /// </summary>
    public static void UseDeveloperSetting()
    {
        if (S.ChosenForRun) return;
        var text = Settings.GetString(ProfileSettingKey, string.Empty);
        if (string.IsNullOrWhiteSpace(text)) return;
        if (TryParseProfile(text, out var profile)) SetProfile(profile);
        else Log.Warning($"[ZUN] The setting {ProfileSettingKey} = '{text}' names no SDK platform (phone, desktop, console); the SDK stays {S.Profile}.");
    }

    /// <summary>
    /// The profile the run's command line names (the desktop's "--sdk-platform"): chosen now and kept over the
    /// developer setting when the SDK starts.
    /// </summary>
    public static bool ChooseForRun(PlatformProfile profile)
    {
        if (!SetProfile(profile)) return false;
        S.ChosenForRun = true;
        return true;
    }

    /// <summary>Freezes the profile (the SDK's start-up calls it).</summary>
    public static void Fix() => S.Fixed = true;

    private static bool Phone => S.Profile == PlatformProfile.Phone;
    private static bool Desktop => S.Profile == PlatformProfile.Desktop;
    private static bool Console => S.Profile == PlatformProfile.Console;

    public static bool IsMobile => Phone;
    public static bool IsMobileNotEditor => Phone;
    public static bool IsAndroid => Phone;
    public static bool IsAndroidOrEditor => Phone;
    public static bool IsIOS => false;
    public static bool IsIOSorEditor => false;
    public static bool IsPc => Desktop;
    public static bool IsPcNotEditor => Desktop;

    /// <summary>A desktop profile on a Windows machine.</summary>
    public static bool IsWindow => Desktop && OperatingSystem.IsWindows();

    /// <summary>A desktop profile on a Mac.</summary>
    public static bool IsMac => Desktop && OperatingSystem.IsMacOS();

    public static bool IsConsole => Console;
    public static bool IsConsoleOrEditor => Console;

    /// <summary>True when the environment variable "SteamDeck" is "1".</summary>
    public static bool IsSteamDeck => Environment.GetEnvironmentVariable("SteamDeck") == "1";
}
