namespace Game.Race.Hud;

/// <summary>A joined channel: its received text messages, oldest first, at most the latest <see cref="MaxMessages"/>.</summary>
public sealed class VvChannelInfo
{
    public const int MaxMessages = 50;

    /// <summary>Texts carrying this mark are microphone-state notes, never kept as messages.</summary>
    public const string MicStateMark = "roster_mic_on";

    private readonly List<VvTextMessage> _messages = [];

    public VvChannelInfo(ChatChannelType channelType) => ChannelType = channelType;

    public ChatChannelType ChannelType { get; }

    public IReadOnlyList<VvTextMessage> Messages => _messages;

    /// <summary>Keeps a received message (not a microphone-state note), dropping the oldest beyond the limit; false when not kept.</summary>
    public bool Add(VvTextMessage message)
    {
        if (message.Message.Contains(MicStateMark, StringComparison.Ordinal)) return false;
        _messages.Add(message);
        if (_messages.Count > MaxMessages) _messages.RemoveAt(0);
        return true;
    }
}
