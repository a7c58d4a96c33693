namespace Game.Race.Hud;

/// <summary>The text side of the voice service: joined channels' message histories and their message handlers. Main thread only.</summary>
public interface ITextChatClient
{
    /// <summary>The joined channel's info, or none when that channel is not joined.</summary>
    VvChannelInfo? GetChannelInfo(ChatChannelType channelType);

    /// <summary>Adds a text-message handler to a joined channel (ignored when it is not joined).</summary>
    void RegisterMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler);

    void ReleaseMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler);
}
