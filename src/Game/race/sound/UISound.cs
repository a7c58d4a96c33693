using Engine;

namespace Game.Race.Sound;

/// <summary>
/// The one door to the interface sounds: every screen, popup and HUD asks here, the request is reported, and the
/// sound manager of the scene plays it (nothing without one). Main thread.
/// </summary>
public static class UISound
{
    /// <summary>Reported with each interface sound asked for, whether or not a sound manager plays it.</summary>
    public static readonly RuntimeReport<UIType> Played = new("an interface sound asked for");

    /// <summary>Stands in for the sound manager as what answers a play that wants its audio source (a test holds it back).</summary>
    internal static readonly RuntimeSeam<Action<UIType, Action<AudioSource?>>> SourceHandler = new("an interface sound's audio source");

    /// <summary>Plays the interface sound of <paramref name="type"/>; <paramref name="callback"/>, when given, gets its audio source.</summary>
    public static void Play(UIType type, Action<AudioSource?>? callback = null, bool forcePlay = false)
    {
        Played.Raise(type);
        SoundManager.GetInstance?.PlayUISound(type, callback, forcePlay);
    }

    /// <summary>
    /// Plays a sound and hands its audio source to <paramref name="onSource"/> when it is ready; without a sound
    /// manager it is told at once that there is none.
    /// </summary>
    public static void PlayWithSource(UIType type, Action<AudioSource?> onSource)
    {
        Played.Raise(type);
        if (SourceHandler.Current is { } handler) handler(type, onSource);
        else if (SoundManager.GetInstance is { } manager) manager.PlayUISound(type, onSource);
        else onSource(null);
    }
}
