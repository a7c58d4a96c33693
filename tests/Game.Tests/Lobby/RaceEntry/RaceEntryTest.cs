using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>
/// The lobby HUD of the templates on a headless runtime with the race entry screens: requests are captured, room
/// pushes and answers go through the dispatcher's rows, the lobby scene type is set so the room's kick wait can run.
/// </summary>
public abstract class RaceEntryTest : LobbyHudTest
{
    protected readonly ResponseWrapper Wrapper = new();
    protected readonly List<IPacket> Sent = [];

    protected RaceEntryTest()
    {
        Settings.Store = new MemorySettingsStore();
        Game.Core.DeviceClock.Provider = Clock;
        ClientRequest.FallbackWrapper = Wrapper;
        ClientRequest.Sender = (packet, _) =>
        {
            Sent.Add(packet);
            return true;
        };
        Game.Lobby.RaceEntry.UIPopupRaceEntryTemplates.EnsureRegistered();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    public override void Dispose()
    {
        ClientRequest.FallbackWrapper = null;
        Game.Core.DeviceClock.Provider = null!;
        Game.App.GameManager.SceneHud = null;
        base.Dispose();
    }

    protected void Deliver(IPacket packet) =>
        ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType()).Bind(Wrapper)!.Execute(packet);

    protected int SentCount<T>() => Sent.Count(p => p is T);

    protected static void Me(long account, string nickname = "me")
    {
        UserData.Instance.AccountSN = account;
        UserData.Instance.NickName = nickname;
    }

    protected static CustomRaceLobbyMemberSummary Seat(long account, string nickname = "") =>
        new() { AccountSN = account, Nickname = nickname.Length > 0 ? nickname : "P" + account, VehicleSN = 1001, DriverSN = 3001 };

    protected void Summary(long master, RaceMatchType match, int ready = 0, int locked = 0, params (byte Seat, long Account)[] seats) =>
        Deliver(new NotifyCustomRaceLobbySummary
        {
            RoomID = 4711,
            RoomName = "Friday",
            MasterAccountSN = master,
            RaceMatchType = match,
            LapCount = 3,
            ReadyFlag = (byte)ready,
            SlotLockFlag = (byte)locked,
            Members = seats.ToDictionary(s => s.Seat, s => Seat(s.Account)),
        });

    protected static CustomRaceRoomData Room => ContentsInstanceDataManager.CustomRaceRoom;
}
