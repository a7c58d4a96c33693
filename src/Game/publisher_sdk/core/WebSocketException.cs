namespace Game.PublisherSdk.Core;

/// <summary>A failure of the SDK's websocket layer.</summary>
public class WebSocketException : Exception
{
    public WebSocketException(string message, Exception? innerException = null) : base(message, innerException)
    {
    }
}

/// <summary>The websocket client failed.</summary>
public sealed class WebSocketUnexpectedException : WebSocketException
{
    public WebSocketUnexpectedException(string message, Exception? innerException = null) : base(message, innerException)
    {
    }
}

/// <summary>The operation does not fit the websocket's current state.</summary>
public sealed class WebSocketInvalidStateException : WebSocketException
{
    public WebSocketInvalidStateException(string message, Exception? innerException = null) : base(message, innerException)
    {
    }
}
