using System.Numerics;
using Engine;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The lobby world's map popup: the map beside a list of the players of the world channel who are in the world.
/// Tapping a player opens a small menu at the tap point whose info button opens that player's profile. While it is
/// open the world page forwards arrivals and full resets to it. Main thread.
/// </summary>
public sealed class UIPopupMinimapUserindex : UIPopupBase
{
    public sealed class UIPopupMinimapUserindexParam : UIPopupParameterBase
    {
        public LobbyWorld? LobbyWorld { get; set; }
    }

    private LobbyWorld? _lobbyWorld;
    private long _selectedAccountNo;
    private bool _bound;

    public UserListView _userListView { get; } = new();

    public UserSelectPopupView _userSelectPopupView { get; } = new();

    /// <summary>The full world map beside the list (structures and player markers).</summary>
    public LobbyWorldMinimap? _lobbyWorldMinimap { get; set; }

    public LobbyWorld? LobbyWorld => _lobbyWorld;

    public long SelectedAccountNo => _selectedAccountNo;

    /// <summary>The world channel's members the list reads (the world manager's list unless a test sets one).</summary>
    public Func<IReadOnlyList<ChannelMember>>? MemberSource { get; set; }

    /// <summary>Finds a member's actor in the world (the world's own lookup unless a test sets one).</summary>
    public Func<long, object?>? ActorLookup { get; set; }

    /// <summary>Opens the popup over the given world.</summary>
    public static void Open(LobbyWorld? world) =>
        UIPopupManager.Show<UIPopupMinimapUserindex>(new UIPopupMinimapUserindexParam { LobbyWorld = world });

    /// <summary>The open popup, if any (the world page forwards arrivals and resets to it).</summary>
    public static UIPopupMinimapUserindex? Opened => UIPopupManager.GetOpenPopup<UIPopupMinimapUserindex>();

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (ParamAs<UIPopupMinimapUserindexParam>(parameter) is { } param) Initialize(param);
    }

    public void Initialize(UIPopupMinimapUserindexParam parameter)
    {
        _lobbyWorld = parameter.LobbyWorld;
        _selectedAccountNo = 0;
        if (!_bound)
        {
            _bound = true;
            _userListView.Initialize(this);
            _userSelectPopupView.Initialize(this);
        }
        _userSelectPopupView._root?.SetActive(false);
        _userListView.UpdateView();
        if (_lobbyWorldMinimap is { } map && _lobbyWorld is { } world)
        {
            // The map takes its world once (a second set-up would scale its picture again); each opening enters it.
            if (!map.IsInitialized) map.Initialize(world);
            map.Enter();
        }
    }

    public void JoinUser(ActorWorld? actor)
    {
        _userListView.UpdateView();
        if (actor is not null) _lobbyWorldMinimap?.JoinUser(actor);
    }

    public void ResetAllUsers()
    {
        _userListView.UpdateView();
        _lobbyWorldMinimap?.ResetAllUsers(false);
    }

    public void SelectCell(UIWorldMapUserProfileCellView cell)
    {
        _selectedAccountNo = cell.ChannelMember?.AccountSN ?? 0;
        _userSelectPopupView.OnSelectCell(cell);
        _userListView.UpdateView();
    }

    public void DeSelectCell()
    {
        _selectedAccountNo = 0;
        _userListView.UpdateView();
    }

    internal IReadOnlyList<ChannelMember> Members() =>
        MemberSource?.Invoke() ?? (IReadOnlyList<ChannelMember>?)LobbyWorldManager.GetInstance?.Members ?? [];

    internal bool HasActor(long accountSN) =>
        ActorLookup is { } lookup ? lookup(accountSN) is not null : _lobbyWorld is { } world && EngineObject.Exists(world) && world.FindActor(accountSN) is not null;

    public class BaseView
    {
        private UIPopupMinimapUserindex? _parent;

        public UIPopupMinimapUserindex? Parent => _parent;

        public LobbyWorld? LobbyWorld => _parent?.LobbyWorld;

        public long SelectedAccountNo => _parent?.SelectedAccountNo ?? 0;

        public virtual void Initialize(UIPopupMinimapUserindex parent) => _parent = parent;

        public virtual void UpdateView() { }
    }

    /// <summary>The fixed set of list cells; cell i stands for member i, hidden when that member has no actor.</summary>
    public sealed class UserListView : BaseView
    {
        public ScrollRect? _scrollRect { get; set; }

        public List<UIWorldMapUserProfileCellView> _userCellList { get; } = [];

        public override void Initialize(UIPopupMinimapUserindex parent)
        {
            base.Initialize(parent);
            foreach (var cell in _userCellList) cell.Parent = this;
            UpdateView();
        }

        public override void UpdateView()
        {
            if (_userCellList.Count == 0 || Parent is not { } popup) return;
            var members = popup.Members();
            for (int i = 0; i < _userCellList.Count; i++)
            {
                var cell = _userCellList[i];
                if (i < members.Count && popup.HasActor(members[i].AccountSN))
                {
                    cell.UpdateData(members[i]);
                    cell.SceneObject.SetActive(true);
                }
                else
                {
                    cell.ClearData();
                    cell.SceneObject.SetActive(false);
                }
            }
        }
    }

    /// <summary>The small menu placed at the tap point.</summary>
    public sealed class UserSelectPopupView : BaseView
    {
        public SceneObject? _root { get; set; }

        public RectTransform? _menuRoot { get; set; }

        public Button? _deselectButton { get; set; }

        public Button? _infoButton { get; set; }

        public override void Initialize(UIPopupMinimapUserindex parent)
        {
            base.Initialize(parent);
            _deselectButton?.OnClick.AddListener(Close);
            _infoButton?.OnClick.AddListener(OnClickShowUserInfo);
            _root?.SetActive(false);
        }

        public void OnSelectCell(UIWorldMapUserProfileCellView cell)
        {
            _root?.SetActive(true);
            if (_menuRoot is null) return;
            var tap = cell.ClickPointPos;
            if (_menuRoot.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent
                && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, tap, out var world))
                RectWorldPlacement.PlaceAt(_menuRoot, world with { Z = 0f });
            else _menuRoot.Transform.Position = new Vector3(tap.X, tap.Y, 0f);
        }

        public void Close()
        {
            _root?.SetActive(false);
            Parent?.DeSelectCell();
        }

        public void OnClickShowUserInfo()
        {
            long account = SelectedAccountNo;
            if (account != 0) UIPopupWrapper.ShowUserInfoPopup(account, static _ => { });
            Close();
        }
    }
}
