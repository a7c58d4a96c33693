namespace Game.Race.Hud;

/// <summary>
/// A text chat played by code (the gallery, tests): channels are joined by <see cref="Join"/>, and <see cref="Post"/>
/// delivers a message as the voice service would (kept in the channel's history, then handed to its handlers).
/// Main thread only.
/// </summary>
public sealed class ScriptedTextChatClient : ITextChatClient
{
    private readonly Dictionary<ChatChannelType, VvChannelInfo> _channels = [];
    private readonly Dictionary<ChatChannelType, List<Action<VvTextMessage>>> _handlers = [];

    public VvChannelInfo Join(ChatChannelType channelType)
    {
        if (!_channels.TryGetValue(channelType, out var info)) _channels[channelType] = info = new VvChannelInfo(channelType);
        return info;
    }

    public void Leave(ChatChannelType channelType)
    {
        _channels.Remove(channelType);
        _handlers.Remove(channelType);
    }

    /// <summary>Delivers a message to a joined channel; ignored when the channel is not joined.</summary>
    public void Post(ChatChannelType channelType, VvTextMessage message)
    {
        if (!_channels.TryGetValue(channelType, out var info) || !info.Add(message)) return;
        if (!_handlers.TryGetValue(channelType, out var list)) return;
        foreach (var handler in list.ToArray()) handler(message);
    }

    public int HandlerCount(ChatChannelType channelType) => _handlers.TryGetValue(channelType, out var list) ? list.Count : 0;

    public VvChannelInfo? GetChannelInfo(ChatChannelType channelType) => _channels.GetValueOrDefault(channelType);

    public void RegisterMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler)
    {
        if (!_channels.ContainsKey(channelType)) return;
        if (!_handlers.TryGetValue(channelType, out var list)) _handlers[channelType] = list = [];
        list.Add(handler);
    }

    public void ReleaseMessageCallback(ChatChannelType channelType, Action<VvTextMessage> handler)
    {
        if (_handlers.TryGetValue(channelType, out var list)) list.Remove(handler);
    }
}
