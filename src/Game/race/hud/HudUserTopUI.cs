/*
 * Follows the users of a race with one HP bar each: Initialize seeds the bars from RaceStorage,
 * join and leave events add and remove them, and race events show or hide the group. A bar sits
 * either in _userTopHPList while it follows a user or in _recyclingObjects while it waits.
 * JoinUserHP moves it to the first list, and LeaveUser and Close move it back.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Keeps one small HP bar over every vehicle of the race (the player's own too), from a pool that never shrinks.
/// Hidden until START and after the local race end. Main thread only.
/// </summary>
public sealed class HudUserTopUI : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    private readonly List<IRecyclingObjectInHud> _recyclingObjects = [];
    private readonly List<HUDRaceOtherUserHP> _userTopHPList = [];

    public Transform? TopHPRoot { get; set; }

    /// <summary>Builds a bar under the given parent.</summary>
    public Func<Transform, HUDRaceOtherUserHP>? EnemyHPTemplate { get; set; }

    public IReadOnlyList<HUDRaceOtherUserHP> UserTopHPList => _userTopHPList;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        ShowHud(HUDShowType.Race, false);
        foreach (var user in RaceStorage.OtherUserList) JoinUserHP(user);
        // A spectator drives no car of their own, so only the other users get bars then.
        if (!RaceStorage.IsSpectator && RaceStorage.Me is { } me) JoinUserHP(me);
        return true;
    }

    public override void OnFrame()
    {
        if (!IsActive) return;
        for (int i = 0; i < _userTopHPList.Count; i++) _userTopHPList[i].UpdateObject();
    }

    public void JoinUser(ActorUser user) => JoinUserHP(user);

    public void JoinUserHP(ActorUser user)
    {
        // The same user can arrive from both Initialize and a JOIN_USER event, so the user index
        // keeps it to one bar.
        foreach (var bar in _userTopHPList)
            if (bar.UserIndex == user.UserIndex) return;
        HUDRaceOtherUserHP? found = null;
        for (int i = 0; i < _recyclingObjects.Count; i++)
        {
            // A pooled bar that still reports Used is passed over, and the search goes on to the
            // next.
            if (_recyclingObjects[i] is HUDRaceOtherUserHP free && free.Type == HUDRaceOtherUserHP.RecyclingType && !free.Used)
            {
                found = free;
                _recyclingObjects.RemoveAt(i);
                free.SceneObject.SetActive(true);
                break;
            }
        }

        // With no free bar and no template the user is left without a bar, and a later join may
        // try again.
        found ??= EnemyHPTemplate?.Invoke(TopHPRoot ?? Transform);
        if (found is null) return;
        found.Initialize(user);
        _userTopHPList.Add(found);
    }

    public void LeaveUser(byte userIdx)
    {
        for (int i = 0; i < _userTopHPList.Count; i++)
        {
            var bar = _userTopHPList[i];
            if (bar.UserIndex != userIdx) continue;
            bar.Close();
            _userTopHPList.RemoveAt(i);
            _recyclingObjects.Add(bar);
            // User indexes are unique in the list, so the search can end here, before the removal
            // shifts the loop's positions.
            return;
        }
    }

    public override void Close()
    {
        foreach (var bar in _userTopHPList)
        {
            bar.Close();
            _recyclingObjects.Add(bar);
        }

        // Cleared only after the loop, because changing a list while foreach walks it throws.
        _userTopHPList.Clear();
        base.Close();
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.PREVIEW or RaceEvent.EventType.START_COUNT: ShowHud(HUDShowType.Race, false); break;
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Event.Type == VehicleEvent.eType.JOIN_USER && vehicleNotify.Vehicle is ActorUser user) JoinUserHP(user);
        else if (vehicleNotify.Event.Type == VehicleEvent.eType.LEAVE_USER && vehicleNotify.Vehicle is { } v) LeaveUser(v.UserIndex);
    }
}
