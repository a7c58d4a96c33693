namespace Game.Race.Hud;

/// <summary>The UI sounds the race HUD plays, by sound id.</summary>
public enum HudUISound
{
    Count_3 = 3,
    Count_2 = 4,
    Count_1 = 5,
    Count_Start = 6,
    AttackWarning = 9,
    Noti = 15,
    ItemAcquisitionFinished = 40,
    NitroGet1 = 41,
    NitroGet2 = 42,
    NitroGet3 = 43,
}

/// <summary>
/// The race HUD's door to the UI sounds: preload and play by id. Stand-in until the sound service takes it: it
/// forwards to the installed handlers and counts plays. Main thread only.
/// </summary>
public static class HudSound
{
    static HudSound() => Engine.StaticServices.Register(() => { PlayHandler = null; LoadHandler = null; Played.Clear(); Loaded.Clear(); });

    public static Action<HudUISound, bool>? PlayHandler { get; set; }
    public static Action<HudUISound>? LoadHandler { get; set; }

    /// <summary>Every play, in order.</summary>
    public static List<HudUISound> Played { get; } = [];

    public static List<HudUISound> Loaded { get; } = [];

    public static void LoadUISound(HudUISound sound)
    {
        Loaded.Add(sound);
        LoadHandler?.Invoke(sound);
    }

    public static void PlayUISound(HudUISound sound, bool forcePlay = false)
    {
        Played.Add(sound);
        PlayHandler?.Invoke(sound, forcePlay);
    }
}
