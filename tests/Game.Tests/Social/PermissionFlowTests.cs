using Engine;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>The microphone permission flow: what is asked, what the listener learns, the notice after a permanent refusal.</summary>
[Collection(EngineCollection.Name)]
public sealed class PermissionFlowTests
{
    private const string Mic = VivoxManager.MicrophonePermission;
    private const string Bt = ScriptedPermissions.Bluetooth;

    [Theory]
    // sdk, earlier flow finished, granted before, rationale, answers, show notice -> requests, told, notice
    [InlineData(31, false, "", "", "yn", true, "mic,bt", false, false)] // newer system: allows the microphone, refuses Bluetooth
    [InlineData(31, false, "", "", "n", true, "mic", false, false)] // refuses the microphone: Bluetooth is not asked
    [InlineData(30, false, "", "", "y", true, "mic", true, false)] // older system: one request
    [InlineData(30, true, "", "", "", true, "", false, true)] // a permanent refusal: the notice instead of a request
    [InlineData(30, true, "", "", "", false, "", false, false)] // the same without the notice
    [InlineData(31, false, "mic,bt", "", "", true, "", true, false)] // already granted
    public void The_flow_asks_only_what_is_missing_and_respects_a_permanent_refusal(int sdk, bool finishedBefore, string granted, string rationale,
        string answers, bool showNotice, string requests, bool told, bool notice)
    {
        var permissions = new ScriptedPermissions(sdk);
        foreach (var p in Names(granted)) permissions.Granted.Add(p);
        foreach (var p in Names(rationale)) permissions.Rationale.Add(p);
        foreach (var a in answers) permissions.Answers.Enqueue(a == 'y');
        using var f = new VoiceFixture(permission: false, permissions: permissions);
        if (finishedBefore) Settings.SetInt("2_MicPermissionRequested", 1);
        var results = new List<bool>();
        VivoxManager.CheckPermission(results.Add, showNotice);
        Assert.Equal(Names(requests), permissions.Requests);
        Assert.Equal([told], results);
        Assert.Equal(told, VivoxManager.IsPermissionGranted);
        Assert.Equal(notice ? 1 : 0, f.Popups.Count);
        Assert.Equal(1, Settings.GetInt("2_MicPermissionRequested"));
    }

    [Fact]
    public void The_first_granted_flow_with_channels_recorded_rejoins_them()
    {
        var permissions = new ScriptedPermissions(30);
        permissions.Answers.Enqueue(true);
        using var f = new VoiceFixture(permission: false, permissions: permissions);
        f.Join(ChatChannelType.World, "1");
        var joins = new List<string>();
        f.Client.ChannelJoined += joins.Add;
        VivoxManager.CheckPermission(null, true);
        f.Frames(12);
        Assert.Equal(["World_1"], joins);
        Assert.Equal(VivoxManager.VivoxState.Connected, VivoxManager.State);
        Assert.True(VivoxManager.SpeakerOn);
    }

    private static List<string> Names(string list) =>
        [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => n == "mic" ? Mic : Bt)];
}
