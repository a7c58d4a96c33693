using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Hud;

/// <summary>
/// A headless race with the code-built HUD: the actor fixture's runtime and rows, a race type and the local role,
/// options read from <see cref="Options"/>, and the server clock fixed at <see cref="Now"/>.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public readonly ActorFixture Actors;
    public readonly Dictionary<GameOptionController.OptionType, int> Options = [];
    public DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public HudFixture(RaceType raceType = RaceType.Speed, UserType userType = UserType.Player)
    {
        Actors = new ActorFixture();
        RaceStorage.RoomInfo.RoomRaceType = raceType;
        RaceStorage.MyInfo.UserType = userType;
        GameOptionController.IntValueSource.Set(t => Options.GetValueOrDefault(t, t == GameOptionController.OptionType.Vibration ? 1 : 0));
        RaceBattleLink.ClockSource.Set(() => Now);
    }

    public EngineRuntime Runtime => Actors.Runtime;

    public HUDRace BuildHud(bool initialize = true)
    {
        var hud = HudRaceTemplate.Build();
        GameManager.SceneHud = hud;
        if (initialize) hud.Initialize();
        return hud;
    }

    /// <summary>The player with input on, built and registered as the local player.</summary>
    public ActorPlayer Player()
    {
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        var p = Actors.BuildPlayer();
        p.SetActorState(ActorState.INPUT_ON, true, 0);
        return p;
    }

    public void Frames(int n = 1, float dt = 1f / 60f) => Runtime.RunFrames(n, dt);

    public static void Race(RaceEvent.EventType type, params object?[] values) => RaceNotify.SendNotify(type, values);

    public static void Spectator(SpectatorEvent.eType type, ActorUser? user, params object?[] values)
    {
        var e = SpectatorEvent.Create(type);
        e.SetValue(values);
        SpectatorNotify.SendNotify(new SpectatorNotify { Vehicle = user, Event = e });
    }

    public void Dispose() => Actors.Dispose();
}
