/*
 * Follows the microphone and speaker switches, the option volumes and pausing from VivoxManager
 * down to what the voice client receives. The client's Transmission is the channel the microphone
 * feeds, or null when it is off, and ChannelVolumes holds the volume last set for a channel. Tests
 * set the options before joining, as a join applies the volumes at once. For the speaking reports
 * a second client from f.Other takes part in the same channels and talks.
 */
using Engine;
using Game.App;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>Microphone, speaker and volumes as the client receives them, and the speaking reports.</summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceVolumeTests
{
    private static void Options(float speaker, float mic = 1f)
    {
        GameOptionController.SetFloatValue(GameOptionController.OptionType.SpeakerVolume, speaker, false);
        GameOptionController.SetFloatValue(GameOptionController.OptionType.MicVolume, mic, false);
    }

    /// <summary>
    /// Zero and below give -50, while the small positive 0.01 gives -10, so there is a jump between
    /// silent and barely audible.
    /// </summary>
    [Theory]
    [InlineData(1f, 25)]
    [InlineData(0.5f, 7)]
    [InlineData(0.01f, -10)]
    [InlineData(0f, -50)]
    [InlineData(-1f, -50)]
    public void Option_volumes_map_to_client_volumes(float option, int client) => Assert.Equal(client, VivoxManager.ToClientVolume(option));

    [Fact]
    public void The_microphone_toasts_say_on_and_off_and_the_switch_is_saved_per_account()
    {
        using var f = new VoiceFixture();
        Options(1f, 0.5f);
        var world = f.Join(ChatChannelType.World, "1");
        Assert.True(VivoxManager.MicOn); // a new account starts with both switches on
        Assert.Equal(world.ChannelName, f.Client.Transmission);
        // The microphone option of 0.5 goes through the same mapping as the speaker volume and
        // arrives as 7.
        Assert.Equal(7, f.Client.InputVolume);
        VivoxManager.SetMicOn(false);
        Assert.Equal([VivoxManager.ToastMicOff], f.Toasts);
        Assert.Null(f.Client.Transmission);
        // The key starts with the account, here 2. The default of -1 tells a saved 0 from a
        // setting that was never written.
        Assert.Equal(0, Settings.GetInt("2_vivox_mic_on", -1));
        VivoxManager.SetMicOn(true);
        Assert.Equal([VivoxManager.ToastMicOff, VivoxManager.ToastMicOn], f.Toasts);
        Assert.Equal(1, Settings.GetInt("2_vivox_mic_on", -1));
        VivoxManager.SetChannelMic(ChatChannelType.World); // already on: no toast
        Assert.Equal(2, f.Toasts.Count);
    }

    [Fact]
    public void With_the_speaker_off_the_microphone_stays_off_and_a_join_is_silenced_at_once()
    {
        using var f = new VoiceFixture();
        Options(1f);
        f.Join(ChatChannelType.World, "1");
        VivoxManager.SetSpeakerOn(false);
        Assert.False(VivoxManager.SpeakerOn || VivoxManager.MicOn);
        // Both ways of turning the microphone on are tried, and neither may override a speaker
        // that is off.
        VivoxManager.SetMicOn(true);
        VivoxManager.SetChannelMic(ChatChannelType.World);
        Assert.False(VivoxManager.MicOn);
        var party = f.Join(ChatChannelType.Party, "3");
        Assert.True(party.IsMute);
        Assert.Equal(VivoxManager.MuteVolume, f.Client.ChannelVolumes["Party_3"]);
        Assert.Equal((0, 0), (Settings.GetInt("2_vivox_mic_on", -1), Settings.GetInt("2_vivox_volume_on", -1)));
    }

    [Fact]
    public void A_team_channel_takes_the_voice_from_the_race_channel_and_gives_it_back_when_left()
    {
        using var f = new VoiceFixture();
        Options(1f);
        var all = f.Join(ChatChannelType.RaceAll, "9");
        Assert.Equal(all.ChannelName, f.Client.Transmission);
        var team = f.Join(ChatChannelType.RaceTeam, "9_1");
        // Joining the team channel silences the race channel, although both stay joined, and moves
        // the microphone to the team.
        Assert.Equal((VivoxManager.MuteVolume, 25), (f.Client.ChannelVolumes[all.ChannelName], f.Client.ChannelVolumes[team.ChannelName]));
        Assert.Equal(team.ChannelName, f.Client.Transmission);
        // Hearing the race channel again does not silence the team channel, so both are at 25. A
        // party channel is treated differently, as the next test shows.
        VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll);
        Assert.Equal((25, 25), (f.Client.ChannelVolumes[all.ChannelName], f.Client.ChannelVolumes[team.ChannelName]));
        VivoxManager.LeaveChannelAsync(ChatChannelType.RaceTeam).Forget();
        f.Frames(3);
        Assert.Equal(all.ChannelName, f.Client.Transmission);
        // The race channel was made audible before the leave, so this shows that leaving the team
        // channel did not silence it again.
        Assert.False(all.IsMute);
    }

    [Fact]
    public void Hearing_one_channel_silences_a_party_channel_and_with_several_channels_the_switches_ask_for_one()
    {
        using var f = new VoiceFixture();
        Options(1f);
        var party = f.Join(ChatChannelType.Party, "1");
        var all = f.Join(ChatChannelType.RaceAll, "9");
        VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll);
        Assert.True(party.IsMute);
        Assert.False(all.IsMute);
        Assert.Equal(VivoxManager.MuteVolume, f.Client.ChannelVolumes[party.ChannelName]);
        var transmission = f.Client.Transmission;
        VivoxManager.SetMicOn(true);
        // SetMicOn names no channel. With two joined the manager does not choose one, and the
        // transmission stays where it was.
        Assert.Equal(transmission, f.Client.Transmission);
    }

    [Fact]
    public void Silencing_the_only_audible_channel_keeps_the_speaker_switch_a_second_silencing_turns_it_off()
    {
        using var f = new VoiceFixture();
        Options(1f);
        f.Join(ChatChannelType.World, "1");
        VivoxManager.SetChannelVolume(ChatChannelType.World, false);
        Assert.True(VivoxManager.SpeakerOn); // the check runs only when the mute flag did not change
        // The first call changed the mute flag and stopped there. This one finds the flag already
        // set, sees that no channel is audible and turns the speaker off, and the microphone with
        // it.
        VivoxManager.SetChannelVolume(ChatChannelType.World, false);
        Assert.False(VivoxManager.SpeakerOn);
        Assert.False(VivoxManager.MicOn);
    }

    [Fact]
    public void A_speaker_volume_of_zero_sets_minus_50_but_keeps_the_channels_audible()
    {
        using var f = new VoiceFixture();
        Options(1f);
        var world = f.Join(ChatChannelType.World, "1");
        // The overload with a number changes the volume and leaves the mute flag alone, unlike the
        // one that takes a channel and a bool.
        VivoxManager.SetChannelVolume(0f);
        Assert.Equal(VivoxManager.MuteVolume, f.Client.ChannelVolumes[world.ChannelName]);
        Assert.False(world.IsMute);
    }

    [Fact]
    public void Pause_silences_and_resume_restores_the_voice_without_a_toast()
    {
        using var f = new VoiceFixture();
        Options(0.5f);
        var world = f.Join(ChatChannelType.World, "1");
        // Clears what the setup may have shown, so that the final check covers pause and resume
        // alone.
        f.Toasts.Clear();
        VivoxManager.OnApplicationPause(true);
        Assert.Null(f.Client.Transmission);
        Assert.Equal(VivoxManager.MuteVolume, f.Client.ChannelVolumes[world.ChannelName]);
        Assert.True(VivoxManager.MicOn); // the switch stays
        VivoxManager.OnApplicationPause(false);
        Assert.Equal(world.ChannelName, f.Client.Transmission);
        Assert.Equal(7, f.Client.ChannelVolumes[world.ChannelName]);
        Assert.Empty(f.Toasts);
    }

    [Fact]
    public void A_participant_in_a_silenced_channel_is_not_reported_until_it_is_heard_again_and_a_removal_reports_once()
    {
        using var f = new VoiceFixture();
        Options(1f);
        var world = f.Join(ChatChannelType.World, "1");
        var bot = f.Other("77", "Ava");
        bot.JoinChannelAsync(world.ChannelName).Forget();
        f.Frames(2);
        // A participant is heard only in the channel it transmits to, so without this the bot's
        // speech would give no report.
        bot.SetTransmissionSingle(world.ChannelName);
        var reports = new List<string>();
        VivoxManager.SetSpeakingCallback((type, name, speaking, mute) => reports.Add($"{name} {speaking} {mute}"));
        bot.Speak(true);
        Assert.Equal(["Ava True False"], reports);
        VivoxManager.SetChannelVolume(ChatChannelType.World, false);
        bot.Speak(false);
        bot.Speak(true);
        Assert.Single(reports); // silenced: the listener keeps the last state
        VivoxManager.SetChannelVolume(ChatChannelType.World, true);
        // Skips the report from before the silencing. Contains is used because the number of
        // reports sent again is not part of the rule.
        Assert.Contains("Ava True False", reports.Skip(1)); // the re-send reports the current state at once
        reports.Clear();
        bot.LeaveChannelAsync(world.ChannelName).Forget();
        f.Frames(2);
        // The bot was still speaking when it left, so the removal itself has to report it as
        // silent, or a listener would show it talking for good.
        Assert.Equal(["Ava False False"], reports);
        VivoxManager.SetSpeakingCallback(null);
        bot.JoinChannelAsync(world.ChannelName).Forget();
        f.Frames(2);
        bot.Speak(true);
        // The one entry is the removal from before: after the callback is set to null, the new
        // speech adds nothing.
        Assert.Single(reports);
    }

    [Fact]
    public void Speech_reaches_only_the_channel_the_speaker_transmits_to()
    {
        using var f = new VoiceFixture();
        Options(1f);
        f.Join(ChatChannelType.RaceAll, "9");
        f.Join(ChatChannelType.RaceTeam, "9_1");
        // Joining the team channel silenced the race channel. It is made audible again so that a
        // missing race report can only come from the bot's transmission, not from the silencing.
        VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll);
        var bot = f.Other("77", "Ava");
        bot.JoinChannelAsync("RaceAll_9").Forget();
        bot.JoinChannelAsync("RaceTeam_9_1").Forget();
        f.Frames(2);
        var reports = new List<string>();
        VivoxManager.SetSpeakingCallback((type, name, speaking, mute) => reports.Add($"{type} {name} {speaking}"));
        bot.SetTransmissionSingle("RaceTeam_9_1");
        bot.Speak(true);
        Assert.Equal(["RaceTeam Ava True"], reports);
    }
}
