/*
 * Lets the player choose whom to invite and reports the choice to the opener. Show resets the
 * state, wires the controls on first use, gives the panels their parent, and then has TogglePanel
 * switch the friends toggle on. That change comes back through OnClickToggle to ShowTab, which
 * shows one panel and hides the other. The panels share the invite button through
 * SetInviteEnabled: showing a panel disables it, and a tapped friend or typed text enables it.
 * OnClickInvite then reads the choice from the panel of the current tab.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// Whom to invite: an online friend from a list, or any player by nickname. It sends nothing itself: it calls the
/// opener's callback with (the friend's account, "") or (0, the text as typed) and closes. Every opening starts on the
/// friends tab with nothing chosen; each tab shown starts its choice over. Main thread.
/// </summary>
public sealed class UIPopupInvite : UIPopupBase
{
    /// <summary>
    /// The values index the toggles, the activations and _tabViews. Max is both the length of the
    /// toggle arrays and the mark for no tab shown yet.
    /// </summary>
    public enum TabType
    {
        Friends = 0,
        Search = 1,
        Max = 2,
    }

    public sealed class UIPopupInviteParam : UIPopupParameterBase
    {
        public Action<long, string>? OnClickInviteCallback { get; set; }
    }

    private TabType _curTab = TabType.Max;
    private BaseTabPanel[] _tabViews = [];
    private Action<long, string>? _onClickInviteCallback;
    private bool _bound;

    public TogglePanel _togglePanel { get; } = new();

    public FriendsTabPanel _friendsTabPanel { get; } = new();

    public SearchTabPanel _searchTabPanel { get; } = new();

    public Button? _inviteBtn { get; set; }

    public UIObjectActivation? _inviteActivation { get; set; }

    public TabType CurTab => _curTab;

    /// <summary>
    /// Without an activation the button counts as enabled, so the popup still works, but
    /// SetInviteEnabled then has no effect.
    /// </summary>
    public bool IsInviteEnabled => _inviteActivation?.IsEnabled ?? true;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _onClickInviteCallback = ParamAs<UIPopupInviteParam>(parameter)?.OnClickInviteCallback;
        // Back to no tab, so that the friends tab counts as a change. If the value from the last
        // opening stayed at Friends, OnClickToggle would skip ShowTab and the list would not be
        // rebuilt.
        _curTab = TabType.Max;
        _inviteActivation ??= _inviteBtn?.SceneObject.GetComponent<UIObjectActivation>();
        if (!_bound)
        {
            // Wired once per instance: a pooled popup must not call back twice per press.
            _bound = true;
            _inviteBtn?.OnClick.AddListener(OnClickInvite);
            for (int j = 0; j < _togglePanel._toggles.Length; j++)
            {
                // A copy for the lambda to capture. The loop variable is shared by the lambdas, so
                // with j itself each toggle would report its final value, 2, which is Max.
                int index = j;
                _togglePanel._toggles[j]?.OnValueChanged.AddListener(isOn => OnClickToggle(isOn, (TabType)index));
            }
            _searchTabPanel._nicknameInput?.OnValueChanged.AddListener(_searchTabPanel.OnInputChanged);
        }
        _togglePanel.Initialize(this);
        // Same order as TabType, since ShowTab compares the array index with the tab's value.
        _tabViews = [_friendsTabPanel, _searchTabPanel];
        foreach (var tab in _tabViews) tab.Initialize(this);
        // Has to come last: it leads to ShowTab, which walks _tabViews and calls panels that need
        // their parent.
        _togglePanel.Show();
    }

    internal void SetInviteEnabled(bool enabled) => _inviteActivation?.OnEnabledObject(enabled);

    /// <summary>
    /// Goes on when TabToggles.Select returns true, and shows the panel just when the tab differs
    /// from the current one, so choosing the same tab again does not clear the choice made in it.
    /// </summary>
    public void OnClickToggle(bool isOn, TabType tab)
    {
        if (!TabToggles.Select(_togglePanel._toggles, _togglePanel._tabActivations, isOn, (int)tab, (int)_curTab)) return;
        if (tab != _curTab) ShowTab(tab);
    }

    public void ShowTab(TabType tabType)
    {
        _curTab = tabType;
        for (int i = 0; i < _tabViews.Length; i++)
        {
            if (i == (int)tabType) _tabViews[i].Show();
            else _tabViews[i].Hide();
        }
    }

    /// <summary>
    /// The callback runs before the popup hides. A press while the button is disabled does nothing,
    /// so an empty choice is not reported as long as the popup has an activation.
    /// </summary>
    public void OnClickInvite()
    {
        if (!IsInviteEnabled) return;
        if (_curTab == TabType.Search) _onClickInviteCallback?.Invoke(0, _searchTabPanel.Nickname);
        else _onClickInviteCallback?.Invoke(_friendsTabPanel.SelectAccountSN, string.Empty);
        UIPopupManager.Hide(this, false);
    }

    /// <summary>The two tab toggles with their activations.</summary>
    public sealed class TogglePanel
    {
        private UIPopupInvite? _parent;

        public Toggle?[] _toggles { get; } = new Toggle?[(int)TabType.Max];

        public UIObjectActivation?[] _tabActivations { get; } = new UIObjectActivation?[(int)TabType.Max];

        public void Initialize(UIPopupInvite parent)
        {
            _parent = parent;
            for (int j = 0; j < _toggles.Length; j++)
            {
                // Cleared without raising the event, so that no tab is shown at this point and the
                // friends toggle goes from off to on in Show.
                _toggles[j]?.SetIsOnWithoutNotify(false);
                _tabActivations[j] ??= _toggles[j]?.SceneObject.GetComponent<UIObjectActivation>();
            }
        }

        public void Show()
        {
            _toggles[(int)TabType.Search]?.SetIsOnWithoutNotify(false);
            // Setting IsOn raises the change event that shows the tab; without a friends toggle
            // the tab is shown directly.
            if (_toggles[(int)TabType.Friends] is { } friends) friends.IsOn = true;
            else _parent?.ShowTab(TabType.Friends);
        }
    }

    public class BaseTabPanel
    {
        protected UIPopupInvite? _parent;

        public SceneObject? _root { get; set; }

        public virtual void Initialize(UIPopupInvite parent) => _parent = parent;

        public virtual void Show() => _root?.SetActive(true);

        public virtual void Hide() => _root?.SetActive(false);
    }

    /// <summary>The online friends as they were when the tab was last shown; a tap chooses one.</summary>
    public sealed class FriendsTabPanel : BaseTabPanel, IRecyclingListSource
    {
        private readonly List<Friend> _friends = [];
        private readonly List<UIInviteFriendCellView> _cellViewList = [];
        /// <summary>
        /// Index into _friends, or -1 for none. It is valid for the present contents of that list,
        /// so both are reset together in Show.
        /// </summary>
        private int _selectIndex = -1;
        private float _height;

        public RecyclingScrollList? _scroller { get; set; }

        public UIInviteFriendCellView? _cellView { get; set; }

        public int SelectIndex => _selectIndex;

        /// <summary>
        /// Gives 0 when nothing is chosen or the index is out of range, instead of throwing.
        /// </summary>
        public long SelectAccountSN => _selectIndex < 0 || _selectIndex >= _friends.Count ? 0 : _friends[_selectIndex].UserProfile.AccountSN;

        public IReadOnlyList<Friend> Friends => _friends;

        public override void Initialize(UIPopupInvite parent)
        {
            base.Initialize(parent);
            if (_scroller is { } list)
            {
                list.Source = this;
                list.NewCellCallback = OnNewCell;
            }
            // Row height is taken from the template cell, so it follows the template's size; with
            // no template it is 0.
            _height = _cellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        }

        /// <summary>
        /// Sets up a cell the first time it is seen. A cell already in _cellViewList is passed
        /// over, so it is not initialised twice.
        /// </summary>
        private void OnNewCell(RecyclingCellView view)
        {
            if (view is not UIInviteFriendCellView cell || _cellViewList.Contains(cell)) return;
            _cellViewList.Add(cell);
            cell.SceneObject.SetActive(true);
            cell.Initialize(this);
        }

        /// <summary>
        /// Takes a fresh copy of the online friends, so a friend who comes online later appears
        /// when the tab is next shown. The choice is dropped first because an old index could point
        /// at another friend in the new list.
        /// </summary>
        public override void Show()
        {
            base.Show();
            _parent!.SetInviteEnabled(false);
            _selectIndex = -1;
            _friends.Clear();
            foreach (var friend in UserData.Instance.Friend.Friends)
                if (friend.Online) _friends.Add(friend);
            if (_scroller is not { } list) return;
            list.ReloadData();
            Unbounce(list).Forget();
        }

        /// <summary>
        /// Holds the list clamped for a moment after the reload, so it cannot spring past its ends,
        /// then makes it elastic again. Show does not wait for this, and the list may be destroyed
        /// during the delay, hence the Exists test.
        /// </summary>
        private static async Task Unbounce(RecyclingScrollList list)
        {
            list.MovementType = ScrollMovementType.Clamped;
            await Tasks.Delay(0.5f);
            if (EngineObject.Exists(list)) list.MovementType = ScrollMovementType.Elastic;
        }

        public void OnClickCell(int index)
        {
            // One comparison covers both ends: as uint, -1 becomes 4294967295, which is not below
            // any possible count.
            if ((uint)index >= (uint)_friends.Count) return;
            _selectIndex = index;
            // Comes after _selectIndex is set, so the refreshed rows can read the new choice.
            _scroller?.RefreshActiveCellViews();
            if (!_parent!.IsInviteEnabled) _parent.SetInviteEnabled(true);
        }

        public int GetNumberOfCells(RecyclingScrollList list) => _friends.Count;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        /// <summary>
        /// Cells are reused for other rows, so the index and the friend are both written on each
        /// call. _cellView must be set before the list asks for a cell.
        /// </summary>
        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = (UIInviteFriendCellView)list.GetCellView(_cellView!);
            cell.ShownIndex = dataIndex;
            cell.UpdateData(_friends[dataIndex]);
            return cell;
        }
    }

    /// <summary>A nickname typed in; any text, spaces included, enables the invite.</summary>
    public sealed class SearchTabPanel : BaseTabPanel
    {
        public InputField? _nicknameInput { get; set; }

        public string Nickname => _nicknameInput?.Text ?? string.Empty;

        /// <summary>
        /// The button is disabled before the text is cleared. If clearing raises OnInputChanged,
        /// the empty text disables it again, so the result is the same.
        /// </summary>
        public override void Show()
        {
            base.Show();
            _parent!.SetInviteEnabled(false);
            if (_nicknameInput is not null) _nicknameInput.Text = string.Empty;
        }

        public void OnInputChanged(string text) => _parent?.SetInviteEnabled(!string.IsNullOrEmpty(text));
    }
}
