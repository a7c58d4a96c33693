using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Net;
using Game.Tests.Net.Front;
using Game.Tests.Net.Lobby;
using LocalServer;

namespace Game.Tests.Social;

/// <summary>
/// Voice and text chat over the local voice peer: player A logs in through the login flow (then to voice as the login
/// screen does, with the web peer's tokens) and player B beside it on a loopback client of its own; they meet in a World channel,
/// move to their Party channel and come back after the peer restarts.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceLoopbackTests : FrontTest
{
    private static UserData User => UserData.Instance;

    private static string Prefix() => User.UserInfo.ProfileImgSN.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    private bool Wait(Func<bool> done) => PumpUntilInRealTime(done, 20_000);

    private static List<string> Texts(ChatChannelType type) =>
        [.. VivoxManager.GetChannelInfo(type)!.Messages.Select(m => (m.FromSelf ? "me: " : m.SenderDisplayName + ": ") + m.MessageText)];

    [Fact]
    public void Two_players_chat_in_the_world_then_the_party_and_a_peer_restart_rejoins_keeping_the_messages()
    {
        var servers = Servers(new LocalServerOptions { IdentityPort = -1 });
        StartNetwork();
        VivoxManager.Initialize(new LoopbackVoiceClient("127.0.0.1", servers.Voice.Port), VoiceSettings.Load()).WaitWithin();
        VivoxManager.CheckPermission(null, false);
        VivoxManager.SetAuthServer("127.0.0.1", servers.Web.Port);
        using (var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port }))
        {
            var login = new LF_LoginState(api).RequestLogin("voice-a", "proof-of-voice-a");
            Assert.True(Wait(() => login.IsCompleted && User.AccountSN != 0 && ContentsInstanceDataManager.Channel.IsJoined), AllLog());
        }
        // As the login screen does once the lobby accepted the login.
        var a = User.AccountSN.ToString(System.Globalization.CultureInfo.InvariantCulture);
        VivoxManager.LoginToVivox(a, User.NickName);
        Assert.True(Wait(() => VivoxManager.State == VivoxManager.VivoxState.Connected), AllLog());
        Assert.NotNull(servers.Voice.Player(a));

        // B: its own web and lobby login, and a loopback client whose token requests name its own account.
        var lobbyB = LobbyTestClient.Start(servers, "voice-b");
        AlsoPump(lobbyB.Pump);
        Assert.True(PumpUntil(() => lobbyB.LoggedIn, 15_000));
        var b = new LoopbackVoiceClient("127.0.0.1", servers.Voice.Port);
        b.InitializeAsync(VoiceSettings.Load()).WaitWithin();
        b.SetTokenProvider(new VivoxTokenProvider());
        var heardByB = new List<string>();
        b.ChannelMessageReceived += m => heardByB.Add(m.ChannelName + " " + m.MessageText);
        b.LoginAsync(lobbyB.Account.ToString(System.Globalization.CultureInfo.InvariantCulture), "bo", 5).Forget();
        Assert.True(Wait(() => b.IsLoggedIn), AllLog());

        // They meet in the world channel and chat both ways.
        VivoxManager.JoinChannel(ChatChannelType.World, "1");
        b.JoinChannelAsync("World_1").Forget();
        Assert.True(Wait(() => servers.Voice.Members("World_1").Count == 2 && VivoxManager.GetChannelInfo(ChatChannelType.World) is { Rosters.Count: 2 }),
            $"{string.Join(",", servers.Voice.Members("World_1"))} {VivoxManager.GetChannelInfo(ChatChannelType.World)?.Rosters.Count} {AllLog()}");
        VivoxManager.SendTextMessage(ChatChannelType.World, "hi bo");
        b.SendChannelMessageAsync("World_1", "00000003 hi ann").Forget();
        Assert.True(Wait(() => Texts(ChatChannelType.World).Count == 2 && heardByB.Count == 2));
        Assert.Contains($"World_1 {Prefix()} hi bo", heardByB);
        Assert.Contains("bo: 00000003 hi ann", Texts(ChatChannelType.World));
        Assert.Contains($"me: {Prefix()} hi bo", Texts(ChatChannelType.World));

        // The party moves them: A's party join leaves the world channel; B leaves it and joins the party too.
        VivoxManager.JoinChannel(ChatChannelType.Party, "7");
        b.LeaveChannelAsync("World_1").Forget();
        b.JoinChannelAsync("Party_7").Forget();
        Assert.True(Wait(() => servers.Voice.Members("Party_7").Count == 2 && servers.Voice.Members("World_1").Count == 0
            && VivoxManager.GetChannelInfo(ChatChannelType.World) is null && VivoxManager.IsJoinedChannel(ChatChannelType.Party, false)));
        b.SendChannelMessageAsync("Party_7", "00000003 party on").Forget();
        VivoxManager.SendTextMessage(ChatChannelType.Party, "ready");
        Assert.True(Wait(() => Texts(ChatChannelType.Party).Count == 2 && heardByB.Count == 4));

        // Speech reaches the channel B transmits to; the peer records B's transmission, volume and gain.
        b.SetTransmissionSingle("Party_7");
        b.SetChannelVolume("Party_7", 7);
        b.SetInputDeviceVolume(3);
        var speaking = new List<bool>();
        VivoxManager.SetSpeakingCallback((type, name, isSpeaking, _) => { if (type == ChatChannelType.Party) speaking.Add(isSpeaking); });
        Assert.True(Wait(() => servers.Voice.Player(lobbyB.Account.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { Transmission: "Party_7", InputVolume: 3 } p
            && p.ChannelVolumes.GetValueOrDefault("Party_7") == 7));
        b.Speak(true);
        Assert.True(Wait(() => speaking.Contains(true)));

        // The peer restarts: A recovers, rejoins its party channel and keeps its messages; chat goes on.
        var before = Texts(ChatChannelType.Party);
        servers.Voice.RestartAsync(TimeSpan.FromMilliseconds(300)).WaitWithin();
        Assert.True(Wait(() => VivoxManager.State == VivoxManager.VivoxState.Recovering));
        Assert.True(Wait(() => VivoxManager.State == VivoxManager.VivoxState.Connected && servers.Voice.Members("Party_7").Count == 2), AllLog());
        Assert.Equal(before, Texts(ChatChannelType.Party));
        b.SendChannelMessageAsync("Party_7", "00000003 back").Forget();
        Assert.True(Wait(() => Texts(ChatChannelType.Party).Count == 3), AllLog());
        Assert.Equal("bo: 00000003 back", Texts(ChatChannelType.Party)[^1]);
    }

    [Fact]
    public void A_login_without_a_token_the_web_peer_signed_is_refused_and_no_token_reaches_the_log()
    {
        var servers = Servers(new LocalServerOptions { IdentityPort = -1 });
        var log = new StringWriter();
        servers.Voice.Log = log;
        var forged = new LoopbackVoiceClient("127.0.0.1", servers.Voice.Port);
        forged.InitializeAsync(VoiceSettings.Load()).WaitWithin();
        forged.SetTokenProvider(new FixedToken("e30=.AAAA"));
        bool refused = false;
        forged.LoggedOut += () => refused = true;
        forged.LoginAsync("5", "eve", 5).Forget();
        Assert.True(Wait(() => refused));
        Assert.False(forged.IsLoggedIn);
        Assert.Null(servers.Voice.Player("5"));
        Assert.Contains("refused", log.ToString());
        Assert.DoesNotContain("e30=", log.ToString() + AllLog());
    }

    [Fact]
    public void A_slow_peer_still_answers_and_a_dropped_connection_recovers_into_its_channels()
    {
        var servers = Servers(new LocalServerOptions { IdentityPort = -1 });
        var lobby = LobbyTestClient.Start(servers, "voice-slow");
        AlsoPump(lobby.Pump);
        Assert.True(PumpUntil(() => lobby.LoggedIn, 15_000));
        VivoxManager.SetAuthServer("127.0.0.1", servers.Web.Port);
        servers.Voice.AnswerDelay = TimeSpan.FromMilliseconds(300);
        var client = new LoopbackVoiceClient("127.0.0.1", servers.Voice.Port);
        client.InitializeAsync(VoiceSettings.Load()).WaitWithin();
        client.SetTokenProvider(new VivoxTokenProvider());
        var events = new List<string>();
        client.ConnectionRecovering += () => events.Add("recovering");
        client.ConnectionRecovered += () => events.Add("recovered");
        client.ChannelJoined += name => events.Add("joined " + name);
        var id = lobby.Account.ToString(System.Globalization.CultureInfo.InvariantCulture);
        client.LoginAsync(id, "slow", 5).Forget();
        Assert.True(Wait(() => client.IsLoggedIn));
        client.JoinChannelAsync("World_3").Forget();
        // The join counts once the client has its (slow) answer: a drop before it would lose the answer, not the channel.
        Assert.True(Wait(() => servers.Voice.Members("World_3").Count == 1 && events.Contains("joined World_3")), string.Join(",", events));
        servers.Voice.AnswerDelay = TimeSpan.Zero;

        servers.Voice.DropAll();
        Assert.True(Wait(() => events.Contains("recovered") && servers.Voice.Members("World_3").Count == 1), string.Join(",", events));
        Assert.Equal(["joined World_3", "recovering", "recovered"], events); // the rejoin raises no second joined event
        Assert.Contains("World_3", client.ActiveChannels);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 5, (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o' })] // not JSON
    [InlineData(new byte[] { 0, 0, 0, 2, (byte)'[', (byte)']' })] // not an object with an op
    [InlineData(new byte[] { 0x7f, 0, 0, 0 })] // a length beyond the limit
    public void A_malformed_frame_closes_only_its_connection_with_a_log_line(byte[] frame)
    {
        var servers = Servers(new LocalServerOptions { IdentityPort = -1 });
        var log = new StringWriter();
        servers.Voice.Log = TextWriter.Synchronized(log);
        using var bad = new System.Net.Sockets.TcpClient("127.0.0.1", servers.Voice.Port);
        bad.GetStream().Write(frame);
        var buffer = new byte[16];
        bad.GetStream().ReadTimeout = 10_000;
        Assert.Equal(0, bad.GetStream().Read(buffer)); // closed by the peer
        Assert.Contains("bad frame", log.ToString());

        // The peer still answers others.
        var forged = new LoopbackVoiceClient("127.0.0.1", servers.Voice.Port);
        forged.InitializeAsync(VoiceSettings.Load()).WaitWithin();
        forged.SetTokenProvider(new FixedToken("e30=.AAAA"));
        bool answered = false;
        forged.LoggedOut += () => answered = true;
        forged.LoginAsync("5", "eve", 5).Forget();
        Assert.True(Wait(() => answered));
    }

    private sealed class FixedToken(string token) : IVoiceTokenProvider
    {
        public Task<string?> GetTokenAsync(string? issuer, TimeSpan? expiration, string? targetUserUri, string? action, string? channelUri, string? fromUserUri, string? realm) =>
            Task.FromResult<string?>(token);
    }

    private string AllLog() => string.Join("\n", LogSink.Entries.TakeLast(40).Select(e => e.Text));
}
