using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>
/// Room bots: computer members that join a custom room right after its master and get ready, so one player can start
/// a room's race. A bot holds a slot under an account number below zero (no store account, no connection); its
/// entries are the sample starter car and driver. In the race the master's client drives it as a rival.
/// </summary>
public sealed partial class LobbySocialService
{
    public const int BotVehicle = 1001, BotDriver = 3001;

    /// <summary>Bots that join every custom room after its master (up to the open slots).</summary>
    public int RoomBots { get; set; }

    private static bool IsBot(long account) => account < 0;

    private static string BotName(long account) => LocalServer.Bots.WorldBot.Names[(int)((-account - 1) % LocalServer.Bots.WorldBot.Names.Length)] + "R";

    /// <summary>After the master's first join: each bot takes the next open slot (6353 to the room), then says it is ready (6358).</summary>
    private void BotsJoin(CustomRoom room)
    {
        for (var i = 0; i < RoomBots && !room.IsFull; i++)
        {
            var bot = -(room.ID * 100 + i + 1);
            var slot = Enumerable.Range(0, Slots).First(s => room.Slot[s] == 0 && (room.LockFlag & (1 << s)) == 0);
            room.Slot[slot] = bot;
            room.Gear[bot] = (BotVehicle, BotDriver);
            ToRoom(room, WireRecord.Of(6353).With(("UserIndex", slot), ("Member", MemberSummary(room, bot))));
            room.ReadyFlag |= 1 << slot;
            ToRoom(room, WireRecord.Of(6358).With(("ReadyFlag", room.ReadyFlag)));
        }
    }

    private static WireRecord BotSummary(long bot) =>
        WireRecord.Of("CustomRaceLobbyMemberSummary").With(("AccountSN", bot), ("Nickname", BotName(bot)), ("VehicleSN", BotVehicle), ("DriverSN", BotDriver),
            ("PfpCode", 0), ("VehicleLevel", 1));
}
