using System.Numerics;
using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.UI;
using RT = Game.Race.Cameras.RandomCameraManager.RandomType;

namespace Game.Race.Hud;

/// <summary>
/// The spectator's camera controls: a paged row of camera-mode slots (the selected one highlighted when the spectator
/// camera announces it), the random-racer and random-camera switches, and hiding the whole HUD with a restore button
/// that needs a double tap within 2 s of game time. Hidden until START; exists only for spectators. Main thread only.
/// </summary>
public sealed class HudObserverCameraController : HudGroupBase, IReceiveRaceEventInHud
{
    public const float DOUBLE_TOUCH_EVENT_CHECK_TIME = 2f;

    /// <summary>The selected index while the chase camera (mode 0) is on: no slot.</summary>
    public const int NoSlot = -1;

    /// <summary>One camera-mode slot of the row.</summary>
    public sealed class CameraModeItem
    {
        public RectTransform? Rect;
        public UIButton? Button;
        public Label? Text;
        public UIObjectActivation? Activation;
        private HudObserverCameraController? _parent;
        private bool _isInitialized;
        private int _index;

        public bool IsInitialized => _isInitialized;
        public int Index => _index;
        public bool IsSelected => Activation?.IsSelected == true;

        public void Initialize(HudObserverCameraController parent, int index, ObserverCameraTableData data)
        {
            _parent = parent;
            _index = index;
            if (Text is not null) Text.Text = ModeName(data);
            if (Button is not null && !_isInitialized) Button.ButtonUpHandler += OnClick;
            _isInitialized = true;
            Rect?.SceneObject.SetActive(true);
        }

        public void Hide()
        {
            Rect?.SceneObject.SetActive(false);
        }

        public void OnClick()
        {
            if (_isInitialized) _parent?.SelectedItem(_index);
        }

        public void SetSelected(bool selected) => Activation?.OnSelectedObject(selected);
    }

    private int _showItemCount;
    private float _moveStepPosition;
    private int _moveEndIndex;
    private float _endIndexPosition;
    private float _firstTouchTimeChecker;
    private int _showBeginIndex;
    private int _selectedIndex;

    public ScrollRect? ScrollRect { get; set; }
    public HorizontalLayoutGroup? ContentLayout { get; set; }
    public UIButton? RandomUserButton { get; set; }
    public UIObjectActivation? RandomUserButtonActivation { get; set; }
    public UIButton? RandomCameraButton { get; set; }
    public UIObjectActivation? RandomCameraButtonActivation { get; set; }
    public UIButton? HideHUDButton { get; set; }
    public UIButton? ActiveHUDButton { get; set; }
    public Image? ActiveHUDButtonImage { get; set; }
    public UIButton? LeftButton { get; set; }
    public UIButton? RightButton { get; set; }
    public List<CameraModeItem> CameraModeItemList { get; } = [];
    public HUDRaceRank? CachedRaceRank { get; set; }

    /// <summary>The game clock the double tap is timed with (seconds); tests fix it.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    public int SelectedIndex => _selectedIndex;
    public int ShowBeginIndex => _showBeginIndex;
    public int ShowItemCount => _showItemCount;
    public float ContentX => ScrollRect?.Content?.AnchoredPosition.X ?? 0f;

    /// <summary>The mode's display text: its localised name.</summary>
    public static string ModeName(ObserverCameraTableData data) => App.Localization.Text(data.CameraName);

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        InitializeUI();
        ShowHud(HUDShowType.Race, false);
        return true;
    }

    protected override void InitializeUI()
    {
        if (RandomUserButton is not null) RandomUserButton.ButtonUpHandler += OnClickUserRandom;
        if (RandomCameraButton is not null) RandomCameraButton.ButtonUpHandler += OnClickCameraRandom;
        if (HideHUDButton is not null) HideHUDButton.ButtonUpHandler += OnClickHideHUD;
        if (ActiveHUDButton is not null) ActiveHUDButton.ButtonUpHandler += OnClickActiveHUD;
        if (LeftButton is not null) LeftButton.ButtonUpHandler += OnClickLeftButton;
        if (RightButton is not null) RightButton.ButtonUpHandler += OnClickRightButton;
        if (ActiveHUDButtonImage is not null) ActiveHUDButtonImage.RaycastTarget = false;
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START:
                ShowHud();
                SetupView();
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                ShowHud(HUDShowType.Race, false);
                break;
        }
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        switch (spectatorNotify.Event.Type)
        {
            case SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE:
                // Serial n is slot n - 1; mode 0 is the chase camera, which has no slot: none is highlighted and the
                // row stays where it is.
                byte serial = spectatorNotify.Event.GetByteValue(0);
                _selectedIndex = serial == 0 ? NoSlot : serial - 1;
                UpdateViewRandomBtn();
                UpdateViewSelectedCameraSlot();
                break;
            case SpectatorEvent.eType.RANDOM_OBSERVER_TARGET_PLAYER or SpectatorEvent.eType.RANDOM_CAMERA_MODE:
                UpdateViewRandomBtn();
                break;
        }
    }

    /// <summary>At START: the usable slots initialised, the rest hidden, the row at its start and its paging measures.</summary>
    public void SetupView()
    {
        _showBeginIndex = 0;
        _selectedIndex = 0;
        var modes = ObserverCameraManager.GetInstance?.ObserverCameraDatas;
        int usable = 0;
        for (int i = 0; i < CameraModeItemList.Count; i++)
        {
            var item = CameraModeItemList[i];
            if (modes is null || i >= modes.Count || modes[i].UnUsed)
            {
                item.Hide();
                continue;
            }
            item.Initialize(this, i, modes[i]);
            usable++;
        }
        var content = ScrollRect?.Content;
        if (content is not null) content.AnchoredPosition = Vector2.Zero;
        float cell = CellSize;
        _moveStepPosition = cell + (ContentLayout?.Spacing ?? 0f);
        float viewport = ScrollRect?.Viewport?.Rect.Width ?? 0f;
        _showItemCount = _moveStepPosition > 0f ? (int)MathF.Ceiling((viewport - cell) / _moveStepPosition) : usable;
        _moveEndIndex = Math.Max(0, usable - _showItemCount);
        float contentWidth = usable * cell + Math.Max(0, usable - 1) * (ContentLayout?.Spacing ?? 0f);
        _endIndexPosition = Math.Max(0f, contentWidth - viewport);
        UpdateViewRandomBtn();
        UpdateViewSelectedCameraSlot();
    }

    /// <summary>Width of the first slot.</summary>
    public float CellSize => CameraModeItemList.Count > 0 && CameraModeItemList[0].Rect is { } r ? r.SizeDelta.X : 0f;

    /// <summary>The random-racer button sits just below the last name tag; both switches show their state.</summary>
    public void UpdateViewRandomBtn()
    {
        if (RandomUserButton is not null && CachedRaceRank is { NameTagPosition.Count: > 0 } rank)
        {
            // The name-tag position after the last racer's (index = racer count), just below the last name tag; with
            // a racer in every slot there is none, and the button goes under the last slot's lower edge.
            int n = RaceStorage.UserCount;
            var slots = rank.NameTagPosition;
            var spot = (uint)n < (uint)slots.Count ? HUDRaceRankItem.WorldPosition(slots[n])
                : slots[^1].Transform.TransformPoint(new Vector3(0f, -slots[^1].SizeDelta.Y / 2f - 4f, 0f));
            HUDRaceRankItem.PlaceAt(RectTransform.Of(RandomUserButton.SceneObject), spot);
        }
        var manager = ObserverCameraManager.GetInstance;
        RandomUserButtonActivation?.OnSelectedObject(manager?.IsRandomUser == true);
        RandomCameraButtonActivation?.OnSelectedObject(manager?.IsRandomCameraMode == true);
    }

    /// <summary>Scrolls the selected slot into view and highlights it; with none selected, only the highlight goes.</summary>
    public void UpdateViewSelectedCameraSlot()
    {
        if (_selectedIndex == NoSlot) { }
        else if (_selectedIndex < _showBeginIndex)
        {
            _showBeginIndex = _selectedIndex;
            SetContentX(-_selectedIndex * _moveStepPosition);
        }
        else if (_showItemCount > 0 && _selectedIndex > _showBeginIndex + _showItemCount - 1)
        {
            _showBeginIndex = _selectedIndex + 1 - _showItemCount;
            SetContentX(-_showBeginIndex * _moveStepPosition);
        }
        foreach (var item in CameraModeItemList)
            if (item.IsInitialized) item.SetSelected(item.Index == _selectedIndex);
    }

    private void SetContentX(float x)
    {
        if (ScrollRect?.Content is { } content) content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
    }

    public void UpdateShowBeginIndex()
    {
        float d = MathF.Abs(ContentX);
        float cell = CellSize;
        _showBeginIndex = d < cell || _moveStepPosition <= 0f ? 0 : 1 + (int)((d - cell) / _moveStepPosition);
    }

    public void OnClickLeftButton()
    {
        UpdateShowBeginIndex();
        if (_showBeginIndex <= 0) return;
        _showBeginIndex--;
        SetContentX(-_showBeginIndex * _moveStepPosition);
    }

    public void OnClickRightButton()
    {
        UpdateShowBeginIndex();
        if (_showBeginIndex >= _moveEndIndex) return;
        _showBeginIndex++;
        SetContentX(_showBeginIndex >= _moveEndIndex ? -_endIndexPosition : -_showBeginIndex * _moveStepPosition);
    }

    /// <summary>A slot click: another mode is asked for and the mode rotation switched off; the highlight follows the announcement.</summary>
    public void SelectedItem(int index)
    {
        if (index == _selectedIndex || ObserverCameraManager.GetInstance is not { } manager) return;
        manager.ChangeObserverCameraModeByIndex(index);
        manager.ActiveRandom(RT.CameraMode, false);
    }

    public void OnClickUserRandom()
    {
        if (ObserverCameraManager.GetInstance is { } m) m.ActiveRandom(RT.Player, !m.IsRandomUser);
    }

    public void OnClickCameraRandom()
    {
        if (ObserverCameraManager.GetInstance is { } m) m.ActiveRandom(RT.CameraMode, !m.IsRandomCameraMode);
    }

    /// <summary>Hides every group; the restore button starts taking touches.</summary>
    public void OnClickHideHUD()
    {
        SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, RaceStorage.FocusedUser, false);
        if (ActiveHUDButtonImage is not null) ActiveHUDButtonImage.RaycastTarget = true;
    }

    /// <summary>A second tap at most 2 s after the first restores the HUD; otherwise this tap is the new first one.</summary>
    public void OnClickActiveHUD()
    {
        float now = Clock();
        if (_firstTouchTimeChecker > 0f && now - _firstTouchTimeChecker <= DOUBLE_TOUCH_EVENT_CHECK_TIME)
        {
            SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, RaceStorage.FocusedUser, true);
            _firstTouchTimeChecker = 0f;
            if (ActiveHUDButtonImage is not null) ActiveHUDButtonImage.RaycastTarget = false;
            return;
        }
        _firstTouchTimeChecker = MathF.Max(now, 1e-6f);
    }
}
