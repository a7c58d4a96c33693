/*
 * Checks how RaceStorage turns a room message and the table rows into the state of a race, and
 * what Clear takes away again. A typical test sets the player's account in UserData, builds the
 * message with Server and User, passes it to RaceStorage.Initialize with a fresh set from Tables,
 * then reads RaceStorage's static members. The account has to be set first, because Initialize
 * finds the player by comparing it with the participants' numbers. Developer test races need
 * InitializeTestInfo before Initialize.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Session;

/// <summary>
/// RaceStorage, UserData and the party are shared static state. Tests of one xUnit collection run
/// one after another, so they can't overwrite each other's race.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceStorageTests : CoreEngineTest
{
    /// <summary>
    /// The player's account number, which Server also uses as the room chief's, so a plain message
    /// describes the player's own room.
    /// </summary>
    private const long Me = 500;

    /// <summary>
    /// Builds a new manager on each call, so a test can compare the rows after Initialize without
    /// touching the tables of another test.
    /// </summary>
    private static DataTableManager Tables()
    {
        var tables = new DataTableManager();
        var modes = new RaceModeDataTable_List();
        modes.Add(1, new RaceModeDataTable { SerialNo = 1, RaceType = RaceType.Speed, RaceMatchType = RaceMatchType.Solo, HeadCount = 4, EnableWaitingRoom = true });
        modes.Add(2, new RaceModeDataTable { SerialNo = 2, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Team, HeadCount = 6, EnableWaitingRoom = true });
        // Has the same race and match type as row 2. A lookup by these two types therefore finds
        // two rows, and the custom race test can tell which was taken.
        modes.Add(3, new RaceModeDataTable { SerialNo = 3, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Team, HeadCount = 2 });
        tables.AddDataTable(RaceModeDataTable_List.NAME, modes);
        var tracks = new RaceTrackDataTable_List();
        tracks.Add(7, new RaceTrackDataTable { SerialNo = 7, LapCount = 3, Weather = 4 });
        tables.AddDataTable(RaceTrackDataTable_List.NAME, tracks);
        return tables;
    }

    private static BattleUserInfo User(long no, byte index, TeamType team = TeamType.None) => new() { No = no, UserIndex = index, TeamType = team };

    /// <summary>
    /// A message for mode row 1 and track row 7. It leaves the race type, match type and lap count
    /// unset, so a test that needs them from the message sets them itself. Null users are let
    /// through on purpose, for the test of empty entries.
    /// </summary>
    private static RaceServerInfo Server(params BattleUserInfo?[] users) => new()
    {
        RoomID = 9, RaceModeSN = 1, RaceTrackSN = 7, ChiefNo = Me, UserList = users.ToList()!,
    };

    [Fact]
    public void A_custom_race_takes_changed_copies_and_leaves_the_tables_alone()
    {
        var tables = Tables();
        UserData.Instance.AccountSN = Me;
        var info = Server(User(Me, 0, TeamType.Blue));
        // With this flag the message's own race type, match type and laps count. RaceModeSN is
        // still 1, a speed row, yet row 2 is the one expected below.
        info.IsCustomRace = true;
        info.RaceType = RaceType.Item;
        info.MatchType = RaceMatchType.Team;
        info.LapCount = 5;
        RaceStorage.Initialize(info, tables);
        Assert.Equal(2, RaceStorage.ModeTableData!.SerialNo); // the first row of that race and match type
        // Row 2 holds 6 heads and an enabled waiting room, so 8 and false can only come from
        // changes made for the custom race.
        Assert.Equal(8, RaceStorage.ModeTableData.HeadCount);
        Assert.False(RaceStorage.ModeTableData.EnableWaitingRoom);
        Assert.Equal(5, RaceStorage.TrackTableData!.LapCount);
        Assert.Equal(5, RaceStorage.RoomInfo.TotalLaps);
        Assert.Equal(RaceType.Item, RaceStorage.RaceType);
        Assert.True(RaceStorage.IsTeamBattle);
        // Reads the rows from the tables again: had Initialize changed them in place, 8 heads and
        // 5 laps would show here and leak into the next race.
        var row = tables.GetDataTableOrNull<RaceModeDataTable>(2)!;
        Assert.Equal(6, row.HeadCount);
        Assert.True(row.EnableWaitingRoom);
        Assert.Equal(3, tables.GetDataTableOrNull<RaceTrackDataTable>(7)!.LapCount);
    }

    [Fact]
    public void Participants_without_the_player_make_a_spectator_and_empty_entries_are_dropped()
    {
        UserData.Instance.AccountSN = Me;
        var info = Server(User(1, 0, TeamType.Red), null, User(2, 1, TeamType.Blue));
        RaceStorage.Initialize(info, Tables());
        // The null entry is removed from the message's list itself, so three entries become two
        // and the caller sees the change as well.
        Assert.Same(info.UserList, RaceStorage.BattleUserList); // the message's own list
        Assert.Equal(2, RaceStorage.BattleUserList.Count);
        Assert.True(RaceStorage.IsSpectator);
        Assert.Equal(UserType.Spectator, RaceStorage.MyInfo.UserType);
        Assert.Equal(TeamType.None, RaceStorage.MyInfo.Team);
        Assert.Null(RaceStorage.FocusedUser); // the camera's target, and there is none yet
        // The order holds user indexes, not account numbers: index 1 is the Blue user and index 0
        // the Red one.
        Assert.Equal([1, 0], RaceStorage.UserLoadingOrder); // no team: by team type, Blue before Red
    }

    [Fact]
    public void The_player_loads_first_then_its_team()
    {
        UserData.Instance.AccountSN = Me;
        RaceStorage.Initialize(Server(User(1, 0, TeamType.Blue), User(2, 1, TeamType.Red), User(Me, 2, TeamType.Red), User(3, 3, TeamType.Blue)), Tables());
        Assert.Equal(UserType.Player, RaceStorage.MyInfo.UserType);
        Assert.Equal(TeamType.Red, RaceStorage.MyInfo.Team);
        // Index 2 is the player, and index 1 its Red team mate with account 2. The order of the
        // two Blue users after them is left open.
        Assert.Equal(2, RaceStorage.UserLoadingOrder[0]);
        Assert.Equal(1, RaceStorage.UserLoadingOrder[1]);
        Assert.Equal(4, RaceStorage.UserLoadingDic.Count);
        Assert.Equal(RaceType.Speed, RaceStorage.RaceType); // from the mode row
        Assert.True(RaceStorage.IsMyRoom);
    }

    [Fact]
    public void Weather_defaults_to_1_and_clear_keeps_the_track_row()
    {
        // Must be read before Initialize, since track row 7 then answers with its weather of 4.
        Assert.Equal(1, RaceStorage.Weather);
        UserData.Instance.AccountSN = Me;
        RaceStorage.Initialize(Server(User(Me, 0)), Tables());
        Assert.Equal(4, RaceStorage.Weather);
        Assert.True(RaceStorage.IsRacing);
        // Set to a value that stands out, to show that Clear leaves it alone as it does the track
        // row.
        RaceStorage.ServerSyncTime = 12f;
        RaceStorage.Clear();
        Assert.False(RaceStorage.IsRacing);
        Assert.Equal(7, RaceStorage.TrackTableData!.SerialNo);
        Assert.Equal(12f, RaceStorage.ServerSyncTime);
        Assert.Null(RaceStorage.ModeTableData);
        Assert.Empty(RaceStorage.BattleUserList);
        Assert.Equal(0, RaceStorage.RoomInfo.RoomID);
    }

    [Fact]
    public void Missing_rows_are_reported_not_thrown()
    {
        var info = Server(User(Me, 0));
        info.RaceModeSN = 99;
        info.RaceTrackSN = 98;
        RaceStorage.Initialize(info, Tables());
        // Initialize returns normally with both rows missing, so a caller has to ask this property
        // before it starts a race.
        Assert.False(RaceStorage.HasRequiredRows);
        Assert.True(LogSink.Contains("no race track row 98"));
    }

    [Fact]
    public void Test_info_gives_the_race_and_match_type()
    {
        // Has to come before Initialize, which takes the race and match type from here instead of
        // from a mode row.
        RaceStorage.InitializeTestInfo(RaceType.TimeAttack, RaceMatchType.Solo);
        var info = Server(User(0, 0));
        info.RaceModeSN = 99; // a test race needs no mode row
        RaceStorage.Initialize(info, Tables());
        Assert.True(RaceStorage.HasRequiredRows);
        Assert.Equal(RaceType.TimeAttack, RaceStorage.RaceType);
        Assert.True(RaceStorage.IsMyRoom);
    }

    [Theory]
    [InlineData(Me, false, true)] // the player's account is the chief's
    [InlineData(77, false, false)] // another account is
    [InlineData(77, true, true)] // a developer test race is always the player's room
    public void The_room_is_the_players_when_its_account_is_the_chiefs(long chief, bool test, bool mine)
    {
        UserData.Instance.AccountSN = Me;
        // The second and third cases differ only in this call: the chief is 77 in both, and the
        // test info alone makes the room the player's.
        if (test) RaceStorage.InitializeTestInfo(RaceType.Speed, RaceMatchType.Solo);
        var info = Server(User(Me, 0));
        info.ChiefNo = chief;
        RaceStorage.Initialize(info, Tables());
        Assert.Equal(mine, RaceStorage.IsMyRoom);
    }

    [Fact]
    public void Party_members_take_the_drivers_they_race_with()
    {
        UserData.Instance.AccountSN = Me;
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(5, PartyState.None, Me);
        party.AddMember([new PartyMember { Profile = new UserProfile { AccountSN = Me } }, new PartyMember { Profile = new UserProfile { AccountSN = 2 } }]);
        // This user is in the party and in the race, while the stranger below is only in the race.
        // Only the first one's driver may reach the party.
        var friend = User(2, 1);
        friend.DriverInfo = new Driver { SerialNo = 104 };
        var stranger = User(3, 2);
        stranger.DriverInfo = new Driver { SerialNo = 105 };
        RaceStorage.Initialize(Server(User(Me, 0), friend, stranger), Tables());
        Assert.Same(friend.DriverInfo, party.Members.Single(m => m.Profile.AccountSN == 2).Driver);
        // The check reads Driver on each member without a null test, so the player's own member
        // must have a driver object too, although User gives its race entry none.
        Assert.DoesNotContain(party.Members, m => m.Driver.SerialNo == 105);
    }

    [Fact]
    public void Clear_ends_music_only_mode_and_the_ability_data()
    {
        var sound = Game.Race.Sound.SoundManager.Instance;
        sound.BgmOnly(true);
        var abilities = new Game.Race.Items.AbilityDataContainer
        {
            AbilityDataList = [new Game.Race.Items.AbilityDataContainer.AbilityFXData { AbilityType = AbilityType.Gallop, FxName = "FX" }],
        };
        abilities.Initialize();
        // The test keeps its own reference, so it can still look into the container after
        // RaceStorage has let go of it.
        RaceStorage.AbilityData = abilities;
        RaceStorage.Clear();
        Assert.False(sound.IsBgmOnly);
        Assert.Null(RaceStorage.AbilityData);
        Assert.Empty(abilities.AbilityDataDic); // cleared, not only dropped
    }

    [Fact]
    public void The_ability_data_is_asked_for_at_set_up()
    {
        // Registered before Initialize asks for it. An empty JSON object is enough, as only the
        // type of the loaded container is checked.
        Engine.Assets.Register("Ability/AbilityData.asset", "{}"u8.ToArray());
        UserData.Instance.AccountSN = Me;
        RaceStorage.Initialize(Server(User(Me, 0)), Tables());
        // The container isn't expected right after Initialize; a few frames let the load complete.
        Frames(3);
        Assert.IsType<Game.Race.Items.AbilityDataContainer>(RaceStorage.AbilityData);
    }
}
