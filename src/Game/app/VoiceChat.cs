namespace Game.App;

/// <summary>The voice chat service as the login uses it.</summary>
public interface IVoiceChat
{
    bool IsLogIn { get; }

    void SetAuthServer(string host, int port);

    Task LoginToVivox(string playerId, string displayName);

    Task ReconnectVivox(string playerId, string displayName);

    Task LogoutVivox();
}

/// <summary>The voice service until it is built: never logged in, every call completes at once.</summary>
public sealed class NullVoiceChat : IVoiceChat
{
    public bool IsLogIn => false;

    public void SetAuthServer(string host, int port)
    {
    }

    public Task LoginToVivox(string playerId, string displayName) => Task.CompletedTask;

    public Task ReconnectVivox(string playerId, string displayName) => Task.CompletedTask;

    public Task LogoutVivox() => Task.CompletedTask;
}

/// <summary>The installed voice service (the null one unless another is set). Main thread.</summary>
public static class VoiceChat
{
    static VoiceChat() => Engine.StaticServices.Register(() => Current = new NullVoiceChat());

    public static IVoiceChat Current { get; set; } = new NullVoiceChat();
}
