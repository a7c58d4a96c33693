/*
 * Checks how the static VivoxManager orders channel joins and leaves, and which callbacks it
 * tells, by driving it against a LocalVoiceClient. A VoiceFixture supplies the client and, unless
 * built with login: false, a manager that is already logged in. HoldJoins makes the client keep
 * joins in HeldJoins until ConfirmJoin, so a test can look at the queue between request and
 * answer. Frames and Seconds advance the runtime, which lets left events arrive and time limits
 * run out. Because the manager is static, the tests share one collection and dispose of their
 * fixture or runtime before the next begins.
 */
using Engine;
using Game.Lobby.Social;
using VState = Game.Lobby.Social.VivoxManager.VivoxState;

namespace Game.Tests.Social;

/// <summary>The serial channel queue, the connection states and the time limits, against the in-process voice service.</summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceQueueTests
{
    [Fact]
    public void A_party_join_names_its_channel_by_type_and_leaves_the_world_channel()
    {
        using var f = new VoiceFixture();
        Assert.Equal(VState.Connected, VivoxManager.State);
        f.Join(ChatChannelType.World, "3");
        var party = f.Join(ChatChannelType.Party, "7");
        Assert.Equal("Party_7", party.ChannelName);
        // The world channel's leave needs frames to finish, so its record and the client's active
        // channels are checked after these four.
        f.Frames(4);
        Assert.Null(VivoxManager.GetChannelInfo(ChatChannelType.World));
        Assert.Equal(["Party_7"], f.Client.ActiveChannels);
    }

    [Fact]
    public void A_join_of_another_channel_of_a_joined_type_waits_for_the_left_event_of_the_first()
    {
        using var f = new VoiceFixture();
        f.Join(ChatChannelType.World, "A");
        // Set only after A has joined, so that A completes normally and B alone is held.
        f.Client.HoldJoins = true;
        VivoxManager.JoinChannel(ChatChannelType.World, "B");
        Assert.Empty(f.Client.HeldJoins); // the leave of A goes first
        Assert.Contains("World_A", f.Client.ActiveChannels);
        // These frames deliver the left event of A. Only then does the join of B reach the client,
        // which is why HeldJoins was empty before and holds World_B now.
        f.Frames(2);
        Assert.Equal(["World_B"], f.Client.HeldJoins);
        Assert.DoesNotContain("World_A", f.Client.ActiveChannels);
        f.Client.ConfirmJoin("World_B");
        Assert.Equal("World_B", VivoxManager.GetChannelInfo(ChatChannelType.World)!.ChannelName);
    }

    [Fact]
    public void Two_joins_of_one_channel_make_one_client_join_both_callers_learn_true_and_a_third_is_dropped_untold()
    {
        using var f = new VoiceFixture();
        f.Client.HoldJoins = true;
        var told = new List<string>();
        VivoxManager.JoinChannel(ChatChannelType.Party, "7", ok => told.Add("first " + ok));
        VivoxManager.JoinChannel(ChatChannelType.Party, "7", ok => told.Add("second " + ok));
        // The second request attaches its callback to the join in progress instead of queuing
        // another, so the client holds one join and a single confirmation tells both callers, in
        // the order they asked.
        Assert.Equal(["Party_7"], f.Client.HeldJoins);
        f.Client.ConfirmJoin("Party_7");
        Assert.Equal(["first True", "second True"], told);
        VivoxManager.JoinChannel(ChatChannelType.Party, "7", ok => told.Add("again " + ok));
        Assert.Equal(["first True", "second True"], told); // dropped as already joined, its callback never told
        Assert.Empty(f.Client.HeldJoins);
    }

    [Fact]
    public void A_newer_request_for_a_channel_removes_its_waiting_join_whose_callback_is_never_told()
    {
        using var f = new VoiceFixture();
        f.Client.HoldJoins = true;
        var told = new List<string>();
        VivoxManager.JoinChannel(ChatChannelType.World, "1", ok => told.Add("world " + ok));
        VivoxManager.JoinChannel(ChatChannelType.RaceAll, "9", ok => told.Add("race " + ok));
        // The count covers waiting actions and not the one in progress: World_1 is with the
        // client, RaceAll_9 waits, so it is 1.
        Assert.Equal(1, VivoxManager.ChannelActionCount);
        f.Client.ConfirmJoin("World_1");
        // World_1 left HeldJoins when it was confirmed, and Prepend puts it back for the
        // comparison. The line therefore demands that HeldJoins is exactly RaceAll_9, the next
        // action started by the confirmation.
        Assert.Equal(["World_1", "RaceAll_9"], f.Client.HeldJoins.Prepend("World_1"));
        VivoxManager.JoinChannel(ChatChannelType.Party, "4", ok => told.Add("party " + ok));
        VivoxManager.JoinChannel(ChatChannelType.Club, "5", ok => told.Add("club " + ok));
        VivoxManager.LeaveChannelAsync(ChatChannelType.Party); // nothing recorded or in progress of that type: nothing
        // RaceAll_9 is in progress while Party_4 and Club_5 wait, which makes 2. The leave above
        // did not cancel the waiting Party_4 join, and its callback is still told True at the end.
        Assert.Equal(2, VivoxManager.ChannelActionCount);
        VivoxManager.JoinChannel(ChatChannelType.Club, "5", ok => told.Add("club again " + ok));
        Assert.Equal(["world True"], told); // the newer request for Club_5 wins; the older one hears nothing
        // Still 2, because the new Club_5 request took the place of the old one instead of adding
        // a third action.
        Assert.Equal(2, VivoxManager.ChannelActionCount);
        f.Client.ConfirmJoin("RaceAll_9");
        f.Client.ConfirmJoin("Party_4");
        f.Client.ConfirmJoin("Club_5");
        Assert.Equal(["world True", "race True", "party True", "club again True"], told);
    }

    [Fact]
    public void A_channel_joined_without_a_matching_action_is_left_and_the_join_in_progress_is_told_false()
    {
        using var f = new VoiceFixture();
        f.Client.HoldJoins = true;
        bool? told = null;
        VivoxManager.JoinChannel(ChatChannelType.World, "1", ok => told = ok);
        f.Client.JoinUnasked("Club_x");
        // Assert.False also fails on null, so this shows that the callback has already run,
        // without a frame passing, and was given false.
        Assert.False(told);
        f.Frames(2);
        Assert.DoesNotContain("Club_x", f.Client.ActiveChannels);
        // Neither channel is recorded: Club_x was left again and World_1 was given up when the
        // unexpected join arrived.
        Assert.Empty(VivoxManager.Channels);
    }

    [Fact]
    public void A_restored_connection_rejoins_both_channels_each_keeping_its_messages_and_ends_connected()
    {
        using var f = new VoiceFixture();
        var world = f.Join(ChatChannelType.World, "1");
        var team = f.Join(ChatChannelType.RaceTeam, "9_1");
        world.Messages.Add(new VivoxMessage { MessageText = "00000001 kept" });
        team.Messages.Add(new VivoxMessage { MessageText = "00000001 team" });
        var oldCallbacks = new List<bool>();
        // The join is already complete, so this callback is planted on the old record. It is told
        // false once when the reconnection discards that record, which the test checks below.
        world.JoinCallback = oldCallbacks.Add;
        f.Client.DropConnection();
        Assert.Equal(VState.Recovering, VivoxManager.State);
        f.Client.Restore();
        // Restore only starts the recovery. Leaving and joining two channels one after the other
        // takes several frames, and the state is Connected once both are back.
        f.Frames(20);
        Assert.Equal(VState.Connected, VivoxManager.State);
        Assert.Equal("00000001 kept", Assert.Single(VivoxManager.GetChannelInfo(ChatChannelType.World)!.Messages).MessageText);
        Assert.Equal("00000001 team", Assert.Single(VivoxManager.GetChannelInfo(ChatChannelType.RaceTeam)!.Messages).MessageText);
        // The rejoin makes a new record and carries the messages over, so a reference to a record
        // kept from before a reconnection is stale.
        Assert.NotSame(world, VivoxManager.GetChannelInfo(ChatChannelType.World));
        Assert.Equal([false], oldCallbacks);
        // Sorted, so that the order of the two rejoins does not matter to the test.
        Assert.Equal(["RaceTeam_9_1", "World_1"], f.Client.ActiveChannels.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_login_that_is_never_answered_ends_after_15_s_in_disconnect_and_tells_false()
    {
        using var f = new VoiceFixture(login: false);
        f.Client.NeverAnswerLogin = true;
        var told = new List<bool>();
        VivoxManager.LoginToVivox("2", "me", told.Add);
        // The two steps straddle the limit: nothing is told at 14.5 s, and the answer is there at
        // 15.5 s.
        f.Seconds(14.5f);
        Assert.Empty(told);
        f.Seconds(1f);
        Assert.Equal([false], told);
        Assert.Equal(VState.Disconnect, VivoxManager.State);
    }

    [Fact]
    public void A_join_that_is_never_answered_ends_after_15_s_told_false_and_the_queue_goes_on()
    {
        using var f = new VoiceFixture();
        f.Client.HoldJoins = true;
        var told = new List<string>();
        VivoxManager.JoinChannel(ChatChannelType.World, "1", ok => told.Add("world " + ok));
        VivoxManager.JoinChannel(ChatChannelType.Party, "2", ok => told.Add("party " + ok));
        // Just past the limit of the first join. The limit counts from the start of each action,
        // so Party_2, started when World_1 gave up, has used only about 0.2 s of its own 15 s.
        f.Seconds(15.2f);
        Assert.Equal(["world False"], told);
        Assert.Equal(VState.Disconnect, VivoxManager.State);
        // World_1 is still listed because the client never answered it: the time limit ends the
        // manager's action, not the client's held join. The queue moves on even though the state
        // is now Disconnect.
        Assert.Equal(["World_1", "Party_2"], f.Client.HeldJoins);
        f.Client.ConfirmJoin("Party_2");
        Assert.Equal("party True", told[^1]);
    }

    [Fact]
    public void A_rejoin_whose_channels_never_come_back_ends_after_15_s_in_disconnect_and_tells_false()
    {
        using var f = new VoiceFixture();
        f.Join(ChatChannelType.World, "1");
        f.Client.HoldJoins = true;
        var told = new List<bool>();
        VivoxManager.RejoinAllChannels(told.Add).Forget();
        f.Seconds(31f); // the join's own limit, then the rejoin's wait for the record
        Assert.Equal([false], told);
        Assert.Equal(VState.Disconnect, VivoxManager.State);
    }

    [Fact]
    public void A_left_event_while_logged_out_changes_nothing_and_logout_clears_every_record()
    {
        using var f = new VoiceFixture();
        var world = f.Join(ChatChannelType.World, "1");
        var told = new List<bool>();
        // Planted on a finished record, as a probe: logout must tell it false exactly once while
        // clearing the records.
        world.JoinCallback = told.Add;
        VivoxManager.LogoutVivox().Forget();
        f.Frames(4);
        Assert.False(VivoxManager.IsLogIn);
        Assert.Equal([false], told);
        Assert.Empty(VivoxManager.Channels);
        VivoxManager.JoinChannel(ChatChannelType.Party, "1", told.Add); // not logged in: no callback is ever told
        f.Frames(4);
        Assert.Equal([false], told);
    }

    [Theory]
    [InlineData(Game.Protocol.Enums.RaceMatchType.Solo, false, true)]
    [InlineData(Game.Protocol.Enums.RaceMatchType.Team, false, false)]
    [InlineData(Game.Protocol.Enums.RaceMatchType.Team, true, true)]
    public void The_race_channels_are_complete_with_all_and_for_a_team_race_the_team_channel(Game.Protocol.Enums.RaceMatchType match, bool team, bool complete)
    {
        using var f = new VoiceFixture();
        f.Join(ChatChannelType.RaceAll, "9");
        // RaceAll is joined in each case, so the cases differ in whether the missing RaceTeam
        // channel matters: it does for Team and not for Solo.
        if (team) f.Join(ChatChannelType.RaceTeam, "9_1");
        Assert.Equal(complete, VivoxManager.IsRaceChannelCompleted(match));
    }

    [Theory]
    [InlineData(VState.Recovering, VivoxManager.MessageRecovering)]
    [InlineData(VState.Disconnect, VivoxManager.MessageMaintenance)]
    public void A_channel_question_while_not_connected_shows_the_state_popup(VState state, string popup)
    {
        // Recovering can only be reached from a login whose connection then drops, while
        // Disconnect is the state of a manager that never logged in.
        using var f = new VoiceFixture(login: state == VState.Recovering);
        if (state == VState.Recovering) f.Client.DropConnection();
        Assert.False(VivoxManager.IsJoinedChannel(ChatChannelType.World, true));
        Assert.Equal([popup], f.Popups);
    }

    [Fact]
    public void Without_a_voice_service_the_login_neither_succeeds_nor_fails_and_channels_are_never_joined()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            VivoxManager.Initialize(new NullVoiceClient(), new VoiceServiceSettings("", "", "")).WaitWithin();
            var told = new List<bool>();
            VivoxManager.LoginToVivox("2", "me", told.Add);
            VivoxManager.JoinChannel(ChatChannelType.World, "1", told.Add);
            // 1200 frames of 1/60 s make 20 s, well past the 15 s after which an unanswered login
            // is told false. The empty list thus shows that no time limit applies here.
            runtime.RunFrames(20 * 60, 1f / 60f);
            Assert.Empty(told);
            Assert.Equal(VState.Disconnect, VivoxManager.State);
            Assert.False(VivoxManager.IsLogIn || VivoxManager.SpeakerOn || VivoxManager.MicOn);
            Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Warning);
            VivoxManager.LogoutVivox().WaitWithin();
        }
        finally
        {
            // The log sinks are static, so they are put back even when an assertion fails.
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Fact]
    public void A_new_runtime_starts_without_the_voice_client_of_the_one_before_whose_events_no_longer_reach_it()
    {
        LocalVoiceClient old;
        using (var f = new VoiceFixture())
        {
            f.Join(ChatChannelType.World, "3");
            // Kept beyond the fixture's disposal, so that the old client can still raise events
            // while the next runtime is running.
            old = f.Client;
        }
        using var next = EngineRuntime.CreateHeadless();
        Assert.True(VivoxManager.IsNull);
        Assert.Empty(VivoxManager.Channels);
        // The old client is logged out and in again to make it raise fresh events. Its IsLoggedIn
        // below proves that the login took place, so an unchanged manager state means that the
        // events did not reach it.
        old.LogoutAsync().Forget();
        next.RunFrames(2, 1f / 60f);
        old.LoginAsync("2", "me", VivoxManager.ParticipantUpdateRate).Forget();
        next.RunFrames(2, 1f / 60f);
        Assert.True(old.IsLoggedIn);
        Assert.Equal(VState.Disconnect, VivoxManager.State); // the old client's login is not this runtime's
    }
}
