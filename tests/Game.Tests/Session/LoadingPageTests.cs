/*
 * Checks the race loading screens on a HUD built by LoadingHudTemplate: how racers are dealt into
 * columns, which record drives a progress bar, and how labels, colours and pictures follow the
 * data. Most page tests store records in the shared RaceStorage.UserLoadingDic through Add, set
 * the account and room values, and then run one frame, in which the controller starts and picks
 * and fills its page. The data has to be in place before that frame. Later reports go in through
 * the record's SetLoadingData or the controller's SetProgress, and the cell tests work on a single
 * cell without a controller.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Session;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because they write to
/// process-wide state such as RaceStorage and UserData.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LoadingPageTests : CoreEngineTest
{
    /// <summary>
    /// Account number of the local player. The record added with this number is the one the
    /// controller takes as MyLoadingInfo, and its cell reports IsMe.
    /// </summary>
    private const long Me = 500;

    /// <summary>
    /// 12.5 goes down to 12 and 13.5 up to 14, since both halves move to the even number. 99.6
    /// already reads 100%, so the label can show the end before loading is complete.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12%")]
    [InlineData(13.5f, "14%")]
    [InlineData(99.6f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(100f, "100%")]
    public void The_percent_label_rounds_halves_to_the_even_neighbour(float progress, string text) =>
        Assert.Equal(text, BaseLoadingPage.ProgressText(progress));

    /// <summary>
    /// Stores the record under its user index, so a second call with the same index replaces the
    /// first. The returned object is the stored one: a test that calls SetLoadingData on it drives
    /// the cells bound to it.
    /// </summary>
    private static UserLoadingInfo Add(byte index, long no, TeamType team = TeamType.None, PlayerType type = PlayerType.Player)
    {
        var record = new UserLoadingInfo(new BattleUserInfo { No = no, UserIndex = index, TeamType = team, PlayerType = type, NickName = $"u{index}" });
        RaceStorage.UserLoadingDic[index] = record;
        return record;
    }

    /// <summary>
    /// Sets the account and the room before it builds the HUD. The returned page is not filled yet:
    /// the caller runs a frame first, and the cells come from the records stored by then.
    /// </summary>
    private static (LoadingSceneController Controller, RaceLoadingPage Page) RacePage(RaceType race, RaceMatchType match)
    {
        UserData.Instance.AccountSN = Me;
        RaceStorage.RoomInfo.RoomRaceType = race;
        RaceStorage.RoomInfo.RoomMatchType = match;
        var hud = LoadingHudTemplate.Build();
        var controller = hud.GetComponent<LoadingSceneController>()!;
        return (controller, controller._raceLoadingPage!);
    }

    /// <summary>
    /// Reads the cells in child order, so a comparison checks the order in the column as well as
    /// its members. A cell without a record reads as "empty".
    /// </summary>
    private static List<string> Column(RectTransform? column) =>
        Enumerable.Range(0, column!.Transform.ChildCount)
            .Select(i => column.Transform.GetChild(i).SceneObject.GetComponent<LoadingUserCell>()!)
            .Select(c => c.UserLoadingInfo is { } u ? $"{u.UserInfo.UserIndex}" : "empty").ToList();

    /// <summary>
    /// Indexes 0, 1 and 2 give two cells on the left and one on the right, so one empty cell brings
    /// the right column up to two.
    /// </summary>
    [Fact]
    public void A_solo_race_puts_even_indexes_left_odd_right_and_balances_with_an_empty_cell()
    {
        Add(0, Me);
        Add(1, 600);
        Add(2, 700);
        var (controller, page) = RacePage(RaceType.Item, RaceMatchType.Solo);
        Frames(1); // the controller starts: the race page, set up with the player's record
        Assert.Same(page, controller.CurLoadingPage);
        Assert.Equal(["0", "2"], Column(page._leftGroup));
        Assert.Equal(["1", "empty"], Column(page._rightGroup));
        var empty = Assert.Single(page.EmptyCells);
        // The empty cell hides its root but stays a child of the column, which is why Column still
        // lists it.
        Assert.False(empty._root!.SceneObject.ActiveSelf);
        Assert.True(page._soloRoot!.SceneObject.ActiveSelf);
        Assert.False(page._teamRoot!.SceneObject.ActiveSelf);
        Assert.True(page.UserItemCells[0].IsMe);
        Assert.False(page.UserItemCells[1].IsMe);

        // A second set-up refills the cells it has.
        controller.SetupBattleUI();
        // Cells added on top of the old ones would make these lists longer than two.
        Assert.Equal(["0", "2"], Column(page._leftGroup));
        Assert.Equal(["1", "empty"], Column(page._rightGroup));
    }

    /// <summary>
    /// Teams decide the column here and not odd or even indexes: red holds 0, 1 and 3 in index
    /// order. Blue has one racer against three, so 3 - 1 = 2 empty cells follow it.
    /// </summary>
    [Fact]
    public void A_team_race_with_three_red_and_one_blue_adds_two_empty_blue_cells()
    {
        Add(0, Me, TeamType.Red);
        Add(1, 600, TeamType.Red);
        Add(2, 700, TeamType.Blue);
        Add(3, 800, TeamType.Red);
        var (_, page) = RacePage(RaceType.Speed, RaceMatchType.Team);
        Frames(1);
        Assert.Equal(["0", "1", "3"], Column(page._redTeamGroup));
        Assert.Equal(["2", "empty", "empty"], Column(page._blueTeamGroup));
        // The fillers take the cell type of the team that is short of racers.
        Assert.All(page.EmptyCells, c => Assert.Equal(LoadingUserCellType.Blue, c.CellType));
        Assert.True(page._teamRoot!.SceneObject.ActiveSelf);
        // Blue left, red right: the sides of the waiting room the racers come from.
        Assert.True(page._blueTeamGroup!.AnchoredPosition.X < page._redTeamGroup!.AnchoredPosition.X);
    }

    /// <summary>
    /// The cell of the AI racer is bound to the player's record. The player's report of 40 moves
    /// that bar to 0.4, and the racer's own report of 90 leaves it there.
    /// </summary>
    [Fact]
    public void A_rivals_bar_follows_the_players_progress_and_not_its_own()
    {
        var mine = Add(0, Me);
        var rival = Add(1, -1, type: PlayerType.AI);
        var (controller, page) = RacePage(RaceType.Item, RaceMatchType.Solo);
        Frames(1);
        Assert.Same(mine, controller.MyLoadingInfo);
        var cell = page.UserItemCells[1];
        Assert.Same(mine, cell.ProgressLoadingInfo);
        mine.SetLoadingData(40f, 1);
        // Progress runs from 0 to 100 and the slider from 0 to 1. No frame runs in between, so the
        // bar is set within the SetLoadingData call.
        Assert.Equal(0.4f, cell._loadingSlider!.Value, 3);
        rival.SetLoadingData(90f, 1);
        Assert.Equal(0.4f, cell._loadingSlider.Value, 3);
        Assert.Equal("40%", page._loadingProgressText!.Text);

        // Destroyed cells and pages let go of the records.
        Engine.EngineObject.Destroy(controller.SceneObject);
        Frames(1);
        // A null delegate means that no handler is left on the record. A handler left behind would
        // keep the destroyed cell reachable and be called by later reports.
        Assert.Null(mine.UpdateNetworkLoadingProgress);
    }

    /// <summary>
    /// The values sit on both sides of each limit: 30 is still green, 31 to 69 is yellow, and 70 is
    /// red.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f, 0f)] // a short round trip is good
    [InlineData(30, 0f, 1f, 0f)]
    [InlineData(31, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(69, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(70, 1f, 0f, 0f)]
    public void Latency_colours_go_green_yellow_red_as_the_round_trip_grows(int latency, float r, float g, float b)
    {
        var cell = LoadingHudTemplate.BuildCell(new SceneObject("parent").Transform, LoadingUserCellType.Solo);
        cell.UpdateNetworkLoadingProgress(50f, latency);
        Assert.Equal(new Color(r, g, b, 1f), cell._latencyImage!.Color);
        Assert.Equal($"{latency}", cell._latencyText!.Text);
        Assert.Equal(0.5f, cell._loadingSlider!.Value, 3);
    }

    /// <summary>
    /// Item and speed races go by the team, and no team gives the solo cell. Practice and time
    /// attack ignore it: red in practice stays Practice, and blue in time attack becomes Solo.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Item, TeamType.None, LoadingUserCellType.Solo)]
    [InlineData(RaceType.Speed, TeamType.Blue, LoadingUserCellType.Blue)]
    [InlineData(RaceType.Item, TeamType.Red, LoadingUserCellType.Red)]
    [InlineData(RaceType.Practice, TeamType.Red, LoadingUserCellType.Practice)]
    [InlineData(RaceType.TimeAttack, TeamType.Blue, LoadingUserCellType.Solo)]
    [InlineData(RaceType.Custom, TeamType.None, LoadingUserCellType.None)]
    public void Cell_types_follow_race_type_and_team(RaceType race, TeamType team, LoadingUserCellType type) =>
        Assert.Equal(type, LoadingUserCell.GetConvertCellType(race, team));

    /// <summary>
    /// The page reads the controller's value when a frame runs, so the frame after SetProgress is
    /// needed. Only the label is rounded: 37.4 reads 37%, while the slider keeps 0.374.
    /// </summary>
    [Fact]
    public void The_common_page_follows_the_controllers_progress_every_frame()
    {
        var hud = LoadingHudTemplate.Build();
        var controller = hud.GetComponent<LoadingSceneController>()!;
        var page = controller._commonLoadingPage!;
        page.SceneObject.SetActive(true);
        page.Initialize(controller);
        Assert.Equal("0%", page._loadingProgressText!.Text);
        controller.SetProgress(37.4f);
        Frames(1);
        Assert.Equal("37%", page._loadingProgressText.Text);
        Assert.Equal(0.374f, page._loadingSlider!.Value, 3);
    }

    [Fact]
    public void The_time_attack_page_follows_the_players_record()
    {
        UserData.Instance.AccountSN = Me;
        RaceStorage.RoomInfo.RoomRaceType = RaceType.TimeAttack;
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        var mine = Add(0, Me);
        var hud = LoadingHudTemplate.Build();
        Frames(1); // the controller starts: the single page for a time attack
        var controller = hud.GetComponent<LoadingSceneController>()!;
        Assert.Same(controller._singleLoadingPage, controller.CurLoadingPage);
        Assert.Equal("Loading_Title_TimeAttack_Solo", SingleLoadingPage.TitleKey(RaceType.TimeAttack, RaceMatchType.Solo));
        mine.SetLoadingData(12.5f, 1);
        // 12.5 rounds to the even 12, and the label has changed without a further frame because
        // the page listens to the record.
        Assert.Equal("12%", controller._singleLoadingPage!._loadingProgressText!.Text);
    }

    /// <summary>
    /// Pictures are found by name among the registered assets, so the icons, the thumbnail and the
    /// track row are all in place before the frame that fills the page.
    /// </summary>
    [Fact]
    public void The_race_page_shows_the_mode_icon_the_track_thumbnail_and_the_weather_icon_and_a_cell_its_vehicle_pictures()
    {
        Sample.SampleRaceIcons.Register();
        Sample.SampleWeatherIcons.Register();
        var track = new RaceTrackDataTable { SerialNo = 1, PrefabName = "Track_Test", Weather = 1 };
        // The key is the thumbnail path plus the image name worked out from the track row. The
        // sprite checked below carries the texture's own name instead.
        Assets.Register(Game.Core.Var.UI_THUMBNAIL_TRACK + ExtensionFunctions.GetTrackImageName(track), new Texture(8, 8, "ThumbNail_Track_Test"));
        RaceStorage.TrackTableData = track;
        Add(0, Me);
        var (controller, page) = RacePage(RaceType.Speed, RaceMatchType.Solo);
        Frames(1);
        Assert.Equal(ExtensionFunctions.GetModeIconName(RaceType.Speed, RaceMatchType.Solo), page._titleIcon!.Sprite?.Name);
        Assert.Equal(Color.White, page._titleIcon.Color);
        Assert.Equal("ThumbNail_Track_Test", page._trackImg!.Sprite?.Name);
        Assert.Equal(ExtensionFunctions.GetWeatherIconName(track), page._weatherImg!.Sprite?.Name);

        // A picture that cannot be loaded leaves its place as it was: see-through.
        var cell = page.UserItemCells[0];
        Assert.Null(cell._vehicleImg!.Sprite);
        Assert.Equal(0f, cell._vehicleImg.Color.A);
        Assert.Same(controller.CurLoadingPage, page);
    }

    /// <summary>
    /// The user data names no picture, so the cell shows the default one, and the white colour
    /// leaves it untinted.
    /// </summary>
    [Fact]
    public void A_racer_cell_shows_the_racers_profile_picture_not_a_plain_box()
    {
        Sample.SampleProfilePictures.Register();
        var cell = LoadingHudTemplate.BuildCell(new SceneObject("parent").Transform, LoadingUserCellType.Solo);
        cell.SetUserData(new UserLoadingInfo(new BattleUserInfo { No = 7, UserIndex = 1, NickName = "Ava" }), null);
        Assert.Equal(Sample.SampleProfilePictures.DefaultName, cell._profileIcon!.Sprite?.Name);
        Assert.Equal(Color.White, cell._profileIcon.Color);
    }
}
