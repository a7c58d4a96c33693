namespace Game.Race.Sound;

/// <summary>What a slot does with its source when its sound has ended.</summary>
public enum SoundEndCallbackActionType
{
    /// <summary>The source stays where it is (for example under a vehicle).</summary>
    None = 0,

    /// <summary>The source moves back under its slot.</summary>
    Return = 1,

    /// <summary>The clip is removed, looping off, pitch 1, and the source moves back under its slot.</summary>
    ClearReturn = 2,
}
