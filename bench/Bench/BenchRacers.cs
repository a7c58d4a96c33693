using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Session;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Sample;

namespace Bench;

/// <summary>The participants of the benchmark races: the player (account 1, index 0) and seven computer rivals with their AI level row (so their trees run).</summary>
internal static class BenchRacers
{
    /// <summary>A fresh headless runtime, logs off, the player's account (1) as the room chief, the race model templates and the sample rows.</summary>
    public static EngineRuntime StartRuntime()
    {
        Log.SetSinks();
        var runtime = EngineRuntime.CreateHeadless();
        StaticServices.ResetAll();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        return runtime;
    }

    public static List<BattleUserInfo> Eight()
    {
        var infos = new List<BattleUserInfo>();
        for (int i = 0; i < 8; i++)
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
