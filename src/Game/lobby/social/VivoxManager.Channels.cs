/*
 * Runs voice channel joins and leaves one at a time through a queue in the shared state S. A
 * request becomes an action in S.ChannelActionQueue, and NextChannelAction starts the head and
 * marks it as S.CurrentChannelAction. The action ends when OnChannelJoined or OnChannelLeft hears
 * from the client, or when a watcher's wait runs out; each path clears the current action and
 * calls NextChannelAction again. S.Channels holds at most one joined channel per type, so joining
 * a second name of a type first leaves the recorded one.
 */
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
        // The callbacks travel on the info, so the code that ends the action later can reach them
        // through it.
        info.JoinCallback += joinCallback;
        info.MsgCallback += msgCallback;
        EnqueueChannelAction(VvChannelAction.ActionType.Join, info, false);
    }

    /// <summary>Queues leaving the channel of that type (recorded, or whose join is in progress); nothing when there is none.</summary>
    public static Task LeaveChannelAsync(ChatChannelType channelType)
    {
        if (!IsLogIn) return Task.CompletedTask;
        var info = S.Channels.GetValueOrDefault(channelType);
        // A join in progress has no record yet, so its info comes from the current action. The
        // leave then waits behind that join.
        if (info is null && S.CurrentChannelAction is { } current && current.Info.ChannelType == channelType) info = current.Info;
        if (info is not null) EnqueueChannelAction(VvChannelAction.ActionType.Leave, info, false);
        // The task is already complete: the leave is only queued, and awaiting it does not wait
        // for the channel to be left.
        return Task.CompletedTask;
    }

    /// <summary>Leaves every recorded channel (a race ends).</summary>
    public static void LeaveAllChannels()
    {
        // The keys are copied because a leave that removes its record during the loop would
        // invalidate a live enumeration.
        foreach (var type in S.Channels.Keys.ToArray()) LeaveChannelAsync(type).Forget();
    }

    public static VvChannelInfo? GetChannelInfo(ChatChannelType channelType) => S.Channels.GetValueOrDefault(channelType);

    public static VvChannelInfo? GetChannelInfo(string channelName)
    {
        // Records are keyed by type, so a name needs a scan. The match is case-sensitive.
        foreach (var info in S.Channels.Values)
            if (string.Equals(info.ChannelName, channelName, StringComparison.Ordinal)) return info;
        return null;
    }

    /// <summary>
    /// True when connected and the client is in the recorded channel of that type; a record whose channel the client
    /// no longer reports is forgotten. Not connected: the state popup with <paramref name="showMsg"/>.
    /// </summary>
    public static bool IsJoinedChannel(ChatChannelType channelType, bool showMsg)
    {
        if (!CheckState(showMsg) || !S.Channels.TryGetValue(channelType, out var info)) return false;
        if (IsActive(info.ChannelName)) return true;
        S.Channels.Remove(channelType);
        return false;
    }

    /// <summary>
    /// Goes by the record alone, without asking the client, and shows the state popup when not
    /// connected.
    /// </summary>
    public static bool IsJoinedChannel(string channelName) => CheckState(true) && GetChannelInfo(channelName) is not null;

    /// <summary>
    /// Adds an action, keeping at most one waiting action per channel name, and starts the queue if
    /// it was idle.
    /// </summary>
    private static void EnqueueChannelAction(VvChannelAction.ActionType actionType, VvChannelInfo info, bool isFirst)
    {
        var s = S;
        var action = new VvChannelAction(actionType, info);
        if (s.CurrentChannelAction is { } current && current.IsSame(action))
        {
            // The same request is already running, so the new caller's callback is attached to it
            // instead of queueing a second action.
            if (info.JoinCallback is { } more) current.Info.JoinCallback += more;
            return;
        }
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = s.ChannelActionQueue.Count - 1; i >= 0; i--)
        {
            var waiting = s.ChannelActionQueue[i];
            if (!string.Equals(waiting.Info.ChannelName, info.ChannelName, StringComparison.Ordinal)) continue;
            // A running leave stays in the queue until it ends, so it must not be removed as
            // superseded.
            if (ReferenceEquals(waiting, s.CurrentChannelAction)) continue;
            // The newest request for a channel wins; the superseded action's callbacks are not told.
            s.ChannelActionQueue.RemoveAt(i);
        }
        if (isFirst) s.ChannelActionQueue.Insert(0, action);
        else s.ChannelActionQueue.Add(action);
        // Starts only when nothing runs. Otherwise the end of the running action reaches this
        // entry through NextChannelAction.
        if (s.CurrentChannelAction is null && s.ChannelActionQueue.Count == 1) NextChannelAction();
    }

    /// <summary>
    /// Starts the first action that has work to do and returns; actions with nothing to do are
    /// dropped on the way.
    /// </summary>
    private static void NextChannelAction()
    {
        var s = S;
        while (s.ChannelActionQueue.Count > 0)
        {
            var head = s.ChannelActionQueue[0];
            // Set before the client is called, so the client's events and the watcher can
            // recognise the action.
            s.CurrentChannelAction = head;
            if (head.Type == VvChannelAction.ActionType.Join)
            {
                if (!s.Channels.TryGetValue(head.Info.ChannelType, out var recorded))
                {
                    // A join leaves the queue as it starts, unlike a leave, which stays at the
                    // head while it runs.
                    s.ChannelActionQueue.RemoveAt(0);
                    s.Client!.JoinChannelAsync(head.Info.ChannelName).Forget();
                    WatchJoinAsync(head).Forget();
                    return;
                }
                if (!string.Equals(recorded.ChannelName, head.Info.ChannelName, StringComparison.Ordinal))
                {
                    // With World_1 recorded and World_2 wanted, the queue becomes leave World_1,
                    // join World_2. The join starts once the record of World_1 is gone.
                    s.ChannelActionQueue.Insert(0, new VvChannelAction(VvChannelAction.ActionType.Leave, recorded));
                    continue;
                }
                // Already joined under that name: the join is dropped and its callback is not told.
                s.CurrentChannelAction = null;
                s.ChannelActionQueue.RemoveAt(0);
                continue;
            }
            if (GetChannelInfo(head.Info.ChannelName) is not null)
            {
                s.Client!.LeaveChannelAsync(head.Info.ChannelName).Forget();
                WatchLeaveAsync(head).Forget();
                return;
            }
            // No record has that name, so there is nothing to leave. A leave that has just
            // finished is also dropped here, since OnChannelLeft removed its record but not its
            // queue entry.
            s.CurrentChannelAction = null;
            s.ChannelActionQueue.RemoveAt(0);
        }
    }

    private static void TellJoin(VvChannelAction action, bool result)
    {
        if (action.Type != VvChannelAction.ActionType.Join) return;
        var callback = action.Info.JoinCallback;
        // Cleared before the call, so a callback that re-enters this code does not find itself
        // still attached.
        action.Info.JoinCallback = null;
        callback?.Invoke(result);
    }

    private static async Task WatchJoinAsync(VvChannelAction action)
    {
        // Compares the action object, not the channel name, so a later action for the same channel
        // does not count as this one still running.
        if (await WaitLimited(() => !ReferenceEquals(S.CurrentChannelAction, action))) return;
        Debug.LogWarning($"[Voice] The join of {action.Info.ChannelName} did not complete in time.");
        State = VivoxState.Disconnect;
        S.CurrentChannelAction = null;
        TellJoin(action, false);
        NextChannelAction();
    }

    private static async Task WatchLeaveAsync(VvChannelAction action)
    {
        if (await WaitLimited(() => !ReferenceEquals(S.CurrentChannelAction, action))) return;
        Debug.LogWarning($"[Voice] The leave of {action.Info.ChannelName} did not complete in time.");
        State = VivoxState.Disconnect;
        // The client no longer answers for it: forget the record so the queue can go on.
        if (GetChannelInfo(action.Info.ChannelName) is { } info) RemoveRecord(info);
        S.CurrentChannelAction = null;
        // The leave is still queued while it runs, so it is taken out here; a timed-out join needs
        // no such step.
        S.ChannelActionQueue.Remove(action);
        NextChannelAction();
    }

    private static void OnChannelJoined(string name)
    {
        var s = S;
        if (s.CurrentChannelAction is { } current && string.Equals(current.Info.ChannelName, name, StringComparison.Ordinal))
        {
            var info = current.Info;
            // Recorded before the callbacks run, because they may look the channel up, as the one
            // in RejoinAllChannels does.
            s.Channels[info.ChannelType] = info;
            info.SpeakingCallback = s.SpeakingCallback;
            if (SpeakerOn) CheckChannelSpeakerOn(info.ChannelType);
            else
            {
                SetChannelVolume(info.ChannelType, false);
                SetTransmitToNone();
            }
            var callback = info.JoinCallback;
            callback?.Invoke(true);
            VivoxMediaVolumeHelper.SetForceMediaVolume(true);
            // Joining a party gives up the world channel. The current action is still set, so this
            // leave only waits until NextChannelAction below.
            if (info.ChannelType == ChatChannelType.Party) LeaveChannelAsync(ChatChannelType.World).Forget();
            // The callbacks above may have changed the current action, so only this one is
            // cleared.
            if (ReferenceEquals(s.CurrentChannelAction, current)) s.CurrentChannelAction = null;
            NextChannelAction();
            return;
        }
        if (s.CurrentChannelAction is { } other)
        {
            var callback = other.Info.JoinCallback;
            other.Info.JoinCallback = null;
            callback?.Invoke(false);
        }
        s.CurrentChannelAction = null;
        // A channel nobody asked for (or no longer wants) is left at the service too.
        if (GetChannelInfo(name) is null) s.Client?.LeaveChannelAsync(name).Forget();
        NextChannelAction();
    }

    private static void OnChannelLeft(string name)
    {
        var s = S;
        if (!IsLogIn) return;
        if (GetChannelInfo(name) is { } info)
        {
            if (info.ChannelType == ChatChannelType.RaceTeam)
            {
                // When the team channel ends and the race-wide one is still joined, sound, and the
                // microphone if on, move over to it.
                if (IsJoinedChannel(ChatChannelType.RaceAll, false))
                {
                    SetChannelVolume(ChatChannelType.RaceAll, true);
                    if (MicOn) SetTransmitToChannel(ChatChannelType.RaceAll);
                }
            }
            else if (info.IsSelected)
            {
                s.Client?.SetTransmissionNone();
                s.SelectedChannelType = ChatChannelType.None;
            }
            RemoveRecord(info);
        }
        // A pending join of this very channel has failed. A pending join of another channel is
        // left running, and its own end moves the queue on.
        if (s.CurrentChannelAction is { Type: VvChannelAction.ActionType.Join } pending && string.Equals(pending.Info.ChannelName, name, StringComparison.Ordinal))
            TellJoin(pending, false);
        else if (s.CurrentChannelAction is { Type: VvChannelAction.ActionType.Join }) return;
        s.CurrentChannelAction = null;
        NextChannelAction();
    }

    private static void RemoveRecord(VvChannelInfo info)
    {
        info.Clear(IsActive(info.ChannelName));
        // Removes the entry only if it is this same object, so a newer record of that type
        // survives.
        if (S.Channels.TryGetValue(info.ChannelType, out var recorded) && ReferenceEquals(recorded, info)) S.Channels.Remove(info.ChannelType);
    }

    /// <summary>
    /// Leaves and rejoins every recorded channel, each keeping its messages; the state is
    /// <see cref="VivoxState.Recovering"/> meanwhile and <see cref="VivoxState.Connected"/> after. The callback is told
    /// true then, or false when a wait passed <see cref="WaitLimitSeconds"/> (the state is then Disconnect).
    /// </summary>
    public static async Task RejoinAllChannels(Action<bool>? callback)
    {
        State = VivoxState.Recovering;
        // Waits for an idle queue, so the snapshot is not taken while a join or leave is changing
        // the records.
        if (!await WaitLimited(() => S.ChannelActionQueue.Count == 0 && S.CurrentChannelAction is null)) { FailRejoin(callback); return; }
        int count = S.Channels.Count;
        // Taken before the leaves, which empty S.Channels; the join callbacks hand the messages to
        // the new records.
        var snapshot = S.Channels.Values.Select(i => (i.ChannelType, i.ChannelName, i.Messages)).ToList();
        foreach (var entry in snapshot) LeaveChannelAsync(entry.ChannelType).Forget();
        if (!await WaitLimited(() => S.Channels.Count == 0)) { FailRejoin(callback); return; }
        // The recorded name already carries its type prefix, so it is passed as a full name;
        // otherwise World_1 would become World_World_1.
        foreach (var (type, name, messages) in snapshot)
            JoinChannel(type, name, joined => { if (joined && GetChannelInfo(type) is { } info) info.Messages = messages; }, null, true);
        // Not being logged in makes JoinChannel do nothing, so that case ends here as a timeout.
        // With no channels recorded, count is 0 and the wait is met at once.
        if (!await WaitLimited(() => S.Channels.Count >= count)) { FailRejoin(callback); return; }
        State = VivoxState.Connected;
        callback?.Invoke(true);
    }

    /// <summary>
    /// Ends a rejoin that ran out of time. Actions still queued are not cancelled here.
    /// </summary>
    private static void FailRejoin(Action<bool>? callback)
    {
        Debug.LogWarning("[Voice] The channels could not be rejoined in time.");
        State = VivoxState.Disconnect;
        callback?.Invoke(false);
    }
}
