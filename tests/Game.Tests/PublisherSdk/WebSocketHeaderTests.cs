/*
 * Checks the handshake headers that WebSocket builds from the SDK's static settings and an
 * optional session, first as a dictionary and then as a server receives them. Each test starts
 * with Build, which overwrites the config and options held by ZunSDK. That state is shared by the
 * whole process, so the class joins a test collection whose members xUnit runs one after another.
 */
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's websocket handshake headers, built from the configuration, options, device and session.</summary>
[Collection(EngineCollection.Name)]
public class WebSocketHeaderTests
{
    /// <summary>
    /// The values differ so each can be traced: "an-1" becomes the analytics id, "ko" and "KR" go
    /// into the user agent, and "US" becomes the device country.
    /// </summary>
    private static readonly WebSocketSessionInfo Session = new("an-1", "ko", "KR", "US");

    private static Dictionary<string, string> Build()
    {
        ZunSDK.SetConfig(new ZunConfig { Namespace = "PELKGA", ClientId = "cid" });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        return WebSocket.GetWebSocketCustomHeaders("unused", Session);
    }

    [Fact]
    public void Headers_in_their_order_with_their_values()
    {
        var headers = Build();
        Assert.Equal(["x-zun-app-id", "x-zun-device-id", "x-zun-sdk-version", "x-zun-analytics-id", "x-zun-ua", "x-zun-model",
            "x-zun-lang-code-device", "x-zun-country-code-device", "x-zun-store"], headers.Keys);
        var model = Engine.Device.SystemInfo.DeviceModel;
        Assert.Equal("PELKGA;1.2.3", headers["x-zun-app-id"]);
        Assert.Equal(ZunDeviceProvider.GetZunDeviceId(), headers["x-zun-device-id"]);
        Assert.DoesNotContain("-", headers["x-zun-device-id"]);
        Assert.Equal("2.10.0", headers["x-zun-sdk-version"]);
        Assert.Equal("an-1", headers["x-zun-analytics-id"]);
        // Eight fields joined by semicolons, so position carries the meaning. Language and country
        // come from the session here, while the device language header is only matched by pattern.
        Assert.Equal($"2.10.0;ko;KR;orvan;{ZunUtil.GetDevice()};Android;{ZunUtil.GetOSDetail()};{model}", headers["x-zun-ua"]);
        Assert.Equal(model, headers["x-zun-model"]);
        Assert.Matches("^[a-z]{2,3}$", headers["x-zun-lang-code-device"]);
        Assert.Equal("US", headers["x-zun-country-code-device"]);
        Assert.Equal("GooglePlayStore", headers["x-zun-store"]);
        Assert.DoesNotContain(headers.Keys, k => k is "x-zun-platform" or "x-zun-country" or "x-zun-request-id");
        Assert.DoesNotContain(headers.Values, v => v.Contains("unused"));
    }

    [Fact]
    public void Without_a_session_the_session_values_are_empty()
    {
        Build();
        if (ZunSDK.GetSession() is not null) return; // another test of this collection made one
        var headers = WebSocket.GetWebSocketCustomHeaders("unused");
        Assert.Equal("", headers["x-zun-analytics-id"]);
        // Missing language and country leave empty fields rather than being dropped, giving
        // "2.10.0;;;orvan;", so the later fields keep their positions.
        Assert.StartsWith("2.10.0;;;orvan;", headers["x-zun-ua"]);
        Assert.Equal(9, headers.Count);
    }

    [Fact]
    public async Task The_handshake_carries_exactly_these_headers_in_order()
    {
        var headers = Build();
        await using var host = new LobbySocketHost();
        var socket = new WebSocket();
        socket.Connect(host.Url + "?keepExisting=false", "tok", null, headers);
        while (host.Endpoint.Sessions.Count == 0) await Task.Delay(10);
        var sent = host.Endpoint.Sessions[0].Handshake.Headers;
        // Comparing lists of pairs checks names, values and order together; the ordinal prefix
        // also demands lower-case names on the wire.
        Assert.Equal(headers.ToList(), sent.Where(h => h.Key.StartsWith("x-zun-", StringComparison.Ordinal)).ToList());
        // The whole request: the client's own handshake lines around the SDK's headers, nothing else.
        Assert.Equal(["Host", .. headers.Keys, "Connection", "Upgrade", "Sec-WebSocket-Key", "Sec-WebSocket-Version", "Sec-WebSocket-Protocol"],
            sent.Select(h => h.Key));
        Assert.Equal("tok", host.Endpoint.Sessions[0].Handshake.Protocol);
        socket.Close(WsCloseCode.Normal, "");
    }
}
