namespace Engine;

/// <summary>
/// A voice service inside the process, for the desktop build's offline stages and for tests: channels with their
/// members, channel texts (the sender gets its own copy, marked from-self), direct messages with a per-pair history,
/// and speech activity in place of audio, relayed only to the channel the speaker transmits to. Each player connects
/// through a <see cref="LocalVoiceClient"/>; the sender of everything is the logged-in client, never a claim of the
/// message. Main thread only.
/// </summary>
public sealed class LocalVoiceService
{
    /// <summary>The direct messages kept per pair of players.</summary>
    public const int HistoryLimit = 20;

    private readonly Dictionary<string, List<LocalVoiceClient>> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), List<VivoxMessage>> _history = [];
    private readonly Dictionary<string, LocalVoiceClient> _players = new(StringComparer.Ordinal);

    /// <summary>Time stamps of messages (UTC).</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public IReadOnlyCollection<LocalVoiceClient> Members(string channelName) =>
        _channels.TryGetValue(channelName, out var list) ? list : [];

    internal bool Login(LocalVoiceClient client)
    {
        if (_players.TryGetValue(client.PlayerId, out var other) && !ReferenceEquals(other, client)) other.Drop();
        _players[client.PlayerId] = client;
        return true;
    }

    internal void Logout(LocalVoiceClient client)
    {
        foreach (var name in _channels.Keys.ToArray()) Leave(client, name);
        if (_players.TryGetValue(client.PlayerId, out var current) && ReferenceEquals(current, client)) _players.Remove(client.PlayerId);
    }

    internal void Join(LocalVoiceClient client, string channelName)
    {
        if (!_channels.TryGetValue(channelName, out var members)) _channels[channelName] = members = [];
        if (members.Contains(client)) return;
        members.Add(client);
        client.Joined(channelName);
        foreach (var member in members)
        {
            if (!ReferenceEquals(member, client)) member.AddParticipant(channelName, client);
            client.AddParticipant(channelName, member);
        }
    }

    internal void Leave(LocalVoiceClient client, string channelName)
    {
        if (!_channels.TryGetValue(channelName, out var members) || !members.Remove(client)) return;
        foreach (var member in members) member.RemoveParticipant(channelName, client.PlayerId);
        if (members.Count == 0) _channels.Remove(channelName);
        client.Left(channelName);
    }

    internal void SendChannel(LocalVoiceClient sender, string channelName, string text)
    {
        if (!_channels.TryGetValue(channelName, out var members) || !members.Contains(sender)) return;
        var at = Clock();
        foreach (var member in members.ToArray())
        {
            member.Receive(new VivoxMessage
            {
                ChannelName = channelName,
                SenderPlayerId = sender.PlayerId,
                SenderDisplayName = sender.DisplayName,
                MessageText = text,
                FromSelf = ReferenceEquals(member, sender),
                ReceivedTime = at,
            });
        }
    }

    internal void SendDirect(LocalVoiceClient sender, string playerId, string text)
    {
        var message = new VivoxMessage
        {
            SenderPlayerId = sender.PlayerId,
            SenderDisplayName = sender.DisplayName,
            RecipientPlayerId = playerId,
            MessageText = text,
            ReceivedTime = Clock(),
        };
        var history = HistoryOf(sender.PlayerId, playerId);
        history.Add(message);
        if (history.Count > HistoryLimit) history.RemoveAt(0);
        if (_players.TryGetValue(playerId, out var recipient)) recipient.ReceiveDirect(message);
    }

    internal IReadOnlyList<VivoxMessage> History(LocalVoiceClient client, string playerId, int count)
    {
        var history = HistoryOf(client.PlayerId, playerId);
        var result = new List<VivoxMessage>();
        foreach (var m in history.Skip(Math.Max(0, history.Count - count)))
        {
            result.Add(new VivoxMessage
            {
                SenderPlayerId = m.SenderPlayerId,
                SenderDisplayName = m.SenderDisplayName,
                RecipientPlayerId = m.RecipientPlayerId,
                MessageText = m.MessageText,
                ReceivedTime = m.ReceivedTime,
                FromSelf = m.SenderPlayerId == client.PlayerId,
                IsRead = m.IsRead || m.SenderPlayerId == client.PlayerId,
            });
        }
        return result;
    }

    internal void MarkRead(LocalVoiceClient client, VivoxMessage message)
    {
        foreach (var m in HistoryOf(client.PlayerId, message.SenderPlayerId))
            if (m.RecipientPlayerId == client.PlayerId && m.ReceivedTime == message.ReceivedTime && m.MessageText == message.MessageText) m.IsRead = true;
    }

    /// <summary>The speaker's speech reaches the members of the channel it transmits to, itself included.</summary>
    internal void Speak(LocalVoiceClient speaker, bool speaking)
    {
        if (speaker.Transmission is not { } channelName || !_channels.TryGetValue(channelName, out var members)) return;
        foreach (var member in members) member.UpdateSpeech(channelName, speaker.PlayerId, speaking);
    }

    private List<VivoxMessage> HistoryOf(string a, string b)
    {
        var key = string.CompareOrdinal(a, b) <= 0 ? (a, b) : (b, a);
        if (!_history.TryGetValue(key, out var list)) _history[key] = list = [];
        return list;
    }
}
