namespace Game.PublisherSdk.Core;

/// <summary>Where one request in flight stands.</summary>
public enum RequestState
{
    Invalid = 0,
    Running = 1,
    Paused = 2,
    Resumed = 3,
    Stopped = 4,
}
