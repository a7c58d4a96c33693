namespace Game.Lobby.Social;

/// <summary>One waiting join or leave of the voice manager's serial channel queue.</summary>
public sealed class VvChannelAction
{
    public enum ActionType
    {
        Join = 0,
        Leave = 1,
    }

    public VvChannelAction(ActionType type, VvChannelInfo info)
    {
        Type = type;
        Info = info;
    }

    public ActionType Type { get; }

    public VvChannelInfo Info { get; }

    /// <summary>Same type and the same full channel name.</summary>
    public bool IsSame(VvChannelAction other) =>
        other.Type == Type && string.Equals(other.Info.ChannelName, Info.ChannelName, StringComparison.Ordinal);
}
