using Game.Race.Sound;

namespace Game.Lobby.Progression;

/// <summary>The interface sounds of the reward screens, played through the sound manager and reported to listeners (diagnostics, tests). Main thread.</summary>
public static class ProgressionSounds
{
    static ProgressionSounds() => Engine.StaticServices.Register(() => SoundPlayed = null);

    /// <summary>Raised with each sound asked for, whether or not a sound manager plays it.</summary>
    public static event Action<UIType>? SoundPlayed;

    public static void Play(UIType type)
    {
        SoundPlayed?.Invoke(type);
        SoundManager.GetInstance?.PlayUISound(type);
    }
}
