namespace Game.PublisherSdk.UI.Screens;

/// <summary>One queued notice: its template address, the two lines, the seconds it stays fully shown and where.</summary>
public sealed class ZunToastMessage
{
    public ZunToastMessage(string? message, string? subMessage, ZunToastPosition position, string? prefab, float displaySec)
    {
        Message = message;
        SubMessage = subMessage;
        Position = position;
        Prefab = prefab;
        AnimSec = displaySec;
    }

    /// <summary>The address of the toast template (the toast's, the survey's or the desktop survey's).</summary>
    public string? Prefab { get; set; }

    public string? Message { get; set; }

    public string? SubMessage { get; set; }

    public float AnimSec { get; set; }

    public ZunToastPosition Position { get; set; }
}
