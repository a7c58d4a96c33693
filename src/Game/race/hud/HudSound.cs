using Engine;
using Game.Core;
using Game.Race.Sound;

namespace Game.Race.Hud;

/// <summary>The UI sounds the race HUD plays, by sound id (the values of <see cref="UIType"/>).</summary>
public enum HudUISound
{
    Count_3 = UIType.Count_3,
    Count_2 = UIType.Count_2,
    Count_1 = UIType.Count_1,
    Count_Start = UIType.Count_Start,
    LapCount = UIType.LapCount,
    FinalLab = UIType.FinalLab,
    AttackWarning = UIType.AttackWarning,
    Noti = UIType.Noti,
    ItemAcquisitionFinished = UIType.ItemAcquisitionFinished,
    NitroGet1 = UIType.NitroGet1,
    NitroGet2 = UIType.NitroGet2,
    NitroGet3 = UIType.NitroGet3,
    MissileTarget = UIType.MissileTarget,
    AbilityActive = UIType.AbilityActive,
}

/// <summary>
/// The race HUD's door to the interface sounds, by its own sound names: plays go through <see cref="UISound"/> (the one
/// entry, which reports them), preloads and stops to the sound manager of the scene (nothing without one). The recent
/// stops and the sounds loaded are recorded (bounded: a long session keeps the last <see cref="HistoryLength"/> stops,
/// and each loaded sound once; a stopped source is held weakly). Main thread only.
/// </summary>
public static class HudSound
{
    private sealed class State
    {
        // The record of stops keeps weak references made once: a stop (a nitro charge's or an aim's sound ended
        // mid-race) points the next unused one, or the oldest kept once the record is full, at its source, and makes nothing.
        public readonly RecentList<WeakReference<AudioSource?>> Stopped = new(HistoryLength);
        public readonly WeakReference<AudioSource?>[] StopSlots = MakeStopSlots();
        public readonly List<HudUISound> Loaded = [];
        public float BGMPitch = 1f;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>How many of the latest plays and stops are kept.</summary>
    public const int HistoryLength = 64;

    /// <summary>
    /// The latest audio sources the HUD stopped that are still about, oldest first (diagnostics and tests). The record
    /// holds them weakly: a stopped source goes back to the sound manager's pool, which lends it to later sounds and
    /// hangs it under what they play on (a lobby car, the lobby world), and a strong record kept that whole tree alive
    /// after its scene was destroyed.
    /// </summary>
    public static IReadOnlyList<AudioSource> Stopped
    {
        get
        {
            var stopped = S.Stopped;
            var live = new List<AudioSource>(stopped.Count);
            foreach (var weak in stopped)
            {
                if (weak.TryGetTarget(out var source)) live.Add(source);
            }
            return live;
        }
    }

    private static WeakReference<AudioSource?>[] MakeStopSlots()
    {
        var slots = new WeakReference<AudioSource?>[HistoryLength];
        for (int i = 0; i < slots.Length; i++) slots[i] = new WeakReference<AudioSource?>(null);
        return slots;
    }

    private static void RecordStop(AudioSource source)
    {
        var s = S;
        var stopped = s.Stopped;
        var slot = stopped.Count == stopped.Capacity ? stopped[0] : s.StopSlots[stopped.Count];
        slot.SetTarget(source);
        stopped.Add(slot);
    }

    /// <summary>Each sound the HUD asked to load, once, in the order of its first load.</summary>
    public static List<HudUISound> Loaded => S.Loaded;

    public static void LoadUISound(HudUISound sound)
    {
        var loaded = S.Loaded;
        if (!loaded.Contains(sound)) loaded.Add(sound);
        SoundManager.GetInstance?.LoadUISound((UIType)sound);
    }

    /// <summary>The background music pitch the HUD last set (1 until it sets one).</summary>
    public static float BGMPitch { get => S.BGMPitch; private set => S.BGMPitch = value; }

    public static void ChangeBGMPitch(float pitch)
    {
        BGMPitch = pitch;
        SoundManager.GetInstance?.ChangeBGMPitch(pitch);
    }

    public static void PlayUISound(HudUISound sound, bool forcePlay = false) => UISound.Play((UIType)sound, null, forcePlay);

    /// <summary>Plays a sound and hands its audio source to <paramref name="onSource"/> when it is ready (none without a sound manager).</summary>
    public static void PlayUISound(HudUISound sound, Action<AudioSource?> onSource) => UISound.PlayWithSource((UIType)sound, onSource);

    /// <summary>Stops a sound the HUD holds.</summary>
    public static void StopSound(AudioSource source)
    {
        RecordStop(source);
        if (SoundManager.GetInstance is { } manager) manager.StopSound(source);
        else if (EngineObject.Exists(source)) source.Stop();
    }
}
