using System.Globalization;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Presentation;

namespace Game.Lobby.World;

/// <summary>
/// Owns the lobby world across scene changes: the world channel (id, type, members, last known positions), the link
/// to the live world area, the lobby cars' vehicle effects and the world coin counters with their caps (the count
/// since the last race is kept on the device per account until the daily reset). The dispatcher and the party feed
/// it; the area, its cars, the coins and the world items read it. Main thread.
/// </summary>
public sealed class LobbyWorldManager : MonoDontDestroySingleton<LobbyWorldManager>
{
    /// <summary>The type of a world channel.</summary>
    public enum ChannelType
    {
        General = 0,
        Party = 1,
    }

    public const string GainWorldCoinKeyFormat = "{0}GainWorldCoinCount";
    public const string ErrorStringLength = "Error string length. (PlayerPrefs => GainWorldCoinCount)";
    public const string InvalidSavedTime = "Invalid saved time format.";
    public const string InvalidCoinCount = "Invalid coin count format.";

    private long _channelID;
    private DateTime _epochTime;
    private readonly List<ChannelMember> _memberList = [];
    private readonly Dictionary<long, PositionSync> _lastPosition = [];
    private bool _worldCoinMaxPopupShow;
    private Action? _dailyReset;

    /// <summary>Coins gained today as last told by the server; 0 after each daily reset.</summary>
    public int GainDailyCoinCount { get; set; }

    /// <summary>Coins gained in the world since the last race (kept on the device until the daily reset).</summary>
    public int GainWorldCoinCount { get; set; }

    public int MaxDailyCoinCount { get; set; }

    public int MaxWorldCoinCount { get; set; }

    /// <summary>The live lobby world area while it exists.</summary>
    public LobbyWorld? World { get; set; }

    public ChannelType Type { get; set; }

    public VehicleFXContainer? VehicleFX { get; set; }

    public bool IsInitialized { get; set; }

    public long ChannelID => _channelID;

    /// <summary>Server UTC time when the manager was created; position messages count their seconds from it.</summary>
    public DateTime EpochTime => _epochTime;

    /// <summary>The channel's members, at most one per account.</summary>
    public List<ChannelMember> Members => _memberList;

    /// <summary>The world exists, is entered and its items are ready.</summary>
    public bool IsWorldActive => World is { IsActive: true } && EngineObjectExists(World) && WorldItemManager.GetInstance is { IsInitialized: true };

    /// <summary>The world-cap popup may still be shown before the next race.</summary>
    public bool CanShowWorldCoinOverMsg => _worldCoinMaxPopupShow;

    private static bool EngineObjectExists(Engine.EngineObject o) => Engine.EngineObject.Exists(o);

    protected override void OnSingletonCreate()
    {
        base.OnSingletonCreate();
        MaxDailyCoinCount = (int)ConstantManager.Instance.GetConstant(ConstantType.MaxDailyCointGainCount);
        MaxWorldCoinCount = (int)ConstantManager.Instance.GetConstant(ConstantType.MaxWorldCoinGainCount);
        _dailyReset = () => GainDailyCoinCount = 0;
        TimeManager.GetInstance?.RegisterRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Immediate, _dailyReset, false);
        VehicleFX = new VehicleFXContainer();
        VehicleFX.Initialize();
        _epochTime = ClientClock.ServerUtcNow;
        LoadGainWorldCoin();
        IsInitialized = true;
        _worldCoinMaxPopupShow = true;
    }

    public override void OnDestroyed()
    {
        if (_dailyReset is not null)
            TimeManager.GetInstance?.ReleaseRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Immediate, _dailyReset);
        base.OnDestroyed();
    }

    // ---- the tuning the world gives -----------------------------------------------------------------------------

    /// <summary>The tuning a world starts with.</summary>
    private static readonly DefaultSetting Defaults = new();

    /// <summary>The lobby car's top speed of the world, km/h; the default without a world.</summary>
    public static float VehicleMaxSpeedKPH => GetInstance?.World?.Settings.vehicleMaxSpeedKPH ?? Defaults.vehicleMaxSpeedKPH;

    public static float GetAddAccel() => GetInstance?.World?.Settings.addAccel ?? 0f;

    public static float GetAddRotationAngle() => GetInstance?.World?.Settings.addRotationAngle ?? 0f;

    // ---- the channel --------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches to another channel: an id of 0, or the current id and type, change nothing; a party channel leaves
    /// the world's voice channel; the members are cleared and a live world moves my car to a spawn point.
    /// </summary>
    public void SetChannelID(long channelID, ChannelType type)
    {
        if (channelID == 0 || (channelID == _channelID && type == Type)) return;
        _channelID = channelID;
        Type = type;
        if (type == ChannelType.Party) Watch(VivoxManager.LeaveChannelAsync(ChatChannelType.World));
        ClearMembers();
        if (World is { } world && Engine.EngineObject.Exists(world)) Watch(world.ChangeChannelAsync());
    }

    private static async void Watch(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"[LobbyWorldManager] {e}");
        }
    }

    /// <summary>The party's world: its channel and its members, each announced to the world (event 39).</summary>
    public void InitPartyWorld()
    {
        var party = ContentsInstanceDataManager.Party;
        if (!party.IsJoinedParty) return;
        SetChannelID(party.PartyID, ChannelType.Party);
        ClearMembers();
        foreach (var partyMember in party.Members)
        {
            var member = PartyData.ToChannelMember(partyMember);
            AddChannelMember(member);
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelJoinMember, member);
        }
    }

    public void LeaveChannel()
    {
        _channelID = 0;
        ClearMembers();
    }

    public void Clear() => LeaveChannel();

    public void ClearMembers()
    {
        _memberList.Clear();
        _lastPosition.Clear();
    }

    /// <summary>A member of the same account is taken out first, so a rejoin moves the member to the end.</summary>
    public void AddChannelMember(ChannelMember member)
    {
        if (member is null) return;
        _memberList.RemoveAll(m => m.AccountSN == member.AccountSN);
        _memberList.Add(member);
    }

    /// <summary>The whole list replaced (in its order), the last positions cleared.</summary>
    public void AddChannelMember(IEnumerable<ChannelMember?> members)
    {
        _memberList.Clear();
        _lastPosition.Clear();
        foreach (var m in members)
            if (m is not null) AddChannelMember(m);
    }

    public void RemoveChannelMember(long accountSN)
    {
        if (_memberList.RemoveAll(m => m.AccountSN == accountSN) > 0) _lastPosition.Remove(accountSN);
    }

    public void RemoveChannelMember(ChannelMember member) => RemoveChannelMember(member.AccountSN);

    public bool TryGetMember(long accountSN, out ChannelMember member)
    {
        foreach (var m in _memberList)
        {
            if (m.AccountSN != accountSN) continue;
            member = m;
            return true;
        }
        member = null!;
        return false;
    }

    public void ChangeNickname(long accountSN, string nickname)
    {
        if (TryGetMember(accountSN, out var m)) m.Nickname = nickname ?? string.Empty;
    }

    public void ChangeProfileImage(long accountSN, int imageSN)
    {
        if (TryGetMember(accountSN, out var m)) m.ProfileImgSN = imageSN;
    }

    /// <summary>Stores a member's last known position (mine included).</summary>
    public void UpdateWorldPosition(long accountSN, PositionSync position) => _lastPosition[accountSN] = position;

    public PositionSync? GetLastPosition(long accountSN) => _lastPosition.GetValueOrDefault(accountSN);

    /// <summary>My car sends its position now (right after a member joined).</summary>
    public void SendPlayerPosition() => World?.Me?.FindComponent<ComponentWorldSync>()?.SendTrnasform();

    public void ClearWorldActors() => World?.ClearAllActors();

    /// <summary>Whether the lobby world page is the current page (the vehicle landing effects ask).</summary>
    public static bool IsWorldPage() =>
        GetInstance?.World is not null && LobbyWorld.CurrentHud?.CurPage is UILobbyWorldPage;

    // ---- world coins --------------------------------------------------------------------------------------------

    /// <summary>−1 at the daily cap, 1 at the cap between races, else 0.</summary>
    public int GetCoinStatus() =>
        GainDailyCoinCount >= MaxDailyCoinCount ? -1 : GainWorldCoinCount >= MaxWorldCoinCount ? 1 : 0;

    /// <summary>The race invitation popup, once between two races.</summary>
    public void ShowWorldCoinOverMsg()
    {
        if (!_worldCoinMaxPopupShow) return;
        _worldCoinMaxPopupShow = false;
        Game.Lobby.RaceEntry.UIPopupInduceRace.Show();
    }

    public void GainCoin(int dailyTotalCount)
    {
        GainDailyCoinCount = dailyTotalCount;
        SetGainWorldCoin(GainWorldCoinCount + 1);
    }

    /// <summary>Sets the count since the last race and stores it on the device at once; 0 (after a race) allows the cap popup again.</summary>
    public void SetGainWorldCoin(int count)
    {
        if (count == 0) _worldCoinMaxPopupShow = true;
        GainWorldCoinCount = count;
        Engine.Settings.SetString(GainWorldCoinKey(UserData.Instance.AccountSN), WorldCoinString());
        Engine.Settings.Save();
    }

    public static string GainWorldCoinKey(long accountSN) => string.Format(CultureInfo.InvariantCulture, GainWorldCoinKeyFormat, accountSN);

    /// <summary>The stored value: server UTC now and the count, "{time}|{count}".</summary>
    public string WorldCoinString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}|{1}", ClientClock.ServerUtcNow.ToString("G", CultureInfo.InvariantCulture), GainWorldCoinCount);

    /// <summary>True while server UTC now is before the first daily reset after <paramref name="saved"/>.</summary>
    public static bool CheckResetDay(DateTime saved)
    {
        int hour = (int)(TimeManager.GetInstance?.ResetTime ?? GameConstants.Get(GameConstants.ResetTime));
        var next = new DateTime(saved.Year, saved.Month, saved.Day, 0, 0, 0, saved.Kind).AddHours(hour);
        if (saved.Hour >= hour) next = next.AddDays(1);
        return ClientClock.ServerUtcNow < next;
    }

    /// <summary>Reads the stored count of my account; a missing, damaged or outdated value counts as 0.</summary>
    public void LoadGainWorldCoin() => GainWorldCoinCount = ReadGainWorldCoin(UserData.Instance.AccountSN);

    public static int ReadGainWorldCoin(long accountSN)
    {
        var key = GainWorldCoinKey(accountSN);
        var value = Engine.Settings.HasKey(key) ? Engine.Settings.GetString(key) : string.Empty;
        if (string.IsNullOrEmpty(value)) return 0;
        var parts = value.Split('|');
        if (parts.Length < 2)
        {
            Engine.Log.Error(ErrorStringLength);
            return 0;
        }
        if (!DateTime.TryParse(parts[0], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var saved))
        {
            Engine.Log.Error(InvalidSavedTime);
            return 0;
        }
        if (!CheckResetDay(saved)) return 0;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Engine.Log.Error(InvalidCoinCount);
            return 0;
        }
        return count;
    }
}
