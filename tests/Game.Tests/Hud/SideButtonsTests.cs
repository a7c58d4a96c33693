/*
 * Taps the in-race side buttons on a HUD built by HudFixture and checks what each tap causes: a
 * respawn request or a local respawn, the emoticon balloon opening and closing, and the speaker
 * switching or opening its pop-up. Much of the input is static state, such as the race state, the
 * connection flag, the room data and the constant table, so each test sets what it relies on
 * before the tap. The reset tests also need ResetLimit to run first, because the speed limit comes
 * from the constant table.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;

namespace Game.Tests.Hud;

/// <summary>The in-race side buttons: vehicle reset, the emoticon balloon and the voice buttons of a privileged user.</summary>
[Collection(EngineCollection.Name)]
public class SideButtonsTests
{
    /// <summary>
    /// Registers a constant table whose one row is the reset speed limit in km/h, found by the enum
    /// member's name. Initialize comes last so that ConstantManager works from this table.
    /// </summary>
    private static void ResetLimit(double kph)
    {
        var constants = new ConstantDataTable_List();
        constants.Add(1, new ConstantDataTable { SerialNo = 1, Key = nameof(ConstantType.RestartUseableSpeedLimit), Value = kph });
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME, constants);
        ConstantManager.Instance.Initialize();
    }

    // (speed km/h, already respawning, a request goes to the battle server)
    [Theory]
    [InlineData(4f, false, true)]
    [InlineData(10f, false, true)]   // at the limit the button still works
    [InlineData(10.5f, false, false)]
    [InlineData(0f, true, false)]    // during a respawn nothing
    public void The_reset_button_asks_the_battle_server_to_respawn_a_slow_player(float speed, bool respawning, bool requested)
    {
        using var f = new HudFixture();
        ResetLimit(10);
        var me = f.Player();
        var game = f.BuildHud().InGameUI!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var sent = new List<IPacket>();
        // Replaces the battle link's sender with one that records each packet and reports success,
        // so the request can be inspected without a network.
        RaceBattleLink.SenderSource.Set((p, _) =>
        {
            sent.Add(p);
            return true;
        });
        // Selects the online path, where the tap sends a request; offline the player is put back
        // locally. The flag is static, hence the reset in the finally block.
        GameManager.isServerConnected = true;
        try
        {
            if (respawning) me.EnterActionState(ActorUser.ActionState.Respawn, me.Transform.Position, me.Transform.Forward, 5f);
            // Confirms the starting state, so that the respawning case is refused because of the
            // respawn and not because its setup failed.
            Assert.Equal(respawning, me.IsActionState(ActorUser.ActionState.Respawn));
            // Written directly before the tap with no frame in between, so the simulation cannot
            // change it. The limit is inclusive: 10 still sends a request, 10.5 does not.
            me.Driving.CurSpeedKPH = speed;
            game.ResetButton!.TouchUp();
            // SingleOrDefault throws on two matches, so this also proves that one tap sends no
            // more than one request; other packet types are ignored.
            var request = sent.OfType<NotificationWayPointReset>().SingleOrDefault();
            Assert.Equal(requested, request is not null);
            if (request is not null) Assert.Equal((me.UserIndex, true), (request.UserIndex, request.IsPlayAnimation));
        }
        finally
        {
            GameManager.isServerConnected = false;
        }
    }

    [Fact]
    public void Offline_the_reset_button_puts_a_stuck_player_back_at_once()
    {
        using var f = new HudFixture();
        ResetLimit(10);
        var me = f.Player();
        var game = f.BuildHud().InGameUI!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        me.Driving.CurSpeedKPH = 0f;
        game.ResetButton!.TouchUp();
        // No frame runs between the tap and this check: the respawn state has to be entered within
        // the tap itself.
        Assert.True(me.IsActionState(ActorUser.ActionState.Respawn));
    }

    [Fact]
    public void The_emoticon_balloon_plays_its_disappearing_before_it_hides_and_opens_again_whole()
    {
        using var f = new HudFixture();
        f.Player();
        var game = f.BuildHud().InGameUI!;
        var balloon = game.EmoticonBalloon!;
        var anim = balloon.GetComponent<ClipAnimation>()!;
        Assert.False(balloon.ActiveSelf);

        game.OpenEmoticonButton!.TouchUp();
        Assert.True(balloon.ActiveSelf);
        game.OpenEmoticonButton.TouchUp();
        Assert.True(balloon.ActiveSelf); // still shown while it disappears
        Assert.True(anim.IsPlayingClip(HUDRaceInGame.EmoticonBalloonDisappear));
        // Thirty frames let the disappearing clip run out; only then may the balloon's object be
        // switched off.
        f.Frames(30);
        Assert.False(balloon.ActiveSelf);

        game.OpenEmoticonButton.TouchUp();
        Assert.True(balloon.ActiveSelf);
        // Reopening must show the balloon at full size, whatever scale the disappearing clip left
        // behind.
        Assert.Equal(System.Numerics.Vector3.One, balloon.Transform.LocalScale);
        TutorialManager.IsTutorialActive = true;
        game.EmoticonButtons[1].TouchUp(); // choosing a face closes the balloon the same way
        Assert.True(anim.IsPlayingClip(HUDRaceInGame.EmoticonBalloonDisappear));
        f.Frames(30);
        Assert.False(balloon.ActiveSelf);
    }

    // (spectators allowed, room master, a team-match speaker tap opens the channel pop-up)
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)] // the master of a room with spectators switches the speaker directly
    public void Only_the_master_of_a_custom_room_with_spectators_is_a_privileged_voice_user(bool observers, bool master, bool popup)
    {
        using var f = new HudFixture();
        // Runs on the HUD fixture's runtime, and being declared second it is disposed first, while
        // that runtime still exists.
        using var voice = new Social.VoiceFixture(runtime: f.Runtime);
        voice.Join(ChatChannelType.RaceAll, "7");
        // Starts from off, so that the speaker being on at the end can only come from the tap.
        VivoxManager.SetSpeakerOn(false);
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var room = ContentsInstanceDataManager.CustomRaceRoom;
        room.EnableObserver = observers;
        room.MasterAccountSN = master ? UserData.Instance.AccountSN : 4242;
        f.Player();
        var game = f.BuildHud().InGameUI!;
        // Privileged and pop-up are opposites. With observers and mastership both true, popup is
        // false: the user is privileged, the tap turns the speaker on and no pop-up opens. In the
        // other three rows the pop-up opens and the speaker stays off.
        Assert.Equal(!popup, HUDRaceInGame.IsPrivilegedUser);
        game.OnClickSpeaker();
        Assert.Equal(popup, game.PopSpeakerState!.ActiveSelf);
        Assert.Equal(!popup, VivoxManager.SpeakerOn);
    }
}
