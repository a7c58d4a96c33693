using Game.Race.Sound;

namespace Game.Lobby.Progression;

/// <summary>The interface sounds of the reward screens, played through the sound manager and reported to listeners (diagnostics, tests). Main thread.</summary>
public static class ProgressionSounds
{
    /// <summary>Reported with each sound asked for, whether or not a sound manager plays it.</summary>
    public static readonly Engine.RuntimeReport<UIType> SoundPlayed = new("a reward screen's sound asked for");

    public static void Play(UIType type)
    {
        SoundPlayed.Raise(type);
        SoundManager.GetInstance?.PlayUISound(type);
    }
}
