using System.Text;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Extensions;
using Game.Tests.PublisherSdk.Screens;

namespace Game.Tests.PublisherSdk;

/// <summary>The push extension over the desktop's local push library, and the session's registration of its token.</summary>
[Collection(EngineCollection.Name)]
public sealed class PushExtensionTests : ScreenTest
{
    [Theory]
    [InlineData("Granted", PermissionState.Granted)]
    [InlineData("Denied", PermissionState.Denied)]
    [InlineData("RationalDenided", PermissionState.RationalDenied)] // the library's spelling
    [InlineData("RationalDenied", PermissionState.Pending)]
    [InlineData("PermanentDenied", PermissionState.PermanentDenied)]
    [InlineData("", PermissionState.Pending)]
    [InlineData(null, PermissionState.Pending)]
    public void The_librarys_permission_names_map_to_states(string? name, PermissionState state) =>
        Assert.Equal(state, PushPermissionNames.ToState(name));

    /// <summary>Runs the device side's held replies in the order they were sent, and forgets them.</summary>
    private static void Deliver(List<Action> held)
    {
        var replies = held.ToArray();
        held.Clear();
        foreach (var reply in replies) reply();
    }

    [Fact]
    public void Both_permission_requests_share_one_slot_and_an_error_token_reply_gives_the_empty_token()
    {
        // The device side's replies are held, so that a reply of the test's own is the first one the service reads
        // however the machine schedules threads.
        var held = new List<Action>();
        var service = new ZunLocalPushService { DeviceSide = held.Add };
        var push = new ZunFirebasePush(service);
        var first = new List<PermissionState>();
        var second = new List<PermissionState>();
        push.GetPermission(r => first.Add(r.Value));
        push.GetPushPermissionGranted(r => second.Add(r.Value));
        Assert.Equal(2, held.Count);
        Deliver(held);
        Until(() => second.Count == 2);
        // Both replies go to the request asked last; the first caller hears nothing.
        Assert.Empty(first);
        Assert.Equal([PermissionState.Granted, PermissionState.Granted], second);

        var tokens = new List<string>();
        push.GetPushToken(r => tokens.Add(r.Value!));
        Deliver(held);
        Until(() => tokens.Count == 1);
        Assert.Equal(64, tokens[0].Length);

        // An error reply gives the empty token; the callback stays stored, so the device's own reply, late, reaches it too.
        string? token = null;
        push.GetPushToken(r => token = r.Value);
        service.OnTokenReceived("""{"responseCode":3,"responseMessage":"no","responseObject":{"pushToken":"kept-secret"}}""");
        Until(() => token is not null);
        Assert.Equal(string.Empty, token);
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains("kept-secret", StringComparison.Ordinal));
        Deliver(held);
        Until(() => token!.Length == 64);
        Assert.Single(tokens);

        PermissionState? missing = null;
        push.GetPushPermissionGranted(r => missing = r.Value);
        service.OnPermissionGranted("""{"responseCode":0}""");
        Until(() => missing is not null);
        Assert.Equal(PermissionState.Pending, missing);
    }

    [Fact]
    public void A_denied_device_gives_empty_text_which_the_session_registers_as_it_is_a_granted_one_registers_its_token()
    {
        ZunExtensionRegistry.Register(ZunFirebasePush.TargetClassPath, ZunFirebasePush.PackageName, typeof(ZunFirebasePush));
        Settings.SetString(ZunLocalPushService.PermissionKey, "Denied");
        LogIn();
        // The denied answer is heard before the next login asks again: a late one would answer that login's request too.
        Until(() => Sender.Sent.Any(s => s.Request.Url.Contains("registration-tokens", StringComparison.Ordinal)));
        var denied = Encoding.UTF8.GetString(Sender.Sent.Single(s => s.Request.Url.Contains("registration-tokens", StringComparison.Ordinal)).Request.Body!);
        Assert.Contains("\"token\":\"\"", denied);

        Settings.SetString(ZunLocalPushService.PermissionKey, "Granted");
        LogIn();
        Until(() => Sender.Sent.Count(s => s.Request.Url.Contains("registration-tokens", StringComparison.Ordinal)) == 2);
        var body = Encoding.UTF8.GetString(Sender.Sent.Last(s => s.Request.Url.Contains("registration-tokens", StringComparison.Ordinal)).Request.Body!);
        Assert.Matches("\"token\":\"[0-9a-f]{64}\"", body);
    }

    [Fact]
    public void Removing_the_device_goes_over_http_only_and_needs_no_callback()
    {
        LogIn();
        new ZunFirebasePush(new ZunLocalPushService()).DeletePushToken(null);
        Until(() => Sender.Sent.Any(s => s.Request.Url.Contains("logout-device", StringComparison.Ordinal)));
    }
}
