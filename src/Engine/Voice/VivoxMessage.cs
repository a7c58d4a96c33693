namespace Engine;

/// <summary>One text message of the voice service: a channel text, or a direct message (empty channel name).</summary>
public sealed class VivoxMessage
{
    public string ChannelName { get; init; } = string.Empty;
    public string SenderPlayerId { get; init; } = string.Empty;
    public string SenderDisplayName { get; init; } = string.Empty;
    public string RecipientPlayerId { get; init; } = string.Empty;
    public string MessageText { get; init; } = string.Empty;

    /// <summary>The logged-in player sent it.</summary>
    public bool FromSelf { get; init; }

    /// <summary>When the service received it (UTC).</summary>
    public DateTime ReceivedTime { get; init; }

    public bool IsRead { get; set; }

    public bool IsDirect => ChannelName.Length == 0;
}
