using Engine;

namespace Game.Lobby.Social;

/// <summary>
/// The voice service's settings, read from the settings store: its address, domain and issuer (deployment values;
/// there is no key, tokens come from the game web server), and whether the desktop build talks to a voice service
/// inside the process (<see cref="LocalKey"/> = 1) instead of having none, or to the local voice peer of this run
/// (<see cref="LoopbackPort"/>).
/// </summary>
public static class VoiceSettings
{
    public const string ServerKey = "voice.server";
    public const string DomainKey = "voice.domain";
    public const string IssuerKey = "voice.issuer";
    public const string LocalKey = "voice.local";

    public const string DefaultServer = "https://127.0.0.1:7070";
    public const string DefaultDomain = "local.voice";
    public const string DefaultIssuer = "racing-local";

    private sealed class State
    {
        public int LoopbackPort;
    }

    /// <summary>
    /// The port of a local voice peer on the loopback address for this run (the desktop sets it when its login flow
    /// started the local servers; never stored); 0 none.
    /// </summary>
    public static int LoopbackPort { get => RuntimeServices.Of<State>().LoopbackPort; set => RuntimeServices.Of<State>().LoopbackPort = value; }

    public static VoiceServiceSettings Load() => new(
        Settings.GetString(ServerKey, DefaultServer),
        Settings.GetString(DomainKey, DefaultDomain),
        Settings.GetString(IssuerKey, DefaultIssuer));

    /// <summary>
    /// The client the game starts: the loopback client of the local voice peer when this run has one, else a client of
    /// a service inside the process when set, else the null client.
    /// </summary>
    public static IVoiceClient CreateClient() =>
        LoopbackPort is > 0 and var port ? new LoopbackVoiceClient("127.0.0.1", port)
        : Settings.GetInt(LocalKey, 0) == 1 ? new LocalVoiceClient(new LocalVoiceService()) : new NullVoiceClient();
}
