using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Session;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Sample;

namespace Bench;

/// <summary>The participants of the benchmark races: the player (account 1, index 0) and computer rivals (seven in most races) with their AI level row (so their trees run).</summary>
internal static class BenchRacers
{
    /// <summary>A fresh headless runtime, logs off, the player's account (1) as the room chief, the race model templates and the sample rows.</summary>
    public static EngineRuntime StartRuntime()
    {
        Log.SetSinks();
        var runtime = EngineRuntime.CreateHeadless();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        return runtime;
    }

    public static List<BattleUserInfo> Eight() => Racers(8);

    /// <summary>The player (index 0) and <paramref name="count"/> − 1 computer rivals.</summary>
    public static List<BattleUserInfo> Racers(int count)
    {
        var infos = new List<BattleUserInfo>();
        for (int i = 0; i < count; i++)
        {
            infos.Add(new BattleUserInfo
            {
                No = i == 0 ? 1 : -i,
                UserIndex = (byte)i,
                PlayerType = i == 0 ? PlayerType.Player : PlayerType.AI,
                VehicleInfo = new Vehicle { SerialNo = SampleTables.CarItem },
                DriverInfo = new Driver { SerialNo = SampleTables.DriverItem },
                AIStatSN = SampleTables.AIStatEasy,
                AILevelSN = i == 0 ? 0 : SampleTables.AILevel,
                MaxHP = 100,
            });
        }

        return infos;
    }
}
