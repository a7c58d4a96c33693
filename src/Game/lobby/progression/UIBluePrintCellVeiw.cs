using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Race.Sound;
using ProgressState = Game.ClientState.UserBluePrint.ProgressState;

namespace Game.Lobby.Progression;

/// <summary>
/// One blueprint picture of the reward popup: a slot per piece (earned pieces lit), a lock over a blueprint not yet
/// reached and a countdown over one that waits for the next daily reset. The cell drives its own slide, the reveal of
/// a newly earned piece with the completion that follows, and the countdown, each frame from the moment it has data.
/// One cell per picture layout (piece count); the popup pools them. Main thread.
/// </summary>
public sealed partial class UIBluePrintCellVeiw : Component, IComponentCopy
{
    public const string ENABLE_ICON_FORAMT = "{0}_{1}_Normal";
    public const string DISABLE_ICON_FORAMT = "{0}_{1}_Disable";
    public const string PICTURE_FOLDER = "UI_Texture/BluePrintReward/";

    public RectTransform? _cellRoot;
    public SceneObject? _lockRoot;
    public Label? _lockText;
    public SceneObject? _waitUntilTextRoot;
    public Label? _waitUntilTimeText;
    public SceneObject? _complateAnim;
    public SceneObject? _complateFx;
    public List<CellSlot> _cellSlotList = [];

    private UserBluePrint.BluePrintData? _viewData;
    private bool _isPlayingDirection;
    private Vector2 _moveData;
    private DateTime? _nextBeginTime;
    private readonly List<int> _playedOpenDirectionSlotList = [];
    private bool _complateShownInDirection;
    private float _elapasedTime;
    private UIPopupBluePrintReward? _parent;
    private long _shownRemainSeconds = -1;

    /// <summary>The shown blueprint's piece count; 0 without data.</summary>
    public int Count => _viewData?.Table?.MissionCount ?? 0;

    public UserBluePrint.BluePrintData? ViewData => _viewData;

    public bool IsPlayingDirection => _isPlayingDirection;

    public bool IsMoving => _moveData.LengthSquared() >= 1e-10f;

    public IReadOnlyList<CellSlot> Slots => _cellSlotList;

    /// <summary>The start of the next blueprint while this one waits for it; none otherwise.</summary>
    public DateTime? NextBeginTime => _nextBeginTime;

    public bool IsComplateAnimShown => _complateAnim is { } o && EngineObject.Exists(o) && o.ActiveSelf;

    public float RootX => _cellRoot?.AnchoredPosition.X ?? 0f;

    public void Initialize(UIPopupBluePrintReward parent)
    {
        _parent = parent;
        foreach (var slot in _cellSlotList) slot.Initialize();
        _isPlayingDirection = false;
        _playedOpenDirectionSlotList.Clear();
        _moveData = Vector2.Zero;
        _elapasedTime = 0f;
    }

    public void SetRootX(float x)
    {
        if (_cellRoot is null) return;
        var at = _cellRoot.AnchoredPosition;
        _cellRoot.AnchoredPosition = new Vector2(x, at.Y);
    }

    /// <summary>Takes the blueprint to show and, for one waiting for the next reset, the moment it starts.</summary>
    public void UpdateData(UserBluePrint.BluePrintData? data)
    {
        _viewData = data;
        _nextBeginTime = null;
        _shownRemainSeconds = -1;
        if (data?.State == ProgressState.WaitUntilStart
            && !UserData.Instance.BluePrint.IsEnableNextBluePrintAndOutRemainTime(out var begin, out _))
            _nextBeginTime = begin;
    }

    public void UpdateView()
    {
        if (_viewData is not { } data) return;
        StopDirection();
        switch (data.State)
        {
            case ProgressState.Progressing or ProgressState.Complicated:
                SetActive(_lockRoot, false);
                break;
            case ProgressState.WaitUntilStart:
                SetActive(_lockRoot, true);
                SetActive(_waitUntilTextRoot, true);
                if (_lockText is { } waitLock) waitLock.SceneObject.SetActive(false);
                UpdateCountdown();
                break;
            case ProgressState.Locked:
                SetActive(_lockRoot, true);
                SetActive(_waitUntilTextRoot, false);
                if (_lockText is { } locked) locked.SceneObject.SetActive(true);
                break;
        }
        var count = Math.Min(Count, _cellSlotList.Count);
        var image = data.Table?.BluePrintImg ?? string.Empty;
        for (int i = 0; i < count; i++)
        {
            var slot = _cellSlotList[i];
            var n = (i + 1).ToString("00", CultureInfo.InvariantCulture);
            if (image.Length > 0)
            {
                LoadPiece(slot, string.Format(CultureInfo.InvariantCulture, ENABLE_ICON_FORAMT, image, n), true, data);
                LoadPiece(slot, string.Format(CultureInfo.InvariantCulture, DISABLE_ICON_FORAMT, image, n), false, data);
            }
            slot.SetEnable(i < data.Data.Count);
        }
        SetActive(_complateFx, false);
        SetActive(_complateAnim, data.IsComplate);
    }

    private void LoadPiece(CellSlot slot, string name, bool enabled, UserBluePrint.BluePrintData data) =>
        ResourceManager.LoadSprite(PICTURE_FOLDER, name, sprite =>
        {
            if (EngineObject.Exists(this) && ReferenceEquals(_viewData, data)) slot.SetSprite(sprite, enabled);
        });

    /// <summary>Slides the root from x = <paramref name="move"/>.X to x = <paramref name="move"/>.Y.</summary>
    public void PlayMoveView(Vector2 move)
    {
        _moveData = move;
        _elapasedTime = 0f;
        SetRootX(move.X);
        if (!IsMoving) _parent?.CallbackMoveEnd(this);
    }

    /// <summary>The reveal of a newly earned piece: dark now, lit after the open delay, the completion at the completion delay (both from now).</summary>
    public void PlayOpenDirection(int index)
    {
        _isPlayingDirection = true;
        _elapasedTime = 0f;
        _complateShownInDirection = false;
        if (index >= 0 && index < _cellSlotList.Count)
        {
            _cellSlotList[index].SetEnable(false);
            _playedOpenDirectionSlotList.Add(index);
        }
        SetActive(_complateAnim, false);
    }

    private void StopDirection()
    {
        _isPlayingDirection = false;
        _playedOpenDirectionSlotList.Clear();
    }

    public override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (IsMoving) StepMove(dt);
        if (_isPlayingDirection) StepDirection(dt);
        if (_nextBeginTime is not null) UpdateCountdown();
    }

    private void StepMove(float dt)
    {
        _elapasedTime += dt;
        var moving = _parent?.MovingTime ?? 1f;
        var t = moving > 0f ? Math.Clamp(_elapasedTime / moving, 0f, 1f) : 1f;
        SetRootX(_moveData.X + t * (_moveData.Y - _moveData.X));
        if (_elapasedTime < moving) return;
        SetRootX(_moveData.Y);
        _moveData = Vector2.Zero;
        _elapasedTime = 0f;
        _parent?.CallbackMoveEnd(this);
    }

    private void StepDirection(float dt)
    {
        _elapasedTime += dt;
        var open = _parent?.OpenDirectionTime ?? 1f;
        if (_elapasedTime >= open && _playedOpenDirectionSlotList.Count > 0)
        {
            foreach (var index in _playedOpenDirectionSlotList)
            {
                _cellSlotList[index].SetEnable(true);
                _cellSlotList[index].PlayOpenDirection();
            }
            _playedOpenDirectionSlotList.Clear();
        }
        // Both delays run from the start of the reveal: with equal delays the completion comes in the piece's frame, after it.
        if (_elapasedTime < (_parent?.ComplateDirectionTime ?? 1f)) return;
        _isPlayingDirection = false;
        if (_viewData is { IsComplate: true } && !_complateShownInDirection)
        {
            _complateShownInDirection = true;
            SetActive(_complateAnim, true);
            SetActive(_complateFx, true);
            if (_complateAnim?.GetComponent<ClipAnimation>() is { } clip) clip.Play();
            UISound.Play(UIType.BluePrintComplete);
        }
        _parent?.CallbackOpenDirectionEnd(this);
    }

    /// <summary>The time left to the next blueprint as "hh:mm:ss", written when the shown second changes.</summary>
    private void UpdateCountdown()
    {
        if (_nextBeginTime is not { } begin || _waitUntilTimeText is not { } text) return;
        var left = begin - ClientClock.ServerUtcNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds == _shownRemainSeconds) return;
        _shownRemainSeconds = seconds;
        text.Text = RemainText(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Hours, minutes and seconds of the remainder, two digits each: "03:15:09".</summary>
    public static string RemainText(TimeSpan left) => left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && EngineObject.Exists(obj)) obj.SetActive(active);
    }

    /// <summary>A copy of the template points into its own tree; it starts without data.</summary>
    public void CopyInto(Component copy, CloneMap map)
    {
        var cell = (UIBluePrintCellVeiw)copy;
        cell._cellRoot = map.Map(_cellRoot);
        cell._lockRoot = map.Map(_lockRoot);
        cell._lockText = map.Map(_lockText);
        cell._waitUntilTextRoot = map.Map(_waitUntilTextRoot);
        cell._waitUntilTimeText = map.Map(_waitUntilTimeText);
        cell._complateAnim = map.Map(_complateAnim);
        cell._complateFx = map.Map(_complateFx);
        cell._cellSlotList = [.. _cellSlotList.Select(s => new CellSlot
        {
            _slotRoot = map.Map(s._slotRoot),
            _disabledRoot = map.Map(s._disabledRoot),
            _enabledRoot = map.Map(s._enabledRoot),
            _disabledImage = map.Map(s._disabledImage),
            _enabledImage = map.Map(s._enabledImage),
            _openFx = map.Map(s._openFx),
        })];
    }
}
