using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Sample;

namespace Game.Tests.Actors;

/// <summary>
/// A headless runtime with the sample design rows, the code-built models and an empty race: the player's account
/// is 1001 and, unless told otherwise, the player owns the room.
/// </summary>
internal sealed class ActorFixture : IDisposable
{
    public const long PlayerNo = 1001;
    public const int CarItem = SampleTables.CarItem;
    public const int BikeItem = SampleTables.BikeItem;
    public const int DriverItem = SampleTables.DriverItem;
    public const int AIStatEasy = SampleTables.AIStatEasy;
    public const int AIStatHard = SampleTables.AIStatHard;

    public readonly EngineRuntime Runtime;

    public ActorFixture(bool ownRoom = true, bool withTables = true)
    {
        Log.SetSinks();
        Runtime = EngineRuntime.CreateHeadless();
        UserData.Instance.AccountSN = PlayerNo;
        RaceStorage.RoomInfo.RoomChiefNo = ownRoom ? PlayerNo : 2002;
        RaceStorage.RoomInfo.TotalLaps = 3;
        RaceModelTemplates.RegisterAll();
        // The game's templates, as the desktop's start-up registers them (the race HUD opens popups).
        Game.App.GameTemplates.RegisterAll();
        if (withTables) SampleTables.InstallRows(DataTableManager.Instance);
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }

    public static BattleUserInfo Participant(long no, byte index, int vehicleItem = CarItem, byte[]? tunings = null, ushort maxHP = 100,
        TeamType team = TeamType.None) => new()
    {
        No = no,
        UserIndex = index,
        PlayerType = no < 0 ? PlayerType.AI : PlayerType.Player,
        VehicleInfo = new Vehicle { SerialNo = vehicleItem, StatTunings = tunings ?? [] },
        DriverInfo = new Driver { SerialNo = DriverItem },
        AILevelSN = no < 0 ? SampleTables.AILevel : 0,
        AIStatSN = no < 0 ? AIStatEasy : 0,
        MaxHP = maxHP,
        TeamType = team,
    };

    /// <summary>The player (index 0) and three computer rivals (−1, −2, −3).</summary>
    public static List<BattleUserInfo> FourRacers() =>
        [Participant(PlayerNo, 0), Participant(-1, 1), Participant(-2, 2), Participant(-3, 3)];

    /// <summary>Builds each participant in list order, as the race manager does.</summary>
    public List<ActorUser> BuildAll(IEnumerable<BattleUserInfo> participants)
    {
        var list = participants.ToList();
        RaceStorage.Initialize(list);
        var result = new List<ActorUser>();
        foreach (var p in list) result.Add(Build(p));
        return result;
    }

    public ActorUser Build(BattleUserInfo p) => Build(Runtime, p);

    /// <summary>Builds one participant on <paramref name="runtime"/>: the player class for the signed-in account, else a rival.</summary>
    public static ActorUser Build(EngineRuntime runtime, BattleUserInfo p)
    {
        var task = p.No == UserData.Instance.AccountSN
            ? Factory.CreateRaceUser<ActorPlayer>(p).ContinueWith(t => (ActorUser?)t.Result, TaskContinuationOptions.ExecuteSynchronously)
            : Factory.CreateRaceUser<ActorOther>(p).ContinueWith(t => (ActorUser?)t.Result, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(runtime.RunUntilComplete(task));
        return task.Result ?? throw new InvalidOperationException("no actor built");
    }

    public ActorPlayer BuildPlayer(int vehicleItem = CarItem, byte[]? tunings = null) =>
        (ActorPlayer)Build(Participant(PlayerNo, 0, vehicleItem, tunings));

    public ActorOther BuildRival(long no = -1, byte index = 1) => (ActorOther)Build(Participant(no, index));
}
