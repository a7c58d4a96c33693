/*
 * Checks that the race HUD's speaker and microphone marks show the state of the voice service and
 * that taps on the buttons change that service. A VoiceFixture shares the HudFixture's runtime,
 * channels and mutes are set through the static VivoxManager, and the HUD is built last so that
 * its first display already reflects them.
 */
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Session;
using VS = Game.Race.Hud.HUDRaceInGame.VoiceChatState;

namespace Game.Tests.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// VivoxManager and RaceStorage hold static state.
/// </summary>
[Collection(EngineCollection.Name)]
public class VoiceButtonsTests
{
    [Theory]
    [InlineData(RaceMatchType.Solo, false, false, false, false, ChatChannelType.RaceAll, VS.Mute, VS.Mute)]
    [InlineData(RaceMatchType.Solo, true, true, false, false, ChatChannelType.RaceAll, VS.Normal, VS.Normal)]
    [InlineData(RaceMatchType.Solo, true, false, false, false, ChatChannelType.RaceAll, VS.Normal, VS.Mute)]
    [InlineData(RaceMatchType.Team, true, true, false, false, ChatChannelType.RaceAll, VS.All, VS.All)]
    [InlineData(RaceMatchType.Team, true, true, false, false, ChatChannelType.RaceTeam, VS.All, VS.Team)]
    [InlineData(RaceMatchType.Team, true, true, true, false, ChatChannelType.RaceTeam, VS.Team, VS.Team)]
    [InlineData(RaceMatchType.Team, true, true, true, true, ChatChannelType.RaceTeam, VS.Mute, VS.Mute)]
    public void The_speaker_and_microphone_marks_follow_the_voice_service(RaceMatchType match, bool speaker, bool mic, bool allMuted, bool teamMuted,
        ChatChannelType micChannel, VS shownSpeaker, VS shownMic)
    {
        using var f = new HudFixture();
        using var voice = new Social.VoiceFixture(runtime: f.Runtime);
        voice.Join(ChatChannelType.RaceAll, "5");
        if (match == RaceMatchType.Team) voice.Join(ChatChannelType.RaceTeam, "5_1");
        // Muting both channels counts as speaker off, so this case comes before the channel
        // choice. With only allMuted set, the speaker narrows to the team channel and the mark
        // reads Team.
        if (!speaker || (allMuted && teamMuted)) VivoxManager.SetSpeakerOn(false);
        else if (match == RaceMatchType.Team) VivoxManager.SetChannelSpeaker(allMuted ? ChatChannelType.RaceTeam : ChatChannelType.RaceAll);
        if (mic) VivoxManager.SetChannelMic(micChannel);
        else VivoxManager.SetMicOn(false);
        RaceStorage.RoomInfo.RoomMatchType = match;
        f.Player();
        var game = f.BuildHud().InGameUI!;
        Assert.True(game.Speaker!.ActiveSelf);
        Assert.Equal((shownSpeaker, shownMic), (game.ShownSpeakerState, game.ShownMicState));
        // The enum value doubles as the index into the icon array, so the order of VoiceChatState
        // and of the icons must stay the same.
        Assert.True(game.SpeakerStateIcons[(int)shownSpeaker].ActiveSelf);
        Assert.Equal(1, game.MicStateIcons.Count(i => i.ActiveSelf));
    }

    [Fact]
    public void Without_the_microphone_permission_both_voice_buttons_stay_hidden_and_a_solo_speaker_tap_toggles_it()
    {
        using var f = new HudFixture();
        f.Player();
        var game = f.BuildHud().InGameUI!;
        Assert.False(game.Speaker!.ActiveSelf);
        Assert.False(game.Mic!.ActiveSelf);

        // This second HUD has a voice fixture behind it; the first had none, and its buttons
        // stayed hidden.
        using var g = new HudFixture();
        using var voice = new Social.VoiceFixture(runtime: g.Runtime);
        g.Player();
        var other = g.BuildHud().InGameUI!;
        Assert.Equal(VS.Mute, other.ShownSpeakerState); // the race channel is not joined yet
        voice.Join(ChatChannelType.RaceAll, "5");
        // In a solo race a tap flips the speaker at once. It was on after the join, so the first
        // tap turns it off.
        other.OnClickSpeaker();
        Assert.False(VivoxManager.SpeakerOn);
        Assert.Equal(VS.Mute, other.ShownSpeakerState);
        other.OnClickSpeaker();
        Assert.True(VivoxManager.SpeakerOn);
        Assert.Equal(VS.Normal, other.ShownSpeakerState);
        other.OnClickMic();
        Assert.True(VivoxManager.MicOn);
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        // In a team race the tap opens the choice pop-up instead, and ChangeSpeakerState then
        // applies the pick and closes it.
        other.OnClickSpeaker();
        Assert.True(other.PopSpeakerState!.ActiveSelf);
        other.ChangeSpeakerState(VS.Mute);
        Assert.False(VivoxManager.SpeakerOn);
        Assert.False(other.PopSpeakerState.ActiveSelf);
    }
}
