using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Race.Sound;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby page that stands where the world page would: my driver and car in the page's 3D area and the drivers of
/// the other party members at the area's member positions, in party slot order. A member whose model is already at
/// its position is not loaded again. A rented car whose time runs out while the page is shown gives way to the
/// default car (with one select request). Only one of this page and the world page is in a lobby scene. Main thread.
/// </summary>
public sealed class UILobbyPage : BasePage
{
    /// <summary>The driver animator's idle pose of the lobby page.</summary>
    public const string IdleParameter = "SelectedLobbyIdleNo";

    private int _selectDriver;
    private UserData.VehicleData? _selectVehicle;
    private long[] _partyMembers = [];
    private Transform?[] _partyMemberPositions = [];
    private Action? _refresh;

    public override LobbyPageType PageType => LobbyPageType.LobbyWorld;

    public int SelectDriver => _selectDriver;

    public int SelectVehicle => _selectVehicle?.VehicleItemSN ?? 0;

    /// <summary>Whether the shown car may still be driven (true when none is shown).</summary>
    public bool IsValidVehicle => _selectVehicle?.IsValid() ?? true;

    /// <summary>The account shown at each member position (0: none).</summary>
    public IReadOnlyList<long> PartyMembers => _partyMembers;

    public Transform? GetPartyMemberPosition(int index) => index >= 0 && index < _partyMemberPositions.Length ? _partyMemberPositions[index] : null;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    public override void Initialize(LobbyUIController uiController, LobbyPageType pageType)
    {
        base.Initialize(uiController, pageType);
        _partyMembers = new long[Math.Max(0, Party.MaxMemberCount)];
    }

    public override async Task Enter(object?[] parameters)
    {
        SoundManager.GetInstance?.PlayBGM(BGMType.Lobby);
        _refresh ??= () => RefreshPartyMember();
        Party.AddMemberCallback += _refresh;
        Party.RemoveMemberCallback += _refresh;
        Party.DestroyCallback += _refresh;
        App.GameManager.GetInstance?.SetAutoShadowState();
        if (VivoxManager.IsJoinedChannel(ChatChannelType.RaceAll, false))
        {
            VivoxManager.LeaveChannelAsync(ChatChannelType.RaceAll).Forget();
            VivoxManager.LeaveChannelAsync(ChatChannelType.RaceTeam).Forget();
        }
        await base.Enter(parameters);
    }

    public override async Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        await base.InitializeModel(lobby, parameters);
        var lobby3D = lobby.Lobby3DController;
        var user = UserData.Instance;
        _selectDriver = user.GetCurrentDriverData()?.DriverItemSN ?? 0;
        if (lobby3D is not null)
        {
            await lobby3D.LoadDriver(PageType, _selectDriver, false, null);
            lobby3D.SetParamDriverAnimator(PageType, IdleParameter, "1");
        }
        TakeCurrentVehicle();
        if (lobby3D is not null && _selectVehicle is { } vehicle) await lobby3D.LoadVehicle(PageType, vehicle.VehicleItemSN, null);
        InitializeMemberPositions(lobby);
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        Array.Clear(_partyMembers);
        if (_refresh is null) return;
        Party.AddMemberCallback -= _refresh;
        Party.RemoveMemberCallback -= _refresh;
        Party.DestroyCallback -= _refresh;
    }

    /// <summary>Once a frame: the camera's idle steps, then a car whose time ran out is replaced by the default car.</summary>
    public override void OnFrame()
    {
        base.OnFrame();
        if (!IsEntered || _selectVehicle is null || _selectVehicle.IsValid()) return;
        TakeCurrentVehicle();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, PageType, SelectVehicle, true);
    }

    /// <summary>My current car; one that is not owned or whose rental ran out gives way to the default car (told to the server).</summary>
    private void TakeCurrentVehicle()
    {
        var user = UserData.Instance;
        _selectVehicle = user.GetCurrentVehicleData();
        if (_selectVehicle is null || _selectVehicle.IsValid()) return;
        user.ChangeVehicle(user.DefalutVehicleSN, true);
        _selectVehicle = user.GetCurrentVehicleData();
    }

    private void InitializeMemberPositions(HUDLobby? lobby)
    {
        int count = Math.Max(0, Party.MaxMemberCount - 1);
        _partyMemberPositions = new Transform?[count];
        var lobby3D = lobby?.Lobby3DController;
        for (int i = 0; i < count; i++) _partyMemberPositions[i] = lobby3D?.GetVariableTransform(PageType, 0, i);
        RefreshPartyMember(lobby);
    }

    /// <summary>
    /// The other members' drivers at the member positions in slot order (I take no position): an unchanged member
    /// stays, any other position is loaded anew with its member's driver or cleared. With a lobby the 3D controller
    /// loads them at once; without, the loads are posted as lobby events.
    /// </summary>
    public void RefreshPartyMember(HUDLobby? lobby = null)
    {
        if (_partyMembers.Length != Party.MaxMemberCount) Array.Resize(ref _partyMembers, Math.Max(0, Party.MaxMemberCount));
        var lobby3D = lobby?.Lobby3DController;
        long me = UserData.Instance.AccountSN;
        int p = 0;
        for (int slot = 0; slot < Party.MaxMemberCount && p < _partyMembers.Length; slot++)
        {
            var member = Party.GetMember(slot);
            long account = member?.Profile.AccountSN ?? 0;
            if (member is not null && account == me) continue;
            if (member is not null && account != 0 && account == _partyMembers[p])
            {
                p++;
                continue;
            }
            Driver? driver = member?.Driver;
            if (lobby3D is not null) lobby3D.LoadVariableDriver(PageType, 0, p, driver);
            else LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVariableDriver, PageType, 0, p, driver);
            _partyMembers[p] = account;
            p++;
        }
    }
}
