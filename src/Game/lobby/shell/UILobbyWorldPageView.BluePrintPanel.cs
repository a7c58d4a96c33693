using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.UI;
using ProgressState = Game.ClientState.UserBluePrint.ProgressState;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>
    /// The blueprint button with its balloon (the current blueprint mission's title and its reward's icon), held by
    /// the world and the menu HUDs; the button opens the blueprint reward popup and the panel refreshes when it closes.
    /// </summary>
    public sealed class BluePrintPanel
    {
        /// <summary>The groups of <see cref="_cachedObejct"/>.</summary>
        public enum CachedGroupKey
        {
            BalloonText = 0,
            Icon = 1,
        }

        public RectTransform? _root;
        public Button? _openBtn;
        public UIObjectActivation? _openBtnActivation;
        public UICachedObject? _cachedObejct;
        public UIBasePageView? _parent;

        /// <summary>The blueprint the balloon shows (none while the button is disabled).</summary>
        public UserBluePrint.BluePrintData? Shown { get; private set; }

        public UILobbyWorldPageView? LobbyWorldPageView => _parent as UILobbyWorldPageView;

        public UIBasePageView? LobbyMenuPageView => _parent is UILobbyWorldPageView ? null : _parent;

        public bool IsEnabled => !EngineObject.Exists(_openBtnActivation) || _openBtnActivation!.IsEnabled;

        public void Initialize(UIBasePageView parent)
        {
            _parent = parent;
            if (_openBtn is not null)
            {
                _openBtnActivation ??= _openBtn.SceneObject.GetComponent<UIObjectActivation>();
                _openBtn.OnClick.AddListener(OnClickBtn);
            }
            UpdateView();
        }

        /// <summary>
        /// Whether the button is live: blueprint data received and a current blueprint; a reward to take always; else
        /// not when completed, nor on the world page while the next one waits to start.
        /// </summary>
        public bool CheckBluePrint()
        {
            var blueprint = UserData.Instance.BluePrint;
            if (!blueprint.IsInitializedBluePrintDatas) return false;
            blueprint.UpdateCurrentBluePrintData();
            if (blueprint.CurrentBluePrintData is not { } current) return false;
            if (blueprint.IsReceivableReward) return true;
            bool world = _parent is not null && _parent.PageType == LobbyPageType.LobbyWorld;
            return world
                ? current.State is not (ProgressState.Complicated or ProgressState.WaitUntilStart)
                : current.State != ProgressState.Complicated;
        }

        public void UpdateView()
        {
            if (!CheckBluePrint())
            {
                SetEnabled(false);
                Shown = null;
                return;
            }
            SetEnabled(true);
            var blueprint = UserData.Instance.BluePrint;
            var shown = blueprint.ReceivableRewardBPData ?? blueprint.CurrentBluePrintData;
            Shown = shown;
            if (shown?.Table is not { } row || _cachedObejct is null) return;
            _cachedObejct.SetText(CachedGroupKey.BalloonText, Localization.Text(row.MissionTitle));
            if (ClientTables.Row<ItemDataTable>(row.RewardItemID) is not { } item) return;
            var cached = _cachedObejct;
            UIUtility.LoadIcon(item, sprite =>
            {
                if (sprite is null || !EngineObject.Exists(cached) || !ReferenceEquals(Shown, shown)) return;
                cached.SetSprite(CachedGroupKey.Icon, sprite);
                if (cached.TryGetObject(CachedGroupKey.Icon, 0, out var icon) && icon is Image image) image.Color = Color.White;
            });
        }

        /// <summary>Opens the blueprint reward popup while the button is live; its closing refreshes the panel.</summary>
        public void OnClickBtn()
        {
            if (!IsEnabled) return;
            Progression.UIPopupBluePrintReward.Open(UpdateView);
        }

        private void SetEnabled(bool enabled)
        {
            if (EngineObject.Exists(_openBtnActivation)) _openBtnActivation!.OnEnabledObject(enabled);
        }
    }
}
