using Engine;
using Game.App;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.UI;

namespace Game.Tests.Session;

/// <summary>
/// An actor fixture with a race manager in a Game scene, one manual clock for real time and the server clock,
/// a recorder of sent messages and of popups. The player's account is 1001 and owns the room (id 100).
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly ActorFixture Actors;
    public readonly ManualTimeProvider Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    public readonly List<(IPacket Packet, bool Compressed)> Sent = [];
    /// <summary>The message popups open on the popup manager's stack.</summary>
    public List<Game.Tests.Ui.ShownMessage> Popups => Game.Tests.Ui.OpenPopups.Messages;
    public readonly List<string> RaceEvents = [];
    public readonly RaceManager Manager;

    private sealed class EventProbe : Component
    {
    }

    public RaceFixture(bool online = false)
    {
        Actors = new ActorFixture();
        Time.Provider = Clock;
        RaceBattleLink.ClockSource.Set(() => Clock.GetUtcNow().UtcDateTime);
        RaceBattleLink.SenderSource.Set((p, c) =>
        {
            Sent.Add((p, c));
            return true;
        });
        RaceBattleLink.RoundTripSource.Set(() => 0);
        GameManager.isServerConnected = online;
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        RaceStorage.RoomInfo.RoomID = 100;
        Manager = RaceManager.Instance;
        Listen();
    }

    /// <summary>Records the race events (again after a scene load dropped the observers).</summary>
    public void Listen()
    {
        var probe = new SceneObject("events").AddComponent<EventProbe>();
        RaceNotify.AddObserver(probe, o =>
        {
            if (o is RaceNotify n) RaceEvents.Add(n.Event.Type == RaceEvent.EventType.START_COUNT ? $"START_COUNT {n.Event.GetIntValue(0)}" : n.Event.Type.ToString());
        });
    }

    public DateTime Now => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Runs frames of <see cref="Dt"/>, real time and the server clock moving with them.</summary>
    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Actors.Runtime.RunFrames(1, dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    public List<ActorUser> Racers(params BattleUserInfo[] users) => Actors.BuildAll(users);

    /// <summary>Enters a state directly and runs the frame it asks for.</summary>
    public void Enter(RaceManager.RaceState state, params object[] args)
    {
        Assert.True(RaceManager.SetRaceState(state, args).IsCompleted);
    }

    public IEnumerable<T> SentOf<T>() => Sent.Select(s => s.Packet).OfType<T>();

    public void Dispose() => Actors.Dispose();
}
