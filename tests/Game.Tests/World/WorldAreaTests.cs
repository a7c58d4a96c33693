/*
 * Covers the lobby world around the cars: the manager's member list and coin counts, coins, the
 * information board, name tags, camera and drag maths, the play timer and the areas. Most tests
 * start from one helper that prepares the fixture and a response wrapper. Requests are read from
 * the fixture's list of sent packets, and answers are pushed in through a second helper that runs
 * the registered handler directly. Timed behaviour is stepped in simulated frames, 60 to the
 * second. The pure calculations are called without a world.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Protocol.Packet.Lobby;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>The world area and manager: members, channels, coin counters and their store, coins, the board, tags, camera and the world page's timer.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldAreaTests
{
    /// <summary>
    /// Sets a new fallback wrapper for each test, because Deliver binds its handlers to the current
    /// wrapper of ClientRequest.
    /// </summary>
    private static WorldFixture World()
    {
        var w = new WorldFixture();
        ClientRequest.FallbackWrapper = new ResponseWrapper();
        return w;
    }

    /// <summary>The board's four entries: the in-progress sign and the three rankers, each with a name label.</summary>
    private static void GiveBoard(LobbyWorld world) =>
        world._rank = Enumerable.Range(0, 4).Select(i => new Ranking { root = new SceneObject("Rank" + i), playerName = new SceneObject("N" + i).AddComponent<Label>() }).ToArray();

    /// <summary>
    /// Stands in for the network: finds the response row whose code and exact packet type both
    /// match, binds it to the wrapper and runs it at once, so results can be checked on the next
    /// line. A packet without a matching row makes First throw.
    /// </summary>
    private static void Deliver(IPacket packet)
    {
        var row = ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType());
        row.Bind(ClientRequest.Wrapper!)!.Execute(packet);
    }

    private static ChannelMember Member(long sn, string name = "") => new() { AccountSN = sn, Nickname = name, VehicleInfo = new Vehicle { SerialNo = ActorFixture.CarItem }, DriverInfo = new Driver { SerialNo = ActorFixture.DriverItem } };

    [Fact]
    public void A_member_joining_twice_is_listed_once_at_the_end_with_the_later_record()
    {
        using var w = World();
        var m = w.Manager;
        m.AddChannelMember(Member(5, "a"));
        m.AddChannelMember(Member(6, "b"));
        // The second record for 5 replaces the first and moves behind 6, so the order becomes 6, 5
        // and not 5, 6.
        m.AddChannelMember(Member(5, "c"));
        Assert.Equal([6L, 5L], m.Members.Select(x => x.AccountSN));
        Assert.Equal("c", m.Members[^1].Nickname);
        m.RemoveChannelMember(99); // not a member: nothing
        Assert.Equal(2, m.Members.Count);
    }

    /// <summary>
    /// The members are dropped when the id or the type differs from the current 7 and General. Id 0
    /// is the exception: it differs from 7, yet the list stays.
    /// </summary>
    [Theory]
    [InlineData(0L, LobbyWorldManager.ChannelType.General, false)]
    [InlineData(7L, LobbyWorldManager.ChannelType.General, false)] // the current id and type
    [InlineData(7L, LobbyWorldManager.ChannelType.Party, true)]
    [InlineData(8L, LobbyWorldManager.ChannelType.General, true)]
    public void Only_another_channel_clears_the_members(long id, LobbyWorldManager.ChannelType type, bool cleared)
    {
        using var w = World();
        var m = w.Manager;
        m.SetChannelID(7, LobbyWorldManager.ChannelType.General);
        m.AddChannelMember(Member(5));
        // A position is stored as well, because a channel change must drop the last known
        // positions together with the members.
        m.UpdateWorldPosition(5, new PositionSync());
        m.SetChannelID(id, type);
        Assert.Equal(cleared ? 0 : 1, m.Members.Count);
        Assert.Equal(cleared, m.GetLastPosition(5) is null);
    }

    [Theory]
    [InlineData("12/20/2026 10:00:00", "12/21/2026 04:59:00", 3)] // saved after the reset hour: valid until 05:00 the next day
    [InlineData("12/20/2026 10:00:00", "12/21/2026 05:00:00", 0)]
    [InlineData("12/20/2026 03:00:00", "12/20/2026 04:59:00", 3)] // saved before it: valid until 05:00 the same day
    [InlineData("12/20/2026 03:00:00", "12/20/2026 05:00:00", 0)]
    public void The_stored_coin_count_holds_until_the_next_daily_reset(string saved, string now, int loaded)
    {
        using var w = World();
        // Read as UTC and kept as UTC, so the result does not depend on the time zone of the
        // machine that runs the test.
        var clock = DateTime.Parse(now, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The clock is fixed at the row's time. The rows sit one minute before the reset and
        // exactly on it, and at 05:00 itself the count is already 0.
        ClientClock.Source.Set(() => clock);
        GameConstantsReset(5);
        // The stored form is the saved time, a bar, and the count.
        Settings.SetString(LobbyWorldManager.GainWorldCoinKey(42), saved + "|3");
        Assert.Equal(loaded, LobbyWorldManager.ReadGainWorldCoin(42));
    }

    /// <summary>
    /// Replaces the lookup of game constants: the reset time gives the wanted hour and every other
    /// name gives 0.
    /// </summary>
    private static void GameConstantsReset(int hour) => Game.App.GameConstants.Source = name => name == Game.App.GameConstants.ResetTime ? hour : 0;

    /// <summary>
    /// Each row breaks one thing: nothing stored, no bar and count, a time that cannot be read, a
    /// count that cannot be read. The result is 0 in each case; the expected message tells which
    /// check stopped it, and null means that no message is looked for.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("12/20/2026 10:00:00", LobbyWorldManager.ErrorStringLength)]
    [InlineData("yesterday|3", LobbyWorldManager.InvalidSavedTime)]
    [InlineData("12/20/2026 13:30:00|many", LobbyWorldManager.InvalidCoinCount)]
    public void A_damaged_stored_coin_count_loads_as_0_and_says_why(string stored, string? logged)
    {
        using var w = World();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        // The sink is added to the shared log, so it is taken off even when a check fails;
        // otherwise it would go on collecting from later tests.
        try
        {
            Settings.SetString(LobbyWorldManager.GainWorldCoinKey(42), stored);
            Assert.Equal(0, LobbyWorldManager.ReadGainWorldCoin(42));
            if (logged is not null) Assert.True(sink.Contains(logged));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_gained_coin_is_stored_as_time_and_count_and_read_back()
    {
        using var w = World();
        // The count is stored per account, so the account number has to be set before the manager
        // saves.
        UserData.Instance.AccountSN = 42;
        w.Manager.SetGainWorldCoin(4);
        // The key is spelled out instead of built with GainWorldCoinKey, so a change of the key
        // format, which would lose counts already saved, fails here.
        var stored = Settings.GetString("42GainWorldCoinCount");
        // The time in front of the bar is the moment of saving, so just the ending is compared.
        Assert.EndsWith("|4", stored);
        Assert.Equal(4, LobbyWorldManager.ReadGainWorldCoin(42));
    }

    /// <summary>
    /// Covers a limit of zero, a limit below the number of coins and one above it: min(0, 10) = 0,
    /// min(6, 10) = 6 and min(20, 10) = 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(6, 10, 6)]
    [InlineData(20, 10, 10)]
    public void The_world_shows_the_smaller_of_the_coin_limit_and_the_coins(int max, int coins, int shown)
    {
        using var w = World();
        var root = new SceneObject("Coins").Transform;
        for (int i = 0; i < coins; i++) new SceneObject("Coin" + i).Transform.SetParent(root, false);
        var world = new SceneObject("World2").AddComponent<Game.Lobby.World.LobbyWorld>();
        // The coin root and the limit are in place before Initialize, which is the step that
        // settles how many coins are shown.
        world._coinRoot = root;
        world.Settings.coinCountMax = max;
        world.Initialize(null!);
        Assert.Equal(shown, world.ShownCoinCount);
    }

    /// <summary>
    /// The visual is a child object of its own, so a test can see the coin vanish while the coin
    /// component itself stays in place.
    /// </summary>
    private static (WorldCoin Coin, SceneObject Visual) Coin(int serial)
    {
        var o = new SceneObject("Coin" + serial);
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        var coin = o.AddComponent<WorldCoin>();
        coin._serialNo = serial;
        coin._coin = visual;
        return (coin, visual);
    }

    [Fact]
    public void Two_coins_touched_before_the_first_answer_each_take_their_own_answer()
    {
        using var w = World();
        var m = w.Manager;
        // Both caps are far above what is gained here, so neither gets in the way of the requests.
        m.MaxDailyCoinCount = 10;
        m.MaxWorldCoinCount = 10;
        var car = w.Driving();
        var (first, v1) = Coin(1);
        var (second, v2) = Coin(2);
        first.Gain(car);
        second.Gain(car);
        first.Gain(car); // still waiting: not asked twice
        Assert.Equal([1, 2], w.Sent.OfType<RequestWorldCoin>().Select(r => r.DailyCointSN));
        // The answer names no coin, so it goes to the one that has waited longest: the first
        // answer hides coin 1 and the second hides coin 2.
        Deliver(new ResponseWorldCoin { ResponseCode = ResponseCode.Success, GainCount = 3 });
        Assert.False(v1.ActiveSelf);
        Assert.True(v2.ActiveSelf);
        Assert.Equal(3, m.GainDailyCoinCount);
        Deliver(new ResponseWorldCoin { ResponseCode = ResponseCode.Success, GainCount = 4 });
        Assert.False(v2.ActiveSelf);
        // The daily count is taken from the answer, not added up: after 3 and 4 it is 4 and not 7.
        // The world count grows by one for each successful answer.
        Assert.Equal(4, m.GainDailyCoinCount);
        Assert.Equal(2, m.GainWorldCoinCount);
        // A coin left waiting here would take an answer meant for a later coin.
        Assert.Equal(0, WorldCoin.PendingCount);
    }

    [Fact]
    public void At_the_caps_a_coin_vanishes_unasked_and_the_race_invitation_shows_once_between_races()
    {
        using var w = World();
        var m = w.Manager;
        m.MaxDailyCoinCount = 10;
        // The world cap is already reached while the daily one is not, so this part shows the
        // world cap stopping the request.
        m.MaxWorldCoinCount = 2;
        m.GainWorldCoinCount = 2;
        var car = w.Driving();
        var (a, va) = Coin(1);
        var (b, _) = Coin(2);
        a.Gain(car);
        b.Gain(car);
        Assert.False(va.ActiveSelf);
        Assert.Empty(w.Sent.OfType<RequestWorldCoin>());
        // Two coins were touched at the cap, but the invitation came up for the first alone.
        Assert.Equal(1, UIPopupInduceRace.ShownCount);
        // Setting the count to 0 also allows the invitation again, which is why the next coin at
        // the cap raises the total to 2.
        m.SetGainWorldCoin(0); // a race was run
        m.GainWorldCoinCount = 2;
        Coin(3).Coin.Gain(car);
        Assert.Equal(2, UIPopupInduceRace.ShownCount);

        m.GainDailyCoinCount = 10; // the daily cap
        var (c, vc) = Coin(4);
        c.Gain(car);
        Assert.False(vc.ActiveSelf);
        Assert.Empty(w.Sent.OfType<RequestWorldCoin>());
    }

    [Fact]
    public void Board_ranks_outside_one_to_three_are_ignored_and_one_ranker_repeats_alone()
    {
        using var w = World();
        var world = w.World;
        GiveBoard(world);
        world.Settings.rankingShowSec = 1f;
        // With an empty schedule there is no event to announce, so the board asks for the rankers
        // instead of showing the in-progress sign.
        world.PlayBoardInfomation(Game.ClientState.HotTimeSchedule.Empty);
        Assert.Single(w.Sent.OfType<RequestTimeAttackTopRanker>());
        Deliver(new ResponseTimeAttackTopRanker
        {
            ResponseCode = ResponseCode.Success,
            Rankers = [new TimeAttackRanker { Rank = 7, Nickname = "far" }, new TimeAttackRanker { Rank = 1, Nickname = "Ace" }],
        });
        // Entry 0 is the sign, so a rank is its own index: rank 1 fills entry 1, while rank 7 has
        // no entry and is passed over.
        Assert.True(world._rank[1].hasRanker);
        Assert.False(world._rank[2].hasRanker);
        Assert.Equal("Ace", world._rank[1].playerName!.Text);
        var seen = new HashSet<int>();
        // 300 frames are five seconds, long enough for several turns of one second each.
        for (int i = 0; i < 300; i++)
        {
            w.Frames(1);
            seen.Add(world.ShownBoardEntry);
        }
        // Besides entry 1 the board also reports -1, when no entry is up. The values are sorted
        // because a set promises no order.
        Assert.Equal([-1, 1], seen.Order());
        world.StopBoardInfomation();
        // The stop is given two frames to take effect before the flag is read.
        w.Frames(2);
        Assert.False(world.IsBoardAnimating);
    }

    [Fact]
    public void The_in_progress_sign_blinks_off_twice_every_five_seconds_and_its_frames_allocate_nothing()
    {
        using var w = World();
        var world = w.World;
        GiveBoard(world);
        // The schedule runs from now for an hour, so the board shows the sign, entry 0, and not
        // the rankers.
        world.PlayBoardInfomation(new HotTimeSchedule(DateTime.UtcNow, DateTime.UtcNow.AddHours(1), new Game.DataTables.HotTimeScheduleDataTable()));
        var name = world._rank[0].playerName!;
        Assert.Equal(0, world.ShownBoardEntry);
        int offs = 0, offsBeforePause = 0;
        bool was = name.Enabled;
        // 696 frames cover 11.6 seconds: a wait of five seconds, two blinks, another wait and two
        // more blinks. That makes 4 in all, with none counted up to 4.9 seconds.
        for (int i = 0; i < (int)(11.6f * 60f); i++)
        {
            w.Frames(1);
            // Counts the change from on to off, so a blink that lasts several frames counts once.
            if (was && !name.Enabled) offs++;
            if (i == (int)(4.9f * 60f)) offsBeforePause = offs;
            was = name.Enabled;
        }
        Assert.Equal(0, offsBeforePause);
        Assert.Equal(4, offs);
        Assert.True(name.Enabled);

        // The window is longer than the five second wait, so it takes in blinking as well as
        // waiting.
        Action window = () => w.Seconds(5.4f);
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        world.StopBoardInfomation();
        Assert.False(world.IsBoardAnimating);
        // The label may be on or off when the board stops; what matters is that six more seconds,
        // longer than one wait, leave it as it was.
        bool shown = name.Enabled;
        w.Seconds(6f);
        Assert.Equal(shown, name.Enabled);
    }

    [Fact]
    public void The_rankers_round_allocates_nothing_a_frame()
    {
        using var w = World();
        var world = w.World;
        GiveBoard(world);
        world.Settings.rankingShowSec = 1f;
        world.PlayBoardInfomation(HotTimeSchedule.Empty);
        Deliver(new ResponseTimeAttackTopRanker
        {
            ResponseCode = ResponseCode.Success,
            Rankers = [new TimeAttackRanker { Rank = 1, Nickname = "Ace" }, new TimeAttackRanker { Rank = 3, Nickname = "Third" }],
        });
        // The first rounds run before measuring, so that one-off costs of starting up do not count
        // against the frames.
        w.Seconds(4f);
        var seen = new HashSet<int>(8); // room made ahead: the window counts the round's bytes only
        Action window = () =>
        {
            // 240 frames are four seconds, enough for both rankers to have their turn of one
            // second inside the window.
            for (int i = 0; i < 240; i++)
            {
                w.Frames(1);
                seen.Add(world.ShownBoardEntry);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Entry 2 is missing because no ranker came for it: the round goes from 1 to 3. This also
        // proves that the measured window did real work.
        Assert.Equal([-1, 1, 3], seen.Order());
    }

    [Theory]
    [InlineData(5, "abcde", "abcde")]        // exactly the longest: no dots
    [InlineData(5, "abcdef", "abcde...")]    // one more: cut
    [InlineData(20, "abcdef", "abcd\nef")]   // lines of four, no break at the end
    [InlineData(20, "abcdefgh", "abcd\nefgh")]
    public void A_chat_line_is_cut_and_broken_into_lines(int max, string text, string shown)
    {
        // The rows with a maximum of 5 get lines of five, so they test the cut alone: the added
        // dots do not cause a line break. The others get lines of four, and eight letters give one
        // break, not two.
        int lineLength = max == 5 ? 5 : 4;
        Assert.Equal(shown, WorldPlayerName.FormatChat(text, max, lineLength));
    }

    /// <summary>A name tag with a name part and an emoticon part (with a default clip of <paramref name="clipLength"/> s when given) over car 2002, seen by a camera behind it.</summary>
    private static (WorldPlayerName Tag, Camera Cam) EmoticonTag(WorldFixture w, float? clipLength = null)
    {
        var car = w.Driving(2002);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 3f, -12f);
        var holder = new SceneObject("Tag");
        var tag = holder.AddComponent<WorldPlayerName>();
        tag._root = new SceneObject("Name");
        tag._emoticonRoot = new SceneObject("Emoticon");
        tag._emoticonIcon = tag._emoticonRoot.AddComponent<Image>();
        // Without a length the emoticon part gets no clip at all.
        if (clipLength is { } length)
        {
            var clip = tag._emoticonRoot.AddComponent<ClipAnimation>();
            clip.Clip = new AnimationClip("Pop", length); // its default clip
            // The clip must not start by itself, or its time would run before the emoticon is
            // shown.
            clip.PlayAutomatically = false;
        }
        tag._root.Transform.SetParent(holder.Transform, false);
        tag._emoticonRoot.Transform.SetParent(holder.Transform, false);
        // The parts are attached and parented before this call, so the tag has them from the
        // start.
        tag.Initialize(car, cam);
        // The icon's sprite comes from these atlases, and the test below checks it by name.
        Game.UI.UIIconAtlases.RegisterAtlases();
        return (tag, cam);
    }

    [Fact]
    public void An_emoticon_shows_while_its_car_is_on_screen_and_goes_when_its_clip_ends_or_the_car_leaves_the_screen()
    {
        using var w = World();
        var (tag, cam) = EmoticonTag(w, clipLength: 1.6f);

        tag.ShowEmoticon(2);
        w.Frames(2);
        Assert.True(tag._emoticonRoot!.ActiveSelf);
        // The face the palette shows for that number, not a coloured box.
        Assert.Equal(("DN_Icon_Emoticon_Cry", Color.White), (tag._emoticonIcon!.Sprite?.Name, tag._emoticonIcon.Color));
        // Together with the two frames above, this takes the time just past the clip's length of
        // 1.6 seconds.
        w.Seconds(1.6f);
        Assert.False(tag._emoticonRoot.ActiveSelf); // its clip ran out

        // A second emoticon shows that the tag can be used again after the first has run out.
        tag.ShowEmoticon(3);
        w.Frames(2);
        Assert.True(tag._emoticonRoot.ActiveSelf);
        cam.Transform.Rotation = MathEx.Euler(0f, 180f, 0f); // the car behind the camera: the tag is not moved, so the emoticon goes
        w.Frames(2);
        Assert.False(tag._emoticonRoot.ActiveSelf);
        // Looking back at the car must not bring the emoticon back: leaving the screen ends it and
        // does not just hide it for a while.
        cam.Transform.Rotation = Quaternion.Identity;
        w.Frames(2);
        Assert.False(tag._emoticonRoot.ActiveSelf);
    }

    [Fact]
    public void An_emoticon_part_with_a_clip_hides_when_its_clip_ends()
    {
        using var w = World();
        var (tag, _) = EmoticonTag(w, clipLength: 0.5f);

        tag.ShowEmoticon(1);
        w.Frames(2);
        Assert.True(tag._emoticonRoot!.ActiveSelf);
        w.Seconds(0.7f); // the clip ran out
        Assert.False(tag._emoticonRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 8f)]      // at rest
    [InlineData(30f, 8f)]     // at the move ratio
    [InlineData(45f, 9f)]     // half-way along the smooth step
    [InlineData(60f, 10f)]    // full speed
    public void The_camera_pulls_back_along_a_smooth_step_above_the_move_ratio(float speed, float distance)
    {
        var s = new DefaultSetting { camDistance = 8f, camDrivingDistance = 10f, camDrivingMoveRatio = 0.5f };
        // The pull starts at 0.5 * 60 = 30. At 45 the way is (45 - 30) / (60 - 30) = 0.5, the
        // smooth step of 0.5 is 0.5 again, and 8 + (10 - 8) * 0.5 = 9.
        Assert.Equal(distance, LobbyWorld.TargetDistance(s, speed, 60f), 3);
        Assert.Equal(10f, LobbyWorld.TargetDistance(new DefaultSetting { camDistance = 10f, camDrivingDistance = 8f }, speed, 60f), 3); // no driving distance beyond the resting one
    }

    [Theory]
    [InlineData(80f, -100f, 85f)]
    [InlineData(0f, 100f, -10f)]
    [InlineData(350f, -10f, -8f)] // folded from 350
    [InlineData(350f, 20f, -10f)]
    public void A_world_drag_holds_the_pitch_within_minus_10_and_85(float pitch, float dragUp, float posted)
    {
        // The drag counts 0.2 degrees a unit, and dragging up lowers the pitch. From 80 a drag of
        // -100 gives 100, held at 85. A pitch of 350 is first read as -10, so a drag of -10 gives
        // -8 and one of 20 gives -14, held at -10. The yaw goes from 30 to 30 + 10 * 0.2 = 32.
        var angles = UILobbyWorldPage.DragAngles(new Vector3(pitch, 30f, 0f), new Vector2(10f, dragUp));
        Assert.Equal(posted, angles.X, 3);
        Assert.Equal(32f, angles.Y, 3); // the yaw is not held
    }

    /// <summary>
    /// Only full minutes count: 150 seconds hold two of them, and 59 seconds hold none.
    /// </summary>
    [Theory]
    [InlineData(150f, 2)]
    [InlineData(59f, 0)]
    public void The_world_page_tells_the_play_time_every_60_seconds(float stay, int sent)
    {
        using var w = World();
        var page = new SceneObject("Page").AddComponent<UILobbyWorldPage>();
        page.StartPlayTimer();
        w.Seconds(stay);
        Assert.True(page.IsPlayTimerRunning);
        page.Exit(false);
        // Leaving the page stops the timer, and the two frames let that take effect before it is
        // checked.
        w.Frames(2);
        Assert.False(page.IsPlayTimerRunning);
        Assert.Equal(sent, w.Sent.OfType<NotificationWorldPlayTime>().Count());
        // A timer still running would send two more in this time.
        w.Seconds(120f); // stopped: nothing more
        Assert.Equal(sent, w.Sent.OfType<NotificationWorldPlayTime>().Count());
    }

    [Fact]
    public void The_play_time_interval_is_read_anew_for_every_wait()
    {
        using var w = World();
        var page = new SceneObject("Page").AddComponent<UILobbyWorldPage>();
        page.StartPlayTimer();
        page._playTimerInterval = 10f; // the running wait keeps its 60 s; the next waits take 10 s
        w.Seconds(61f);
        Assert.Single(w.Sent.OfType<NotificationWorldPlayTime>());
        // After the first message at 60 seconds the waits end at 70 and 80. The clock now stands
        // at 81.5, so two more have gone out, which makes 3.
        w.Seconds(20.5f);
        Assert.Equal(3, w.Sent.OfType<NotificationWorldPlayTime>().Count());
        page.Exit(false);
        // Three more waits of ten seconds would fit in here, so a timer that outlived the page
        // would be noticed.
        w.Seconds(30f);
        Assert.Equal(3, w.Sent.OfType<NotificationWorldPlayTime>().Count());
    }

    [Fact]
    public void My_own_member_record_gets_no_car_and_two_joins_of_a_member_give_one_car()
    {
        using var w = World();
        var world = w.World;
        var me = Member(ActorFixture.PlayerNo);
        var other = Member(2002, "Bot");
        var t1 = world.CreateChannelMember(me);
        var t2 = world.CreateChannelMember(other);
        // Asked for again before the first creation has been waited for, so the second call cannot
        // count on finding a finished car.
        var t3 = world.CreateChannelMember(other);
        Assert.True(w.Runtime.RunUntilComplete(Task.WhenAll(t1, t2, t3)));
        w.Frames(2);
        Assert.Single(world.Actors);
        // The player's car is not the area's to create, so the player's own record has to leave no
        // entry behind.
        Assert.Null(world.FindActor(ActorFixture.PlayerNo));
        Assert.True(world.Actors[2002].IsActionState(ActorWorld.ExState.Loading)); // no position yet
        // Searches the whole scene and not just the area's list, since a second car could exist
        // without being listed.
        Assert.Single(SceneObject.FindObjectsOfType<ActorWorld>());
    }

    [Fact]
    public void A_stop_in_an_area_asks_once_per_stay_and_rolling_through_asks_nothing()
    {
        using var w = World();
        var car = w.Driving();
        var area = new SceneObject("Garage").AddComponent<WorldArea>();
        area.Init(w.World);
        area.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
        // The step is called by hand, so it sees exactly the speed set here: at 20 the car is
        // rolling through, and at 0 it has stopped.
        car.Driving.CurSpeedKPH = 20f;
        area.OnFixedStep();
        Assert.False(area.HasAsked);
        car.Driving.CurSpeedKPH = 0f;
        area.OnFixedStep();
        // A second step at rest, as happens all the time while a car is parked; the stay remains
        // marked as asked.
        area.OnFixedStep();
        Assert.True(area.HasAsked);
        area.OnTriggerExit(car.GetComponentInChildren<Collider>()!);
        // Leaving clears the mark, so the next stop in the area can ask again.
        Assert.False(area.HasAsked);

        var item = new SceneObject("Item").AddComponent<WorldArea>();
        item._areaType = WorldArea.AreaType.ItemTeam;
        item.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
        // The item area asks for a match at once (the matchmaking tests follow that request) and never holds a stay.
        Assert.False(item.HasAsked);
        // The area keeps no car either, so there is no stay for a later step or exit to deal with.
        Assert.Null(item.Actor);
    }
}
