using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Prints what an online race shows this client, for a player at a terminal and for the two-client loopback run:
/// the other racers' cars once their first positions arrived, the checkered flag, the result and the lobby.
/// Main thread.
/// </summary>
public sealed class OnlineRaceProbe : Component
{
    private readonly HashSet<byte> _seen = [];
    private bool _flag;
    private bool _result;

    public override void OnStart() => RaceNotify.AddObserver(this, OnRace);

    private void OnRace(object? o)
    {
        if (o is not RaceNotify { Event: { } e }) return;
        if (e.Type == RaceEvent.EventType.REMAIN_COUNT && !_flag)
        {
            _flag = true;
            Say("checkered flag");
        }
    }

    public override void OnFrame()
    {
        foreach (var u in RaceStorage.OtherUserList)
        {
            if (!EngineObject.Exists(u) || u.IsLocalSimulation || !u.SyncController.HasSyncPosition || !_seen.Add(u.UserIndex)) continue;
            Say($"sees car {u.UserIndex} at {u.Transform.Position.X:0.0} {u.Transform.Position.Z:0.0}");
        }

        if (!_result && RaceStorage.UserRankList.Count > 0 && RaceStorage.UserRankList.TrueForAll(u => u.GameEndData is not null))
        {
            _result = true;
            Say($"result {string.Join(" ", RaceStorage.UserRankList.Select(u => $"{u.UserIndex}:{u.GameEndData!.Rank}"))}");
        }
    }

    private static void Say(string text)
    {
        Console.WriteLine($"online: {text}");
        Log.Info($"[OnlineRaceProbe] {text}");
    }

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);
}
