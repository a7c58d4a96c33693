/*
 * Tests the world page's HUD against a real world, with cars, party data, settings and voice set
 * up per test and sent messages caught by the fixture. Most tests prepare that state, build a view
 * with `View`, call `Enter`, then press HUD controls and run frames before reading the controls,
 * the car or the messages. Party, user data, settings and the entry callback are reached through
 * static members, so they must be set before the step that reads them. The voice tests run a
 * second fixture on the same engine runtime.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Actors;
using Game.Tests.Social;

namespace Game.Tests.World;

/// <summary>The world page's HUD over a headless world: party profiles and play, driving areas, voice join, marks, emoticon.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldHudTests
{
    /// <summary>
    /// Leaves `Enter` to the caller, because party and callback have to be in place before it, and
    /// some tests check the view without entering.
    /// </summary>
    private static UILobbyWorldPageView View(WorldFixture f)
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        var view = UILobbyWorldPageViewTemplate.Build().GetComponent<UILobbyWorldPageView>()!;
        view.Transform.SetParent(canvas.Transform, false);
        view.World = f.World;
        view.Initialize(null, LobbyPageType.LobbyWorld);
        return view;
    }

    private static PartyMember Member(long account, string name) => new() { Profile = new UserProfile { AccountSN = account, Nickname = name } };

    /// <summary>
    /// Fills the shared party data. The master is named by account only, so it has to be listed
    /// among the members too if it is to have a profile.
    /// </summary>
    private static void Party(long master, params long[] members)
    {
        var party = ContentsInstanceDataManager.Party;
        party.InitializeData(77, PartyState.None, master);
        party.AddMember([.. members.Select(m => Member(m, "P" + m))]);
    }

    [Theory]
    [InlineData(0L, true)] // no party
    [InlineData(ActorFixture.PlayerNo, true)] // its master
    [InlineData(2002L, false)] // a member
    public void Play_is_live_outside_a_party_or_for_its_master_only(long master, bool live)
    {
        using var f = new WorldFixture();
        // A master of 0 leaves the party data untouched, which is the case without a party.
        if (master != 0) Party(master, ActorFixture.PlayerNo, 2002);
        var view = View(f);
        view.Enter(null);
        Assert.Equal(live, view._contentsHud.PlayGameBtn.IsEnabled);
    }

    /// <summary>
    /// Does nothing itself; adding an observer takes a component, and this is the plainest one.
    /// </summary>
    private sealed class Watcher : Component { }

    [Fact]
    public void The_time_attack_button_greyed_outside_a_schedule_still_opens_its_page()
    {
        using var f = new WorldFixture();
        var view = View(f);
        view.Enter(null);
        var button = view._contentsHud.TimeAttackBtn;
        Assert.False(button.IsEnabled); // no time-attack schedule today: the greyed look
        var posted = new List<Game.Core.LobbyEvent>();
        // Observing starts after `Enter`, so the single event expected below is the one posted by
        // the click.
        Game.Core.LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o => posted.Add(((Game.Core.LobbyNotify)o!).Event));
        button.Button!.Click();
        var change = Assert.Single(posted);
        Assert.Equal((Game.Core.LobbyEvent.EventType.ChangePage, LobbyPageType.TimeAttack), (change.Type, (LobbyPageType)change.Values![0]!));
    }

    [Fact]
    public void The_entry_callback_runs_at_the_next_entry_only_and_is_cleared()
    {
        using var f = new WorldFixture();
        var view = View(f);
        int ran = 0;
        // The callback is static and outlives a view. `Enter` runs it and sets it to null, so the
        // second entry leaves the count at 1.
        UILobbyWorldPageView.EnterLobbyWorldCallback = () => ran++;
        view.Enter(null);
        Assert.Equal(1, ran);
        Assert.Null(UILobbyWorldPageView.EnterLobbyWorldCallback);
        view.Exit();
        view.Enter(null);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_party_of_three_fills_two_member_profiles_in_order_and_its_end_clears_them_and_the_master_mark()
    {
        using var f = new WorldFixture();
        // My account stands in the middle on purpose: the other two must move up into the first
        // two profiles in their order, 2003 then 2002, leaving the third hidden.
        Party(ActorFixture.PlayerNo, 2003, ActorFixture.PlayerNo, 2002);
        var view = View(f);
        view.Enter(null);
        var hud = view._contentsHud;
        Assert.Equal([true, true, false], hud.PartyMember.Select(p => p.root!.ActiveSelf));
        Assert.Equal(["P2003", "P2002"], hud.PartyMember.Take(2).Select(p => p.name!.Text));
        Assert.True(hud.MyProfile.partyMaster!.ActiveSelf);

        ContentsInstanceDataManager.Party.Clear();
        // Refreshed by hand, so the check does not depend on a party event reaching the view.
        view.RefreshPartyUI();
        Assert.All(hud.PartyMember, p => Assert.False(p.root!.ActiveSelf));
        Assert.False(hud.MyProfile.partyMaster!.ActiveSelf);
    }

    [Fact]
    public void A_press_while_the_camera_is_dragged_does_nothing_a_release_in_screenshot_mode_still_releases_and_focus_loss_releases_everything()
    {
        using var f = new WorldFixture();
        var me = f.Driving();
        var input = new ScriptedInput();
        // A scripted source lets the test take the focus away later.
        Input.Source = input;
        var view = View(f);
        view.Enter(null);
        var drive = view._vehicleControl;

        f.World.OnDragging = true;
        drive.OnLeftDown();
        Assert.False(me.IsInputLeft);
        f.World.OnDragging = false;

        drive.OnLeftDown();
        drive.OnAccelDown();
        drive.OnBreakDown();
        Assert.True(me.IsInputLeft && me.GetActorState(ActorState.THROTTLE_ON) && me.GetActorState(ActorState.BREAK_ON));
        // The left press from before is still held here. Screenshot mode refuses the new right
        // press but must let the left release through, or the car would go on steering.
        f.World.IsScreenShotMode = true;
        drive.OnRightDown();
        Assert.False(me.IsInputRight);
        drive.OnLeftUp();
        Assert.False(me.IsInputLeft);
        f.World.IsScreenShotMode = false;

        input.HasFocus = false;
        // The loss of focus is noticed in `Update`, called directly here; throttle and brake are
        // still held at this point, with no release having been sent.
        view.Update();
        Assert.False(me.GetActorState(ActorState.THROTTLE_ON) || me.GetActorState(ActorState.BREAK_ON) || me.IsInputDown);
    }

    [Fact]
    public void A_driving_pad_let_go_or_blocked_is_see_through_again_not_a_solid_disc()
    {
        using var f = new WorldFixture();
        f.Driving();
        var view = View(f);
        view.Enter(null);
        var left = view._vehicleControl._left!;
        var disc = left.ActiveAlphaTarget!;
        // The pad's resting alpha comes from the template colour. It must return both after a
        // release and under a block, while a held pad fades to `ActiveAlpha`.
        float drawn = UILobbyWorldPageViewTemplate.DriveButton.A;
        Assert.Equal(drawn, disc.Color.A, 3);

        left.Down();
        f.Seconds(0.5f);
        Assert.Equal(left.ActiveAlpha, disc.Color.A, 3);
        left.Up();
        f.Seconds(0.5f);
        Assert.Equal(drawn, disc.Color.A, 3);
        left.SetBlock(true); // the palette or a popup over the pads
        f.Seconds(0.5f);
        Assert.Equal(drawn, disc.Color.A, 3);
    }

    [Theory]
    [InlineData(false, 1)] // the page stays: the join follows the connection
    [InlineData(true, 0)]  // the page is left while connecting: no join afterwards
    public void The_voice_join_waits_for_the_connection_and_leaving_the_page_cancels_it(bool leave, int joins)
    {
        using var f = new WorldFixture();
        // Starts logged out and shares the world's runtime, so that `f.Frames` also advances the
        // voice side and the join has a connection to wait for.
        using var voice = new VoiceFixture(login: false, runtime: f.Runtime);
        var view = View(f);
        view.Enter(null);
        f.Frames(10);
        Assert.Equal(0, view.VoiceJoinCount);
        // Leaving before the login is the point of the second row: the pending join must be
        // dropped, not carried out once the connection comes.
        if (leave) view.Exit();
        voice.Login();
        f.Frames(10);
        Assert.Equal(joins, view.VoiceJoinCount);
        Assert.Equal(joins == 1, VivoxManager.IsJoinedChannel(ChatChannelType.World, false));
    }

    [Fact]
    public void The_end_of_a_party_on_the_world_page_takes_the_world_channel_up_again()
    {
        using var f = new WorldFixture();
        using var voice = new VoiceFixture(runtime: f.Runtime);
        // Has to precede `Enter`, which would otherwise find no party and take the world channel.
        Party(2002, ActorFixture.PlayerNo, 2002);
        var view = View(f);
        view.Enter(null);
        f.Frames(10);
        Assert.False(VivoxManager.IsJoinedChannel(ChatChannelType.World, false)); // a party talks on its own channel

        // Removing my own account ends the party for me. The page is not entered again, so the
        // join must come from the running view.
        ContentsInstanceDataManager.Party.KickMember(ActorFixture.PlayerNo); // kicked out while driving in the world
        f.Frames(10);
        Assert.True(VivoxManager.IsJoinedChannel(ChatChannelType.World, false));
        view.Exit();
    }

    /// <summary>
    /// In these rows one race needs the garage mark and two need the driver mark as well; with 0 or
    /// 3 races the highlight stays hidden whatever the marks.
    /// </summary>
    [Theory]
    // races, garage seen, driver seen -> start highlight shown
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, false, false)]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, true, false)]
    public void The_start_highlight_follows_the_race_count_and_the_first_visit_marks(int races, bool garage, bool driver, bool shown)
    {
        using var f = new WorldFixture();
        // A fresh store in memory keeps visit marks of other rows and of the machine out of the
        // result.
        Settings.Store = new MemorySettingsStore();
        // The constant is added before `Initialize` is called; the race counts used here, 0 to 3,
        // stay below its 5.
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.ConstantDataTable_List.NAME, Game.Tests.DataTables.TableFixtures.Constants((1, "TutorialBattleCount", 5)));
        Game.App.ConstantManager.Instance.Initialize();
        Game.Race.Session.TutorialManager.Reset();
        Game.App.GameManager.Instance!.UseTutorial = true;
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = races }]);
        // Marks are kept per account, so the key for account 1001 is `1001_EnterGarage`.
        if (garage) Settings.SetInt($"{ActorFixture.PlayerNo}_EnterGarage", 1);
        if (driver) Settings.SetInt($"{ActorFixture.PlayerNo}_EnterDriver", 1);
        var view = View(f);
        view.CheckStartHighlight();
        Assert.Equal(shown, view._startHighlight!.ActiveSelf);
    }

    [Fact]
    public void My_emoticon_closes_the_palette_and_tells_the_channel()
    {
        using var f = new WorldFixture();
        var view = View(f);
        f.World.SetPlayerNameObject(view._templateName!);
        UserData.Instance.AccountSN = ActorFixture.PlayerNo;
        var me = f.Driving();
        f.World.AddPlayer(me);
        view.Enter(null);
        view._contentsHud.ImoticonButton.ShowExtention(true);
        // Gives the palette half a second to open before a button in it is clicked.
        f.Frames(30);
        view._contentsHud.ImoticonButton.ButtonList[2].Button!.Click();
        // The HUD shows it to me; the channel passes it to the others, whose worlds show it over my car (my tag does not).
        Assert.Equal(0, f.World.FindPlayerName(ActorFixture.PlayerNo)!.Emoticon);
        var sent = Assert.Single(f.Sent.OfType<NotifyWorldEmoticonChat>());
        // The button's index is the number sent: `ButtonList[2]` gives emoticon 2.
        Assert.Equal((ActorFixture.PlayerNo, (byte)2), (sent.AccountSN, sent.EmoticonSN));
        Assert.False(view._contentsHud.ImoticonButton.IsShow);

        // My emoticon pops up on my own screen at once, its picture on it, and goes when its animation ends.
        f.Frames(2);
        var root = view._contentsHud.EmoticonRoot!;
        Assert.True(root.ActiveInHierarchy);
        Assert.NotNull(view._contentsHud.EmoticonIcon!.Sprite);
        Assert.True(view._contentsHud.EmoticonIcon.RectTransform.LocalScale.X > 0.1f);
        // At 32 frames after the click the picture is still up; after 120 more, about 2.5 s in
        // all, it must be gone.
        f.Frames(30);
        Assert.True(root.ActiveInHierarchy);
        f.Frames(120);
        Assert.False(root.ActiveSelf);

        // A second emoticon near the end of the first pops up anew, for its whole time.
        view._contentsHud.ImoticonButton.ShowExtention(true);
        view._contentsHud.ImoticonButton.ButtonList[1].Button!.Click();
        f.Seconds(1.4f);
        view._contentsHud.ImoticonButton.ShowExtention(true);
        view._contentsHud.ImoticonButton.ButtonList[3].Button!.Click();
        // Now 0.6 s after the second click but 2 s after the first. Full scale shows that the
        // pop-up runs on its own time and is not cut short by the first one's end.
        f.Seconds(0.6f);
        Assert.True(root.ActiveInHierarchy);
        Assert.Equal(1f, view._contentsHud.EmoticonIcon.RectTransform.LocalScale.X, 2);
    }

    /// <summary>
    /// The distance is the length of the whole viewport vector. For (0.5, 0.5, 20) it is the root
    /// of 400.5, about 20.0125, so the scale is 1 + (10 / 20.0125 - 1) * 0.5, about 0.75. For a
    /// depth of 5 it is about 5.05, under the minimum of 10, so the scale stays 1.
    /// </summary>
    public static TheoryData<string, Vector3, bool, float> Bubbles => new()
    {
        { "behind the camera", new Vector3(0.5f, 0.5f, -1f), false, 0f },
        { "off the right edge", new Vector3(1.2f, 0.5f, 5f), false, 0f },
        { "nearer than the minimum keeps full size", new Vector3(0.5f, 0.5f, 5f), true, 1f },
        { "far shrinks by the rate", new Vector3(0f + 0.5f, 0.5f, 20f), true, 1f + (10f / 20.0125f - 1f) * 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bubbles))]
    public void A_guide_bubble_shows_only_in_front_and_on_screen_and_shrinks_with_distance(string name, Vector3 viewport, bool shown, float scale)
    {
        using var f = new WorldFixture();
        var rect = UiFactory.CreateRect("View", null, new Vector2(1280f, 720f));
        var bubble = new SceneObject("Bubble").AddComponent<WorldFTUEBubble>();
        // The last two arguments are the minimum distance and the shrink rate that the expected
        // scales are worked out from.
        UILobbyWorldPageView.NewVehiclePanel.Place(bubble, viewport, rect, 10f, 0.5f);
        Assert.True(shown == bubble.SceneObject.ActiveSelf, name);
        // Hidden rows carry a scale of 0 only to fill the column; it is not compared.
        if (shown) Assert.Equal(scale, bubble.Transform.LocalScale.X, 3);
    }
}
