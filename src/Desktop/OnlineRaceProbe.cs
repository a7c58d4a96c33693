using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Prints what an online race shows this client, for a player at a terminal and for the two-client loopback run:
/// the other racers' cars once their first positions arrived, the checkered flag, the result and the lobby, and while
/// racing a status line every 10 s. Says nothing in an offline race (a tutorial, the test race): it leaves at once.
/// Main thread.
/// </summary>
public sealed class OnlineRaceProbe : Component
{
    /// <summary>Seconds between scripted lap reports of the player's car in the race (a run where nobody drives); 0: none.</summary>
    public float LapEvery { get; set; }

    private readonly HashSet<byte> _seen = [];
    private float _lap;
    private bool _flag;
    private bool _result;
    private float _report;
    private RaceManager.RaceState _state = RaceManager.RaceState.MAX;
    private string _stateName = "";
    // The status line is written into this room while racing, so the line every 10 s makes no text of its own.
    private readonly char[] _status = new char[160];

    /// <summary>Seconds between two status lines while racing.</summary>
    public const float ReportEvery = 10f;

    public override void OnStart()
    {
        // The race scene is built for every flow; only a race with the battle server is probed.
        if (!RaceBattleLink.CanSend)
        {
            Destroy(this);
            return;
        }
        RaceNotify.AddObserver(this, OnRace);
    }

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
        if (RaceManager.StateType != _state)
        {
            _state = RaceManager.StateType;
            _stateName = _state.ToString();
            Say($"race state {_stateName}");
        }

        bool racing = RaceManager.StateType is RaceManager.RaceState.START or RaceManager.RaceState.GOAL_IN;
        if (racing && (_report += Time.UnscaledDeltaTime) >= ReportEvery)
        {
            _report = 0f;
            var me = RaceStorage.Me;
            SayStatus(me?.Driving.CurLaps ?? 0, me?.TrackData?.AccDistance ?? 0f, Time.FrameCount);
        }

        if (LapEvery > 0f && RaceManager.StateType == RaceManager.RaceState.START && RaceStorage.Me is { } player && (_lap += Time.DeltaTime) >= LapEvery)
        {
            _lap = 0f;
            Say($"reports a lap of car {player.UserIndex}");
            player.SyncController.SendNotificationLap(0f, player.TrackData?.AccDistance ?? 0f);
        }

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

    /// <summary>
    /// The racing status line, to the terminal only and without making a string: a log entry is a string, and the game
    /// logs at Info, so a copy in the log made one every 10 s of a race (the other lines are the race's events).
    /// </summary>
    private void SayStatus(int lap, float metres, long frames)
    {
        if (!TryFormatStatus(_status, _stateName, lap, metres, frames, out int length)) return;
        Console.Out.WriteLine(_status.AsSpan(0, length));
    }

    /// <summary>
    /// Writes the status line into <paramref name="room"/>; false when it does not fit. Each number formats itself
    /// into the room: an interpolation's generic step boxed the distance while its code was not yet optimised, and a
    /// line every 10 s never gets there.
    /// </summary>
    public static bool TryFormatStatus(Span<char> room, string state, int lap, float metres, long frames, out int length)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        length = 0;
        if (!Put(room, ref length, "online: state ") || !Put(room, ref length, state) || !Put(room, ref length, ", lap ")
            || !lap.TryFormat(room[length..], out int n, default, c)) return false;
        length += n;
        if (!Put(room, ref length, ", ") || !metres.TryFormat(room[length..], out n, "0", c)) return false;
        length += n;
        if (!Put(room, ref length, " m, ") || !frames.TryFormat(room[length..], out n, default, c)) return false;
        length += n;
        return Put(room, ref length, " frames");
    }

    private static bool Put(Span<char> room, ref int length, string text)
    {
        if (!text.AsSpan().TryCopyTo(room[length..])) return false;
        length += text.Length;
        return true;
    }

    private static void Say(string text)
    {
        Console.WriteLine($"online: {text}");
        Log.Info($"[OnlineRaceProbe] {text}");
    }

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);
}
