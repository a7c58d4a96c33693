using Engine;
using Game.ClientState;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>
/// The voice manager on a headless runtime with a client of an in-process voice service: the desktop's permissions
/// (granted), logged in (on its own runtime as account 2 "me" with profile picture 12) unless told otherwise. Frames step a fixed 1/60 s.
/// </summary>
internal sealed class VoiceFixture : IDisposable
{
    public const long Me = 2;

    public readonly EngineRuntime Runtime;
    public readonly LocalVoiceService Service = new();
    public readonly LocalVoiceClient Client;
    public readonly List<string> Toasts = [];
    public readonly List<string> Popups = [];
    private readonly bool _ownsRuntime;

    public VoiceFixture(bool login = true, bool permission = true, EngineRuntime? runtime = null, IPermissionService? permissions = null)
    {
        _ownsRuntime = runtime is null;
        Runtime = runtime ?? EngineRuntime.CreateHeadless();
        if (_ownsRuntime) Settings.Store = new MemorySettingsStore();
        Device.Permissions = permissions ?? new DesktopPermissionService();
        if (_ownsRuntime)
        {
            UserData.Instance.AccountSN = Me;
            UserData.Instance.NickName = "me";
            UserData.Instance.UserInfo.ProfileImgSN = 12;
        }
        Client = new LocalVoiceClient(Service);
        VivoxManager.Initialize(Client, new VoiceServiceSettings("https://voice.test", "test", "issuer")).GetAwaiter().GetResult();
        VivoxManager.ToastSender.Set(Toasts.Add);
        VivoxManager.MessageSender.Set(Popups.Add);
        if (permission) VivoxManager.CheckPermission(null, false);
        if (login) Login();
    }

    public void Login()
    {
        var user = UserData.Instance;
        VivoxManager.LoginToVivox(user.AccountSN.ToString(System.Globalization.CultureInfo.InvariantCulture), user.NickName);
        Frames(3);
    }

    /// <summary>Another player on the same service, logged in.</summary>
    public LocalVoiceClient Other(string id, string name)
    {
        var other = new LocalVoiceClient(Service);
        other.LoginAsync(id, name, 5).Forget();
        Frames(2);
        return other;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Runtime.Step(1f / 60f);
    }

    /// <summary>Steps unscaled seconds in frames of 1/10 s.</summary>
    public void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) Runtime.Step(0.1f);
    }

    public VvChannelInfo Join(ChatChannelType type, string name, Action<bool>? callback = null)
    {
        VivoxManager.JoinChannel(type, name, callback);
        Frames(4);
        return VivoxManager.GetChannelInfo(type) ?? throw new InvalidOperationException($"{type} was not joined.");
    }

    public void Dispose()
    {
        if (!_ownsRuntime)
        {
            Device.Permissions = new DesktopPermissionService();
            VivoxManager.Reset();
            return;
        }
        Runtime.Dispose();
    }
}
