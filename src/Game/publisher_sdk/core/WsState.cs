namespace Game.PublisherSdk.Core;

/// <summary>The state of an SDK websocket.</summary>
public enum WsState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}
