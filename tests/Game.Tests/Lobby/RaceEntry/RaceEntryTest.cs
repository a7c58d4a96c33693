/*
 * Sets up the shared state that race entry tests run on and offers helpers to feed it. The
 * constructor replaces static settings, clock and sender, so requests end up in a list instead of
 * on a network. Tests then push server packets through Deliver, directly or by way of Summary, and
 * read the outcome from the room data, the views or the captured requests. Table and Tracks fill
 * the global data tables, which has to happen before code that reads them is initialized.
 */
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
        // Returning true reports the send as accepted, so callers carry on as if the packet had
        // left; the answer comes only when a test delivers one.
        ClientRequest.Sender.Set((packet, _) =>
        {
            Sent.Add(packet);
            return true;
        });
        Game.Lobby.RaceEntry.UIPopupRaceEntryTemplates.RegisterTemplates();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    /// <summary>
    /// Both packet code and runtime type must match a row; without one, First throws and the test
    /// fails here rather than silently dropping the packet.
    /// </summary>
    protected void Deliver(IPacket packet) =>
        ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType()).Bind(Wrapper)!.Execute(packet);

    /// <summary>
    /// Counts from construction on, so later assertions in a test see earlier requests too.
    /// </summary>
    protected int SentCount<T>() => Sent.Count(p => p is T);

    protected static void Me(long account, string nickname = "me")
    {
        UserData.Instance.AccountSN = account;
        UserData.Instance.NickName = nickname;
    }

    protected static CustomRaceLobbyMemberSummary Seat(long account, string nickname = "") =>
        new() { AccountSN = account, Nickname = nickname.Length > 0 ? nickname : "P" + account, VehicleSN = 1001, DriverSN = 3001 };

    /// <summary>
    /// Seat numbers become dictionary keys, so a repeated seat throws. With Me(10), passing master
    /// 10 makes the local player the room's master.
    /// </summary>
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

    protected static void Table<TList>(string name, params (int Serial, Game.DataTables.DataTableBase Row)[] rows) where TList : Game.DataTables.DataTableListBase, new()
    {
        var list = new TList();
        foreach (var (serial, row) in rows) list.AddRow(serial, row);
        Game.DataTables.DataTableManager.Instance.AddDataTable(name, list);
    }

    /// <summary>Tracks 101 to 100 + <paramref name="count"/> in the pool group 2, and a pool row naming track 999, which has no row.</summary>
    protected static void Tracks(int count)
    {
        Table<Game.DataTables.RaceTrackDataTable_List>("RaceTrackDataTable", [.. Enumerable.Range(101, count).Select(i =>
            (i, (Game.DataTables.DataTableBase)new Game.DataTables.RaceTrackDataTable { SerialNo = i, Name = "Track_Name_" + i, PrefabName = "Track_T" + i, LapCount = 2 }))]);
        Table<Game.DataTables.RaceTrackPoolDataTable_List>("RaceTrackPoolDataTable", [.. Enumerable.Range(1, count).Select(i =>
            (i, (Game.DataTables.DataTableBase)new Game.DataTables.RaceTrackPoolDataTable { SerialNo = i, GroupID = 2, RaceTrackSN = 100 + i })),
            (500, new Game.DataTables.RaceTrackPoolDataTable { SerialNo = 500, GroupID = 2, RaceTrackSN = 999 }),
            (501, new Game.DataTables.RaceTrackPoolDataTable { SerialNo = 501, GroupID = 3, RaceTrackSN = 101 })]);
    }
}
