using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;

namespace Game.Tests.Hud;

/// <summary>
/// The attack-result and team-item banners of the code-built race HUD, fed through the vehicle bus as the item manager
/// posts its results: which banner shows, with whose name and colour, and when it leaves.
/// </summary>
[Collection(EngineCollection.Name)]
public class ActionResultHudTests
{
    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me;
        public readonly ActorUser[] Others;
        public readonly HUDRace Hud;

        public Race(RaceMatchType match = RaceMatchType.Solo, RaceType type = RaceType.Item)
        {
            F = new ItemFixture(race: type);
            RaceStorage.RoomInfo.RoomMatchType = match;
            RaceStorage.MyInfo.UserType = UserType.Player;
            bool team = match == RaceMatchType.Team;
            var me = ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: team ? TeamType.Blue : TeamType.None);
            var mate = ActorFixture.Participant(-1, 1, team: team ? TeamType.Blue : TeamType.None);
            var rival = ActorFixture.Participant(-2, 2, team: team ? TeamType.Red : TeamType.None);
            mate.NickName = "Mate";
            rival.NickName = "Rival";
            var users = F.BuildAll(me, mate, rival);
            Me = users[0];
            Others = [users[1], users[2]];
            Me.SetActorState(ActorState.INPUT_ON, true, 0);
            RaceStorage.IsRacing = true;
            Hud = HudRaceTemplate.Build();
            GameManager.SceneHud = Hud;
            Hud.Initialize();
            RaceManager.ChangeState(RaceManager.RaceState.START);
            HudFixture.Race(RaceEvent.EventType.START);
        }

        public HUDRaceActionResult Group => Hud.SceneObject.GetComponentInChildren<HUDRaceActionResult>(includeInactive: true)!;

        public HUDRaceActionAttack Attack(int i) => (HUDRaceActionAttack)Group.AttackPool[i];

        public HUDRaceActionTeamItem Team(int i) => (HUDRaceActionTeamItem)Group.TeamItemPool[i];

        public void Seconds(float s, float dt = 0.05f) => F.Frames((int)MathF.Round(s / dt), dt);

        public void Dispose()
        {
            F.Dispose();
        }
    }

    private static TrackItem Item(ActorUser owner, int id, TrackItemType type) => new(owner, id, 104) { TrackItemType = type };

    private static TrackItemResultData Hit(ActorUser target, bool success) => new() { Target = target, IsSuccess = success };

    private static void Attack(ActorUser attacker, TrackItem item, params TrackItemResultData[] results) =>
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, attacker, item, results.ToList());

    // (results of the player's item: target index and success; the message shown and the name on it)
    [Theory]
    [InlineData(new[] { 1 }, new[] { true }, true, "Rival")]
    [InlineData(new[] { 0, 1 }, new[] { false, true }, true, "Rival")] // the first success decides
    [InlineData(new[] { 0, 1 }, new[] { false, false }, false, "Mate")] // no success: the first that blocked it
    public void The_players_item_result_shows_the_success_or_failure_banner_with_the_other_racers_name(int[] targets, bool[] hits, bool success, string name)
    {
        using var r = new Race();
        var results = targets.Select((t, i) => Hit(r.Others[t], hits[i])).Prepend(Hit(r.Me, true)).ToArray(); // the player itself is skipped
        Attack(r.Me, Item(r.Me, 1, TrackItemType.SharkMissile), results);

        var banner = r.Attack(0);
        Assert.True(banner.IsActive);
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.Same(success ? banner.Success : banner.Failure, banner.CurrentMessage);
        Assert.Equal(name, banner.CurrentMessage!.Name!.Text);
        Assert.Equal(Localization.Text(success ? "InGame_AttackSuccess" : "InGame_AttackFail"), banner.CurrentMessage.Root!.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.False(r.Attack(1).IsActive);

        r.Seconds(banner.Duration + 0.05f);
        Assert.True(banner.IsHiding);
        r.Seconds(HudRaceTemplate.BannerDisappearTime + 0.1f);
        Assert.False(banner.IsActive);
        Assert.False(banner.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rivals_attack_and_a_result_only_on_the_attacker_show_no_banner_and_a_second_result_pushes_the_first_out()
    {
        using var r = new Race();
        Attack(r.Others[1], Item(r.Others[1], 1, TrackItemType.SharkMissile), Hit(r.Me, true), Hit(r.Others[0], true));
        Attack(r.Me, Item(r.Me, 2, TrackItemType.Shield), Hit(r.Me, true));
        Assert.All(r.Group.AttackPool, b => Assert.False(b.IsActive));

        Attack(r.Me, Item(r.Me, 3, TrackItemType.SharkMissile), Hit(r.Others[0], true));
        Attack(r.Me, Item(r.Me, 4, TrackItemType.BowlingBall), Hit(r.Others[1], false));
        Assert.True(r.Attack(0).IsHiding);
        Assert.True(r.Attack(1).IsActive && !r.Attack(1).IsHiding);
        Assert.Equal("Rival", r.Attack(1).CurrentMessage!.Name!.Text);
        Attack(r.Me, Item(r.Me, 5, TrackItemType.BowlingBall), Hit(r.Others[1], true));
        Assert.Equal(3, r.Group.AttackPool.Count); // both prepared banners busy: a copy with its own parts
        var third = r.Attack(2);
        Assert.NotSame(r.Attack(0).Success.Root, third.Success.Root);
        Assert.True(third.Success.Root!.ActiveSelf);

        // Any racer's goal plays every banner out.
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, r.Others[0]);
        Assert.All(r.Group.AttackPool.Where(b => b.IsActive), b => Assert.True(b.IsHiding));
    }

    [Theory]
    [InlineData(TeamType.Blue, true)]
    [InlineData(TeamType.Red, false)]
    public void In_a_team_race_a_teammates_item_shows_the_team_banner_in_its_colour(TeamType colour, bool blue)
    {
        using var r = new Race(RaceMatchType.Team);
        var mate = r.Others[0];
        mate.UserInfo.TeamType = colour; // the banner reads the user's team
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY, mate, Item(mate, 1, TrackItemType.Shield), new List<TrackItemResultData> { Hit(r.Me, true) });
        var banner = r.Team(0);
        Assert.True(banner.IsActive);
        Assert.Equal("Mate", banner.UseTeamItem.Name!.Text);
        Assert.Equal((blue, !blue), (banner.UseTeamItem.Bg[0].ActiveSelf, banner.UseTeamItem.Bg[1].ActiveSelf));
        Assert.Equal(1f, banner.SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        r.Seconds(HudRaceTemplate.BannerAppearTime + 0.1f);
        Assert.True(banner.UseTeamItem.Anim!.IsPlayingClip("UseTeamItem" + HudActionMessage.IDLE_SUFFIX));
        r.Seconds(banner.Duration + HudRaceTemplate.BannerDisappearTime + 0.2f);
        Assert.False(banner.IsActive);
    }

    [Fact]
    public void Outside_a_team_race_a_same_team_item_use_shows_no_team_banner()
    {
        using var r = new Race();
        var mate = r.Others[0];
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY, mate, Item(mate, 1, TrackItemType.Shield), new List<TrackItemResultData> { Hit(r.Me, true) });
        Assert.All(r.Group.TeamItemPool, b => Assert.False(b.IsActive));
    }

    [Fact]
    public void The_banners_belong_to_item_races_only()
    {
        using var r = new Race(type: RaceType.Speed);
        Assert.False(r.Group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_attack_banner_shows_the_items_icon_once_it_is_loaded()
    {
        using var r = new Race();
        Sample.SampleIconAtlases.Register();
        HudIconAtlases.Prepare();
        var tables = Game.DataTables.DataTableManager.Instance;
        if (tables.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME) is not Game.DataTables.TrackItemDataTable_List rows)
            tables.AddDataTable(Game.DataTables.TrackItemDataTable_List.NAME, rows = new Game.DataTables.TrackItemDataTable_List());
        rows.Add(9901, new Game.DataTables.TrackItemDataTable { SerialNo = 9901, TrackItemIcon = "Icon_Item_SharkMissile", TrackItemType = TrackItemType.SharkMissile, UseCount = 1 });
        var item = new TrackItem(r.Me, 7, 9901) { TrackItemType = TrackItemType.SharkMissile };
        Attack(r.Me, item, Hit(r.Others[1], true));
        r.Seconds(0.1f);
        var icon = r.Attack(0).Success.Icon!;
        Assert.True(icon.Enabled);
        Assert.NotNull(icon.Sprite);
    }
}
