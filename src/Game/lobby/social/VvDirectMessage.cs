using System.Globalization;
using Engine;
using Game.ClientState;

namespace Game.Lobby.Social;

/// <summary>
/// One entry of a direct conversation: a received service message, or the local copy of a sent one (no service
/// message; its text is the 8-digit picture number directly followed by the text). Times are kept in UTC;
/// <see cref="LocalTime"/> is what screens show. Main thread only.
/// </summary>
public sealed class VvDirectMessage
{
    /// <summary>A received message.</summary>
    public VvDirectMessage(VivoxMessage message)
    {
        Message = message;
        MessageText = message.MessageText;
        Sender = message.SenderDisplayName;
        ReceivedTime = DateTime.SpecifyKind(message.ReceivedTime, DateTimeKind.Utc);
    }

    /// <summary>The local copy of a sent message.</summary>
    public VvDirectMessage(string messageText, string sender, DateTime sentUtc)
    {
        MessageText = messageText;
        Sender = sender;
        ReceivedTime = DateTime.SpecifyKind(sentUtc, DateTimeKind.Utc);
    }

    public string MessageText { get; }

    public string Sender { get; }

    /// <summary>When it was received or sent (UTC).</summary>
    public DateTime ReceivedTime { get; }

    /// <summary>The device's local time of <see cref="ReceivedTime"/>.</summary>
    public DateTime LocalTime => ReceivedTime.ToLocalTime();

    public VivoxMessage? Message { get; }

    public bool IsRead => Message is null || Message.IsRead;

    public bool IsMine() => Message is null
        || string.Equals(Message.SenderPlayerId, UserData.Instance.AccountSN.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public bool CheckSenderID(long sn) => Message is not null
        && string.Equals(Message.SenderPlayerId, sn.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Marks the service message read (not awaited); nothing for a local copy.</summary>
    public void Read()
    {
        if (Message is null) return;
        VivoxManager.MarkRead(Message);
    }
}
