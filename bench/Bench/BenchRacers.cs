using Game.Protocol.Data;
using Game.Protocol.Enums;
using Sample;

namespace Bench;

/// <summary>The participants of the benchmark races: the player (account 1, index 0) and seven computer rivals.</summary>
internal static class BenchRacers
{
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
                MaxHP = 100,
            });
        }

        return infos;
    }
}
