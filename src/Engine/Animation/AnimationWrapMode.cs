namespace Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum AnimationWrapMode
{
    /// <summary>Plays once: the end pose is written and the clip stops (and rewinds).</summary>
    Once,

    /// <summary>Starts again from the beginning; never stops by itself.</summary>
    Loop,

    /// <summary>Runs forwards, then backwards, and so on; never stops by itself.</summary>
    PingPong,

    /// <summary>Holds the end pose and goes on playing until stopped.</summary>
    ClampForever,
}
