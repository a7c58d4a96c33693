namespace Game.PublisherSdk.Core;

/// <summary>The platform the SDK answers for: chosen once, before the SDK starts.</summary>
public enum PlatformProfile
{
    /// <summary>The phone build: the game's profile.</summary>
    Phone = 0,

    /// <summary>A desktop build (tests and a developer setting).</summary>
    Desktop = 1,

    /// <summary>A console build (tests and a developer setting).</summary>
    Console = 2,
}
