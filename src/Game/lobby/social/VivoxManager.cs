using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The one gateway to the voice and text chat service. It starts the client once, logs the player in after the
/// lobby login and out on the return to the login flow, and keeps at most one joined channel per
/// <see cref="ChatChannelType"/>, joining and leaving strictly one at a time through a serial action queue: a channel
/// is recorded only once the client confirmed its join. The same class carries channel texts, direct messages, the
/// microphone, speaker and volumes, the speaking reports and the microphone permission flow. Logins, joins and the
/// reconnect and rejoin waits end after <see cref="WaitLimitSeconds"/> (unscaled) in <see cref="VivoxState.Disconnect"/>,
/// their callbacks told false. Main thread only: the client's events and every awaited call continue there.
/// </summary>
public static partial class VivoxManager
{
    public enum VivoxState
    {
        Disconnect = 0,
        Recovering = 1,
        Connected = 2,
    }

    /// <summary>A participant's state: channel type, display name (the nickname), speaking, muted.</summary>
    public delegate void ParticipantCallback(ChatChannelType type, string username, bool isSpeaking, bool isMute);

    /// <summary>How long a login, a join or a reconnect or rejoin wait may take (unscaled seconds).</summary>
    public const float WaitLimitSeconds = 15f;

    /// <summary>Participant updates the client is asked for, per second.</summary>
    public const int ParticipantUpdateRate = 5;

    public const string MessageRecovering = "The chat server connection recovering.";
    public const string MessageMaintenance = "The chat server is under maintenance.";

    /// <summary>Stands in for the message popup of the voice notices (a test reads what was shown).</summary>
    internal static readonly RuntimeSeam<Action<string>> MessageSender = new("the voice notices' message popup");

    /// <summary>A one-button message popup without title or callback.</summary>
    private static void ShowMessage(string text)
    {
        if (MessageSender.Current is { } show) show(text);
        else UIPopupWrapper.ShowMessagePopup(text);
    }

    // The logins' generation, for the whole process: it only grows, so the answer of an earlier login (of this runtime
    // or of one before) is never taken for a later one.
    private static int _loginGeneration;

    /// <summary>What the manager holds for one runtime: its client, the channel records and queue, the callbacks.</summary>
    private sealed class Store : IDisposable
    {
        public IVoiceClient? Client;
        public VoiceServiceSettings? Settings;
        public readonly Dictionary<ChatChannelType, VvChannelInfo> Channels = [];
        public readonly List<VvChannelAction> ChannelActionQueue = [];
        public VvChannelAction? CurrentChannelAction;
        public ChatChannelType SelectedChannelType = ChatChannelType.None;
        public Action<bool>? LoginCallback;
        public ParticipantCallback? SpeakingCallback;
        public bool LoginPending;
        public readonly List<(ChatChannelType Type, string Name)> LastChannelList = [];
        public VivoxState ConnectionState;
        public bool IsAppBackground;
        public string AuthServerAddress = string.Empty;
        public int AuthServerPort;
        // Direct messages.
        public readonly Dictionary<long, List<VvDirectMessage>> Dm = [];
        public Action<VvDirectMessage>? DmCallback;
        // The microphone permission flow.
        public bool ShowPermissionNotice;
        public int PermissionAskedCount;
        public PermissionCallbacks? PermissionCallbacks;
        public Action<bool>? AskPermissionCallback;
        public bool IsPermissionGranted;
        // Text chat and voice.
        public Action<TextChatType>? NewMessageCallback;
        public Action<long, int>? ChangeMicStateCallback;
        public bool MicOn;
        public bool SpeakerOn;

        /// <summary>The runtime ends: its client's events no longer reach the manager, and its login's answer is stale.</summary>
        public void Dispose()
        {
            if (Client is { } client) Unsubscribe(client);
            Client = null;
            _loginGeneration++;
        }
    }

    private static Store S => RuntimeServices.Of<Store>();

    /// <summary>The service's client; null before <see cref="Initialize"/>.</summary>
    public static IVoiceClient? Client => S.Client;

    /// <summary>No manager exists (the client was never started).</summary>
    public static bool IsNull => S.Client is null;

    public static VivoxState State { get => S.ConnectionState; private set => S.ConnectionState = value; }

    public static bool IsLogIn => S.Client is { IsLoggedIn: true };

    public static bool IsAppBackground { get => S.IsAppBackground; private set => S.IsAppBackground = value; }

    public static string AuthServerAddress { get => S.AuthServerAddress; private set => S.AuthServerAddress = value; }

    public static int AuthServerPort { get => S.AuthServerPort; private set => S.AuthServerPort = value; }

    public static ChatChannelType SelectedChannelType => S.SelectedChannelType;

    /// <summary>Spelled as the screens read it.</summary>
    public static ChatChannelType selectedChannelType => S.SelectedChannelType;

    /// <summary>Waiting joins and leaves: a join in progress is not counted, a leave in progress is.</summary>
    public static int ChannelActionCount => S.ChannelActionQueue.Count;

    /// <summary>The channel records (only channels whose join the client confirmed).</summary>
    public static IReadOnlyDictionary<ChatChannelType, VvChannelInfo> Channels => S.Channels;

    /// <summary>
    /// Starts the client with the service settings, installs the token provider and subscribes its events; the state
    /// is then <see cref="VivoxState.Disconnect"/>. A second call with another client first drops the old one.
    /// </summary>
    public static async Task Initialize(IVoiceClient client, VoiceServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(settings);
        if (S.Client is not null) Unsubscribe(S.Client);
        InitState();
        S.Settings = settings;
        await client.InitializeAsync(settings);
        S.SelectedChannelType = ChatChannelType.None;
        Setup(client);
    }

    private static void InitState()
    {
        var s = S;
        IsPermissionGranted = false;
        IsAppBackground = false;
        s.Channels.Clear();
        s.Dm.Clear();
        s.ChannelActionQueue.Clear();
        s.CurrentChannelAction = null;
        s.PermissionAskedCount = 0;
        s.PermissionCallbacks = new PermissionCallbacks();
        s.PermissionCallbacks.PermissionGranted += AskNextPermission;
        s.PermissionCallbacks.PermissionDenied += AskNextPermission;
    }

    private static void Setup(IVoiceClient client)
    {
        S.Client = client;
        client.SetTokenProvider(new VivoxTokenProvider());
        client.LoggedIn += OnUserLoggedIn;
        client.LoggedOut += OnUserLoggedOut;
        client.ConnectionRecovering += OnConnectionRecovering;
        client.ConnectionRecovered += OnConnectionRecovered;
        client.ConnectionFailedToRecover += OnConnectionFailedToRecover;
        client.ChannelJoined += OnChannelJoined;
        client.ChannelLeft += OnChannelLeft;
        client.ParticipantAdded += OnParticipantAdded;
        client.ParticipantRemoved += OnParticipantRemoved;
        client.ChannelMessageReceived += OnChannelMessageReceived;
        client.DirectMessageReceived += OnDirectMessageReceived;
        State = VivoxState.Disconnect;
    }

    private static void Unsubscribe(IVoiceClient client)
    {
        client.LoggedIn -= OnUserLoggedIn;
        client.LoggedOut -= OnUserLoggedOut;
        client.ConnectionRecovering -= OnConnectionRecovering;
        client.ConnectionRecovered -= OnConnectionRecovered;
        client.ConnectionFailedToRecover -= OnConnectionFailedToRecover;
        client.ChannelJoined -= OnChannelJoined;
        client.ChannelLeft -= OnChannelLeft;
        client.ParticipantAdded -= OnParticipantAdded;
        client.ParticipantRemoved -= OnParticipantRemoved;
        client.ChannelMessageReceived -= OnChannelMessageReceived;
        client.DirectMessageReceived -= OnDirectMessageReceived;
    }

    /// <summary>Drops the client and every record (the voice chat starts over with another client).</summary>
    public static void Reset()
    {
        var s = S;
        if (s.Client is not null) Unsubscribe(s.Client);
        s.Client = null;
        s.Settings = null;
        s.Channels.Clear();
        s.ChannelActionQueue.Clear();
        s.CurrentChannelAction = null;
        s.SelectedChannelType = ChatChannelType.None;
        s.LoginCallback = null;
        s.SpeakingCallback = null;
        _loginGeneration++;
        s.LoginPending = false;
        s.LastChannelList.Clear();
        s.MicOn = s.SpeakerOn = false;
        s.Dm.Clear();
        s.NewMessageCallback = null;
        s.DmCallback = null;
        s.ChangeMicStateCallback = null;
        s.ShowPermissionNotice = false;
        s.PermissionAskedCount = 0;
        s.PermissionCallbacks = null;
        s.AskPermissionCallback = null;
        IsPermissionGranted = false;
        IsAppBackground = false;
        AuthServerAddress = string.Empty;
        AuthServerPort = 0;
        State = VivoxState.Disconnect;
    }

    // ---- login ----------------------------------------------------------------------------------------------------

    /// <summary>The game web server from which tokens are fetched (the login screen's web server settings).</summary>
    public static void SetAuthServer(string address, int port)
    {
        AuthServerAddress = address ?? string.Empty;
        AuthServerPort = port;
    }

    /// <summary>
    /// Logs in; the result reaches <paramref name="callback"/> through the client's login events, or false after
    /// <see cref="WaitLimitSeconds"/> without either (the state is then <see cref="VivoxState.Disconnect"/>).
    /// </summary>
    public static void LoginToVivox(string playerId, string name, Action<bool>? callback = null)
    {
        // Without a voice service there is nothing to log in to, and nothing has failed.
        if (S.Client is not { } client || client is NullVoiceClient) return;
        S.LoginCallback = callback;
        var generation = ++_loginGeneration;
        S.LoginPending = true;
        LoginAsync(client, playerId, name, generation).Forget();
        WatchLoginAsync(generation).Forget();
    }

    private static async Task LoginAsync(IVoiceClient client, string playerId, string name, int generation)
    {
        await client.LoginAsync(playerId, name, ParticipantUpdateRate);
        if (generation == _loginGeneration && ReferenceEquals(client, S.Client)) LoadAllDirectMessagesAsync().Forget();
    }

    private static async Task WatchLoginAsync(int generation)
    {
        var deadline = Time.UnscaledTimePrecise + WaitLimitSeconds;
        await Tasks.WaitUntil(() => generation != _loginGeneration || !S.LoginPending || Time.UnscaledTimePrecise >= deadline);
        if (generation != _loginGeneration || !S.LoginPending) return;
        S.LoginPending = false;
        Debug.LogWarning("[Voice] The login did not complete in time.");
        State = VivoxState.Disconnect;
        TellLogin(false);
    }

    private static void TellLogin(bool result)
    {
        var callback = S.LoginCallback;
        callback?.Invoke(result);
    }

    /// <summary>Logs out, waits until the client reports no player, logs in again and waits for the login (which ends
    /// in <see cref="VivoxState.Disconnect"/> when it does not complete in time).</summary>
    public static async Task ReconnectVivox(string playerId, string name, Action<bool>? callback = null)
    {
        if (S.Client is not { } client) return;
        State = VivoxState.Recovering;
        await LogoutVivox();
        await Tasks.WaitUntil(() => !client.IsLoggedIn);
        State = VivoxState.Recovering;
        LoginToVivox(playerId, name, callback);
        if (!await WaitLimited(() => client.IsLoggedIn)) State = VivoxState.Disconnect;
    }

    /// <summary>Leaves every channel, logs out, tells the login callback false and clears the records.</summary>
    public static async Task LogoutVivox()
    {
        if (S.Client is not { } client) return;
        await client.LeaveAllChannelsAsync();
        await client.LogoutAsync();
        S.LoginPending = false;
        TellLogin(false);
        ClearManager();
    }

    private static void ClearManager()
    {
        var s = S;
        foreach (var info in s.Channels.Values) info.Clear(IsActive(info.ChannelName));
        foreach (var action in s.ChannelActionQueue) TellJoin(action, false);
        s.ChannelActionQueue.Clear();
        if (s.CurrentChannelAction is { } current) TellJoin(current, false);
        s.CurrentChannelAction = null;
        s.SelectedChannelType = ChatChannelType.None;
        s.Dm.Clear();
    }

    /// <summary>True when connected; otherwise, with <paramref name="showMsg"/>, the recovering or maintenance popup.</summary>
    public static bool CheckState(bool showMsg)
    {
        if (State == VivoxState.Connected) return true;
        if (showMsg) ShowMessage(State == VivoxState.Recovering ? MessageRecovering : MessageMaintenance);
        return false;
    }

    private static void OnUserLoggedIn()
    {
        S.LoginPending = false;
        State = VivoxState.Connected;
        TellLogin(true);
        LoadMicVolumeOn();
    }

    private static void OnUserLoggedOut()
    {
        S.LoginPending = false;
        State = VivoxState.Disconnect;
        VivoxMediaVolumeHelper.SetForceMediaVolume(false);
        TellLogin(false);
    }

    private static void OnConnectionRecovering() => State = VivoxState.Recovering;

    private static void OnConnectionRecovered()
    {
        State = VivoxState.Connected;
        RejoinAllChannels(null).Forget();
    }

    private static void OnConnectionFailedToRecover() => State = VivoxState.Disconnect;

    /// <summary>Waits once a frame for <paramref name="condition"/>; false after <see cref="WaitLimitSeconds"/> without it.</summary>
    private static async Task<bool> WaitLimited(Func<bool> condition)
    {
        if (condition()) return true;
        var deadline = Time.UnscaledTimePrecise + WaitLimitSeconds;
        await Tasks.WaitUntil(() => condition() || Time.UnscaledTimePrecise >= deadline);
        return condition();
    }

    private static bool IsActive(string channelName) => S.Client is { } c && c.ActiveChannels.Contains(channelName);

    /// <summary>The id and the nickname joined with "&amp;".</summary>
    public static string CombineIdAndNickname(string id, string name) => id + "&" + name;

    /// <summary>(id, name) of a combined display name; (0, the whole name) when it has no numeric id before "&amp;".</summary>
    public static (long Id, string Name) SplitDisplayName(string displayName)
    {
        var parts = (displayName ?? string.Empty).Split('&');
        if (parts.Length >= 2 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return (id, parts[1]);
        return (0, displayName ?? string.Empty);
    }

    /// <summary>Logs in with the account's number and nickname once the client is started.</summary>
    public static async Task InitAndLogin(IVoiceClient client, VoiceServiceSettings settings, Action<bool>? callback)
    {
        await Initialize(client, settings);
        var user = UserData.Instance;
        LoginToVivox(user.AccountSN.ToString(CultureInfo.InvariantCulture), user.NickName, callback);
    }

    /// <summary>Rejoins the remembered channels after a repeated login (nothing when none are remembered).</summary>
    public static async Task RecoveryLoginAndChannelAsync()
    {
        if (S.LastChannelList.Count == 0 || S.Client is not { } client) return;
        State = VivoxState.Recovering;
        if (!client.IsLoggedIn)
        {
            var user = UserData.Instance;
            await ReconnectVivox(user.AccountSN.ToString(CultureInfo.InvariantCulture), user.NickName);
            if (!await WaitLimited(() => State == VivoxState.Connected)) { State = VivoxState.Disconnect; return; }
            foreach (var name in client.ActiveChannels.ToArray()) await client.LeaveChannelAsync(name);
        }
        foreach (var (type, name) in S.LastChannelList) JoinChannel(type, name);
        S.LastChannelList.Clear();
        State = VivoxState.Connected;
    }

    /// <summary>Whether the race's voice channels are joined: RaceAll for a solo race, RaceAll and RaceTeam for a team race.</summary>
    public static bool IsRaceChannelCompleted(RaceMatchType matchType)
    {
        if (!IsLogIn) return false;
        return matchType switch
        {
            RaceMatchType.Team => S.Channels.ContainsKey(ChatChannelType.RaceAll) && S.Channels.ContainsKey(ChatChannelType.RaceTeam),
            RaceMatchType.Solo => S.Channels.ContainsKey(ChatChannelType.RaceAll),
            _ => false,
        };
    }
}
