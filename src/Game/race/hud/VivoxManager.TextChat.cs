namespace Game.Race.Hud;

public static partial class VivoxManager
{
    private static ITextChatClient? _textChat;

    /// <summary>The text chat of the voice service; none (no channel joined) unless one is installed.</summary>
    public static ITextChatClient? TextChat { get => _textChat; set => _textChat = value; }

    /// <summary>The joined channel's info, or none when the channel is not joined (or there is no text chat).</summary>
    public static VvChannelInfo? GetChannelInfo(ChatChannelType channelType) => _textChat?.GetChannelInfo(channelType);

    public static void RegisterMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler) =>
        _textChat?.RegisterMessageCallback(channelType, handler);

    public static void ReleaseMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler) =>
        _textChat?.ReleaseMessageCallback(channelType, handler);
}
