using Engine;
using Game.Core;

namespace Game.Lobby.Social;

public static partial class VivoxManager
{
    /// <summary>
    /// Queues the join of the channel of that type named "{type}_{name}" (the name as it stands with
    /// <paramref name="isFullChannelName"/>). Nothing while not logged in: no callback is told.
    /// </summary>
    public static void JoinChannel(ChatChannelType channelType, string channelName, Action<bool>? joinCallback = null,
        Action<VivoxMessage>? msgCallback = null, bool isFullChannelName = false)
    {
        if (!IsLogIn) return;
        var info = new VvChannelInfo(channelType, channelName, isFullChannelName);
        info.JoinCallback += joinCallback;
        info.MsgCallback += msgCallback;
        EnqueueChannelAction(VvChannelAction.ActionType.Join, info, false);
    }

    /// <summary>Queues leaving the channel of that type (recorded, or whose join is in progress); nothing when there is none.</summary>
    public static Task LeaveChannelAsync(ChatChannelType channelType)
    {
        if (!IsLogIn) return Task.CompletedTask;
        var info = _channels.GetValueOrDefault(channelType);
        if (info is null && _currentChannelAction is { } current && current.Info.ChannelType == channelType) info = current.Info;
        if (info is not null) EnqueueChannelAction(VvChannelAction.ActionType.Leave, info, false);
        return Task.CompletedTask;
    }

    /// <summary>Leaves every recorded channel (a race ends).</summary>
    public static void LeaveAllChannels()
    {
        foreach (var type in _channels.Keys.ToArray()) LeaveChannelAsync(type).Forget();
    }

    public static VvChannelInfo? GetChannelInfo(ChatChannelType channelType) => _channels.GetValueOrDefault(channelType);

    public static VvChannelInfo? GetChannelInfo(string channelName)
    {
        foreach (var info in _channels.Values)
            if (string.Equals(info.ChannelName, channelName, StringComparison.Ordinal)) return info;
        return null;
    }

    /// <summary>
    /// True when connected and the client is in the recorded channel of that type; a record whose channel the client
    /// no longer reports is forgotten. Not connected: the state popup with <paramref name="showMsg"/>.
    /// </summary>
    public static bool IsJoinedChannel(ChatChannelType channelType, bool showMsg)
    {
        if (!CheckState(showMsg) || !_channels.TryGetValue(channelType, out var info)) return false;
        if (IsActive(info.ChannelName)) return true;
        _channels.Remove(channelType);
        return false;
    }

    public static bool IsJoinedChannel(string channelName) => CheckState(true) && GetChannelInfo(channelName) is not null;

    private static void EnqueueChannelAction(VvChannelAction.ActionType actionType, VvChannelInfo info, bool isFirst)
    {
        var action = new VvChannelAction(actionType, info);
        if (_currentChannelAction is { } current && current.IsSame(action))
        {
            if (info.JoinCallback is { } more) current.Info.JoinCallback += more;
            return;
        }
        for (int i = _channelActionQueue.Count - 1; i >= 0; i--)
        {
            var waiting = _channelActionQueue[i];
            if (!string.Equals(waiting.Info.ChannelName, info.ChannelName, StringComparison.Ordinal)) continue;
            if (ReferenceEquals(waiting, _currentChannelAction)) continue;
            // The newest request for a channel wins; the superseded action's callbacks are not told.
            _channelActionQueue.RemoveAt(i);
        }
        if (isFirst) _channelActionQueue.Insert(0, action);
        else _channelActionQueue.Add(action);
        if (_currentChannelAction is null && _channelActionQueue.Count == 1) NextChannelAction();
    }

    private static void NextChannelAction()
    {
        while (_channelActionQueue.Count > 0)
        {
            var head = _channelActionQueue[0];
            _currentChannelAction = head;
            if (head.Type == VvChannelAction.ActionType.Join)
            {
                if (!_channels.TryGetValue(head.Info.ChannelType, out var recorded))
                {
                    _channelActionQueue.RemoveAt(0);
                    _client!.JoinChannelAsync(head.Info.ChannelName).Forget();
                    WatchJoinAsync(head).Forget();
                    return;
                }
                if (!string.Equals(recorded.ChannelName, head.Info.ChannelName, StringComparison.Ordinal))
                {
                    _channelActionQueue.Insert(0, new VvChannelAction(VvChannelAction.ActionType.Leave, recorded));
                    continue;
                }
                // Already joined under that name: the join is dropped and its callback is not told.
                _currentChannelAction = null;
                _channelActionQueue.RemoveAt(0);
                continue;
            }
            if (GetChannelInfo(head.Info.ChannelName) is not null)
            {
                _client!.LeaveChannelAsync(head.Info.ChannelName).Forget();
                WatchLeaveAsync(head).Forget();
                return;
            }
            _currentChannelAction = null;
            _channelActionQueue.RemoveAt(0);
        }
    }

    private static void TellJoin(VvChannelAction action, bool result)
    {
        if (action.Type != VvChannelAction.ActionType.Join) return;
        var callback = action.Info.JoinCallback;
        action.Info.JoinCallback = null;
        callback?.Invoke(result);
    }

    private static async Task WatchJoinAsync(VvChannelAction action)
    {
        if (await WaitLimited(() => !ReferenceEquals(_currentChannelAction, action))) return;
        Debug.LogWarning($"[Voice] The join of {action.Info.ChannelName} did not complete in time.");
        State = VivoxState.Disconnect;
        _currentChannelAction = null;
        TellJoin(action, false);
        NextChannelAction();
    }

    private static async Task WatchLeaveAsync(VvChannelAction action)
    {
        if (await WaitLimited(() => !ReferenceEquals(_currentChannelAction, action))) return;
        Debug.LogWarning($"[Voice] The leave of {action.Info.ChannelName} did not complete in time.");
        State = VivoxState.Disconnect;
        // The client no longer answers for it: forget the record so the queue can go on.
        if (GetChannelInfo(action.Info.ChannelName) is { } info) RemoveRecord(info);
        _currentChannelAction = null;
        _channelActionQueue.Remove(action);
        NextChannelAction();
    }

    private static void OnChannelJoined(string name)
    {
        if (_currentChannelAction is { } current && string.Equals(current.Info.ChannelName, name, StringComparison.Ordinal))
        {
            var info = current.Info;
            _channels[info.ChannelType] = info;
            info.SpeakingCallback = _speakingCallback;
            if (SpeakerOn) CheckChannelSpeakerOn(info.ChannelType);
            else
            {
                SetChannelVolume(info.ChannelType, false);
                SetTransmitToNone();
            }
            var callback = info.JoinCallback;
            callback?.Invoke(true);
            VivoxMediaVolumeHelper.SetForceMediaVolume(true);
            if (info.ChannelType == ChatChannelType.Party) LeaveChannelAsync(ChatChannelType.World).Forget();
            if (ReferenceEquals(_currentChannelAction, current)) _currentChannelAction = null;
            NextChannelAction();
            return;
        }
        if (_currentChannelAction is { } other)
        {
            var callback = other.Info.JoinCallback;
            other.Info.JoinCallback = null;
            callback?.Invoke(false);
        }
        _currentChannelAction = null;
        // A channel nobody asked for (or no longer wants) is left at the service too.
        if (GetChannelInfo(name) is null) _client?.LeaveChannelAsync(name).Forget();
        NextChannelAction();
    }

    private static void OnChannelLeft(string name)
    {
        if (!IsLogIn) return;
        if (GetChannelInfo(name) is { } info)
        {
            if (info.ChannelType == ChatChannelType.RaceTeam)
            {
                if (IsJoinedChannel(ChatChannelType.RaceAll, false))
                {
                    SetChannelVolume(ChatChannelType.RaceAll, true);
                    if (MicOn) SetTransmitToChannel(ChatChannelType.RaceAll);
                }
            }
            else if (info.IsSelected)
            {
                _client?.SetTransmissionNone();
                _selectedChannelType = ChatChannelType.None;
            }
            RemoveRecord(info);
        }
        if (_currentChannelAction is { Type: VvChannelAction.ActionType.Join } pending && string.Equals(pending.Info.ChannelName, name, StringComparison.Ordinal))
            TellJoin(pending, false);
        else if (_currentChannelAction is { Type: VvChannelAction.ActionType.Join }) return;
        _currentChannelAction = null;
        NextChannelAction();
    }

    private static void RemoveRecord(VvChannelInfo info)
    {
        info.Clear(IsActive(info.ChannelName));
        if (_channels.TryGetValue(info.ChannelType, out var recorded) && ReferenceEquals(recorded, info)) _channels.Remove(info.ChannelType);
    }

    /// <summary>
    /// Leaves and rejoins every recorded channel, each keeping its messages; the state is
    /// <see cref="VivoxState.Recovering"/> meanwhile and <see cref="VivoxState.Connected"/> after. The callback is told
    /// true then, or false when a wait passed <see cref="WaitLimitSeconds"/> (the state is then Disconnect).
    /// </summary>
    public static async Task RejoinAllChannels(Action<bool>? callback)
    {
        State = VivoxState.Recovering;
        if (!await WaitLimited(() => _channelActionQueue.Count == 0 && _currentChannelAction is null)) { FailRejoin(callback); return; }
        int count = _channels.Count;
        var snapshot = _channels.Values.Select(i => (i.ChannelType, i.ChannelName, i.Messages)).ToList();
        foreach (var entry in snapshot) LeaveChannelAsync(entry.ChannelType).Forget();
        if (!await WaitLimited(() => _channels.Count == 0)) { FailRejoin(callback); return; }
        foreach (var (type, name, messages) in snapshot)
            JoinChannel(type, name, joined => { if (joined && GetChannelInfo(type) is { } info) info.Messages = messages; }, null, true);
        if (!await WaitLimited(() => _channels.Count >= count)) { FailRejoin(callback); return; }
        State = VivoxState.Connected;
        callback?.Invoke(true);
    }

    private static void FailRejoin(Action<bool>? callback)
    {
        Debug.LogWarning("[Voice] The channels could not be rejoined in time.");
        State = VivoxState.Disconnect;
        callback?.Invoke(false);
    }
}
