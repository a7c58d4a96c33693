using Engine;

namespace Game.Lobby.Social;

/// <summary>
/// One voice channel, joined or being joined: its full name at the service, whether its incoming voice is silenced
/// and whether the own voice goes to it, its participants, its recent text messages (oldest first, at most
/// <see cref="VivoxManager.MAX_MESSAGE_COUNT"/>) and its listeners. Main thread only.
/// </summary>
public sealed class VvChannelInfo
{
    private VivoxManager.ParticipantCallback? _speakingCallback;

    /// <summary>With <paramref name="isFullChannelName"/> the name is used as it stands, else it becomes "{type}_{name}".</summary>
    public VvChannelInfo(ChatChannelType channelType, string channelName, bool isFullChannelName)
    {
        ChannelType = channelType;
        ChannelName = isFullChannelName ? channelName : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", channelType, channelName);
    }

    public ChatChannelType ChannelType { get; }

    public string ChannelName { get; }

    public bool IsMute { get; set; }

    public bool IsSelected { get; set; }

    public List<VvRoster> Rosters { get; } = [];

    /// <summary>Told true when joined, false when the join fails, when the channel is left and when the manager is cleared.</summary>
    public Action<bool>? JoinCallback { get; set; }

    public List<VivoxMessage> Messages { get; set; } = [];

    public bool HasNewMessage { get; set; }

    public Action<VivoxMessage>? MsgCallback { get; set; }

    /// <summary>Setting it hands it to every participant entry.</summary>
    public VivoxManager.ParticipantCallback? SpeakingCallback
    {
        get => _speakingCallback;
        set
        {
            _speakingCallback = value;
            foreach (var roster in Rosters) roster.SetStateCallback(value);
        }
    }

    public void AddParticipant(VoiceParticipant participant)
    {
        var roster = new VvRoster();
        roster.SetParticipant(participant, this);
        roster.SetStateCallback(_speakingCallback);
        Rosters.Add(roster);
    }

    public void RemoveParticipant(VoiceParticipant participant)
    {
        var index = Rosters.FindIndex(r => ReferenceEquals(r.Participant, participant));
        if (index < 0) return;
        Rosters[index].Clear();
        Rosters.RemoveAt(index);
    }

    /// <summary>Re-sends every participant's state (nothing while the channel is silenced).</summary>
    public void UpdateRosterSpeechDetected()
    {
        foreach (var roster in Rosters) roster.StateChaned();
    }

    /// <summary>
    /// The channel ends for the manager: the join callback is told false; the participants are reported gone when the
    /// client is still in the channel, else simply discarded.
    /// </summary>
    public void Clear(bool stillActive)
    {
        var callback = JoinCallback;
        JoinCallback = null;
        callback?.Invoke(false);
        if (stillActive)
            foreach (var roster in Rosters) roster.Clear();
        else
            foreach (var roster in Rosters) roster.Detach();
        Rosters.Clear();
    }
}
