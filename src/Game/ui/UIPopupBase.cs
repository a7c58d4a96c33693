using Engine;

namespace Game.UI;

/// <summary>
/// The base component of every popup: what the <see cref="UIPopupManager"/> needs to sort, sound, animate, pool and
/// close it, the common close buttons, whether a close request is honoured, and the canvas hidden for the first
/// 0.05 s of each showing. The flags, sounds, layer, order and close animation are data on the popup's asset.
/// </summary>
/// <remarks>
/// Life cycle: the creation step (<see cref="OnCreate"/>) runs when the manager first activates the popup, before its
/// first <see cref="Show"/>; each opening runs <see cref="Show"/>, each closing <see cref="Hide"/> (which runs
/// <see cref="HideCallBack"/> once), then the manager runs <see cref="DestroyCallBack"/> once after the popup left the
/// screen. Callbacks are cleared after each use: the opener sets them again after every show. Main thread only.
/// </remarks>
public abstract class UIPopupBase : Component
{
    /// <summary>Behaviour bits of a popup.</summary>
    [Flags]
    public enum EPopupFlag
    {
        None = 0,
        ImmediateDestroy = 1,
        EnableDeviceEscape = 2,
        IgnoreCount = 4,
        IgnoreHideAll = 8,
        SkipAnimCheckWhenClose = 32,
    }

    public enum OPEN_SOUND_TYPE { Default = 0, None = 1, Big = 2 }

    public enum CLOSE_SOUND_TYPE { None = 0, Default = 1 }

    public enum BGM_SOUND_PLAY_TYPE { PAUSE_TYPE = 0, PLAY_TYPE = 1, STAY_TYPE = 2 }

    public enum LAYER_TYPE { Default = 0, Last = 1 }

    /// <summary>Seconds of real time after which a close animation counts as ended.</summary>
    public const float CloseAnimationLimitSeconds = 5f;

    /// <summary>Seconds (scaled) the canvas stays hidden after each show.</summary>
    public const float ShowDelaySeconds = 0.05f;

    /// <summary>
    /// Seconds (scaled) a popup that opened by itself lets presses through once it shows: about the time a player
    /// takes to see something come up under the pointer.
    /// </summary>
    public const float ArrivalSeconds = 0.3f;

    public delegate void OnHide();

    private EPopupFlag _popupFlag;
    private int _sortingOrder;
    private Canvas? _canvas;
    private Animator? _baseAnimator;
    private ClipAnimation? _baseAnimation;
    private CanvasGroup? _baseCanvasGroup;
    private bool _isShowingPopup;
    private bool _hasCloseAnimation;
    private IActivateButton? _cachedCloseActivatebtn;
    private bool _fetchedCloseActivate;
    private float _closeAnimationBeginTime;
    private int _showSerial;
    private bool _closeAnimationPlayed;
    private bool _inputHeld;
    private bool _passingPresses;
    private bool _passedBlocksRaycasts;
    private int _passSerial;
    private bool _heldInteractable;
    private bool _heldBlocksRaycasts;

    protected UIPopupBase() => OrderNo = -1;

    /// <summary>The asset's flags (changed at run time only through <see cref="SetFlag"/> and <see cref="ClrFlag"/>).</summary>
    public EPopupFlag PopupFlag { get => _popupFlag; set => _popupFlag = value; }

    /// <summary>Asset; no operation reads it.</summary>
    public BGM_SOUND_PLAY_TYPE BGMSoundType { get; set; }

    public OPEN_SOUND_TYPE OpenSoundType { get; set; }

    public CLOSE_SOUND_TYPE CloseSoundType { get; set; }

    public LAYER_TYPE LayerType { get; set; }

    /// <summary>Fixed sorting order in the Last band when 1 or more; -1 unless the asset sets it.</summary>
    public int OrderNo { get; set; }

    /// <summary>Name of the close clip or state; empty means none.</summary>
    public string CloseAnimName { get; set; } = string.Empty;

    /// <summary>Buttons outside the popup body (a click is an outer close).</summary>
    public Button?[] BtnOuterList { get; set; } = [];

    /// <summary>The close button.</summary>
    public Button? BtnBaseClose { get; set; }

    /// <summary>A background area that also closes.</summary>
    public Button? BtnBaseBgClose { get; set; }

    /// <summary>Called once when the popup is hidden, then cleared; set or added to by whoever opened it.</summary>
    public OnHide? HideCallBack { get; set; }

    /// <summary>Called once by the manager after the popup left the screen, then cleared.</summary>
    public OnHide? DestroyCallBack { get; set; }

    public bool ImmediateDestroy => IsFlag(EPopupFlag.ImmediateDestroy);

    public bool IgnoreHideAll => IsFlag(EPopupFlag.IgnoreHideAll);

    public bool IgnoreCount => IsFlag(EPopupFlag.IgnoreCount);

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (EngineObject.Exists(_canvas)) _canvas!.SortingOrder = value;
        }
    }

    public bool HasCloseAnimation => _hasCloseAnimation;

    public Button? _btnClose => BtnBaseClose;

    public Button? _closeBtn => BtnBaseClose;

    public Button? _btnBgClose => BtnBaseBgClose;

    /// <summary>The close button's activation, fetched on first use (none on every popup of the client).</summary>
    public IActivateButton? CachedCloseActivatebtn
    {
        get
        {
            if (!_fetchedCloseActivate && EngineObject.Exists(BtnBaseClose))
            {
                _fetchedCloseActivate = true;
                _cachedCloseActivatebtn = BtnBaseClose!.SceneObject.GetComponent<IActivateButton>();
            }
            return _cachedCloseActivatebtn;
        }
    }

    /// <summary>The popup's own canvas (cached at creation).</summary>
    public Canvas? PopupCanvas => _canvas;

    protected Animator? BaseAnimator => _baseAnimator;

    protected ClipAnimation? BaseAnimation => _baseAnimation;

    protected CanvasGroup? BaseCanvasGroup => _baseCanvasGroup;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShowingPopup => _isShowingPopup;

    // ---- virtual operations ------------------------------------------------------------------------------------

    /// <summary>When true the manager would not push the popup on the open stack; false for every popup.</summary>
    public virtual bool LinkCamWithDynamic => false;

    public virtual bool IsReallyVisible => false;

    /// <summary>
    /// A banner shown over the screen while the player goes on (a progress notice): it takes neither the back key nor
    /// the keys' focus, which go to the popup or page under it.
    /// </summary>
    public virtual bool IsBanner => false;

    /// <summary>Binds the close button and the background close area to <see cref="OnClickClose"/>.</summary>
    protected virtual void initCommonButtons()
    {
        BtnBaseClose?.OnClick.AddListener(OnClickClose);
        BtnBaseBgClose?.OnClick.AddListener(OnClickClose);
    }

    /// <summary>
    /// Without a close button: <see cref="EscapeClose"/>. With one: a click on it, only when it is enabled and
    /// interactable (a popup whose close button is hidden or locked cannot be closed from outside).
    /// </summary>
    public virtual void OnClickOuterClose()
    {
        var close = BtnBaseClose;
        if (!EngineObject.Exists(close))
        {
            EscapeClose();
            return;
        }
        if (close!.IsActiveAndEnabled && close.Interactable) close.OnClick.Invoke();
    }

    /// <summary>The device back button: closes through <see cref="EscapeClose"/> only with <see cref="EPopupFlag.EnableDeviceEscape"/>.</summary>
    public virtual void OnClickDeviceEscape()
    {
        if (IsFlag(EPopupFlag.EnableDeviceEscape)) EscapeClose();
    }

    /// <summary>Closes unless an animation plays (unless <see cref="EPopupFlag.SkipAnimCheckWhenClose"/>); true when the close was asked for.</summary>
    public virtual bool EscapeClose() => closeImpl(IsFlag(EPopupFlag.SkipAnimCheckWhenClose));

    /// <summary>The creation step: caches the canvas and animation components, finds the close animation, binds buttons.</summary>
    public override void OnCreate()
    {
        _canvas = GetComponent<Canvas>();
        _baseAnimator = GetComponent<Animator>();
        _baseAnimation = GetComponent<ClipAnimation>();
        _baseCanvasGroup = GetComponent<CanvasGroup>();
        _sortingOrder = _canvas?.SortingOrder ?? 0;
        _hasCloseAnimation = FindCloseAnimation();
        var outer = BtnOuterList;
        if (outer is { Length: > 0 })
        {
            foreach (var button in outer)
            {
                if (!EngineObject.Exists(button)) continue;
                if (ReferenceEquals(button, BtnBaseClose)) break;
                button!.OnClick.AddListener(OnClickOuterClose);
            }
        }
        initCommonButtons();
    }

    private bool FindCloseAnimation()
    {
        if (string.IsNullOrEmpty(CloseAnimName)) return false;
        if (_baseAnimator is { Controller: { } controller })
        {
            foreach (var layer in controller.Layers)
                foreach (var state in layer.States)
                    if (state.Clip is { } clip && string.Equals(clip.Name, CloseAnimName, StringComparison.Ordinal)) return true;
            return false;
        }
        if (_baseAnimation is not null) return _baseAnimation[CloseAnimName] is not null;
        return false;
    }

    /// <summary>Marks the popup showing and starts the show delay. Overrides call the base first.</summary>
    public virtual void Show(UIPopupParameterBase? parameter)
    {
        _isShowingPopup = true;
        ShowDelay().Forget();
    }

    /// <summary>Runs and clears <see cref="HideCallBack"/> (its errors swallowed), marks the popup not showing.</summary>
    public virtual void Hide(bool fromEscapeKey)
    {
        var callback = HideCallBack;
        if (callback is not null)
        {
            HideCallBack = null;
            try { callback(); }
            catch (Exception) { }
        }
        _isShowingPopup = false;
    }

    public virtual void OtherPopUpShow(UIPopupBase popup) { }

    public virtual void OtherPopUpHide(UIPopupBase popup) { }

    /// <summary>Whether the backdrop may close this popup.</summary>
    public virtual bool IsCommonBGHide() => true;

    // ---- non-virtual operations --------------------------------------------------------------------------------

    public bool IsFlag(EPopupFlag flag) => (_popupFlag & flag) != 0;

    public void SetFlag(EPopupFlag flag) => _popupFlag |= flag;

    public void ClrFlag(EPopupFlag flag) => _popupFlag &= ~flag;

    public void OnClickClose() => EscapeClose();

    /// <summary>
    /// The escape close of popups with a cancel handler: runs <paramref name="handler"/> and closes, but only when the
    /// close can happen now, so a press refused during an animation runs nothing.
    /// </summary>
    protected bool EscapeCloseWith(Action? handler)
    {
        if (!IsFlag(EPopupFlag.SkipAnimCheckWhenClose) && IsPlayingAnimation()) return false;
        handler?.Invoke();
        return closeImpl(true);
    }

    /// <summary>Asks the manager to close this popup unless an animation plays and <paramref name="skipAnimCheck"/> is false; true when asked.</summary>
    public bool closeImpl(bool skipAnimCheck)
    {
        if (!skipAnimCheck && IsPlayingAnimation()) return false;
        UIPopupManager.Hide(this);
        return true;
    }

    /// <summary>True while the animator's layer-0 state has not reached its end, or the legacy animation plays.</summary>
    public bool IsPlayingAnimation()
    {
        // A component added after creation (a screen that animates its popup by code) is found on first need.
        if (!EngineObject.Exists(_baseAnimator)) _baseAnimator = GetComponent<Animator>();
        if (!EngineObject.Exists(_baseAnimation)) _baseAnimation = GetComponent<ClipAnimation>();
        if (_baseAnimator is { Controller: not null } animator && EngineObject.Exists(animator))
            return animator.GetCurrentStateInfo(0).NormalizedTime < 1f;
        return _baseAnimation is { } anim && EngineObject.Exists(anim) && anim.IsPlaying;
    }

    /// <summary>Hides the canvas, waits 0.05 s (scaled) and shows it again when this showing is still on.</summary>
    public async Task ShowDelay()
    {
        int serial = ++_showSerial;
        if (EngineObject.Exists(_canvas) && _isShowingPopup) _canvas!.Enabled = false;
        await Tasks.Delay(ShowDelaySeconds);
        if (!EngineObject.Exists(this) || serial != _showSerial) return;
        if (EngineObject.Exists(_canvas) && _isShowingPopup) _canvas!.Enabled = true;
    }

    public void PlayCloseAnimation()
    {
        if (!_hasCloseAnimation) return;
        _closeAnimationPlayed = true;
        _closeAnimationBeginTime = Time.RealtimeSinceStartup;
        if (EngineObject.Exists(_baseAnimator))
        {
            _baseAnimator!.Enabled = true;
            _baseAnimator.Play(CloseAnimName);
        }
        else if (EngineObject.Exists(_baseAnimation))
        {
            _baseAnimation!.Enabled = true;
            _baseAnimation.Play(CloseAnimName);
        }
    }

    /// <summary>
    /// Takes the popup's controls out of reach while it is no longer open (its close animation plays): pointers pass
    /// through it and no control of it reacts or keeps the focus. <see cref="ReleaseInput"/> gives them back.
    /// </summary>
    internal void HoldInput()
    {
        if (_inputHeld || !EngineObject.Exists(this)) return;
        if (!EngineObject.Exists(_baseCanvasGroup)) _baseCanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var group = _baseCanvasGroup!;
        _inputHeld = true;
        _heldInteractable = group.Interactable;
        _heldBlocksRaycasts = _passingPresses ? _passedBlocksRaycasts : group.BlocksRaycasts;
        _passingPresses = false;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var events = UiSystem.Current.Events;
        if (events.CurrentSelected is { } selected && selected.Transform.IsChildOf(Transform)) events.SetSelectedGameObject(null);
    }

    /// <summary>Gives back what <see cref="HoldInput"/> took, as it was before.</summary>
    internal void ReleaseInput()
    {
        if (!_inputHeld) return;
        _inputHeld = false;
        if (!EngineObject.Exists(_baseCanvasGroup)) return;
        _baseCanvasGroup!.Interactable = _heldInteractable;
        _baseCanvasGroup.BlocksRaycasts = _heldBlocksRaycasts;
    }

    /// <summary>
    /// For a popup that opened by itself, not at the player's press (a notice of the lobby's queue): until
    /// <see cref="ArrivalSeconds"/> after its canvas shows, pointers pass through it to what is under it, so a press
    /// the player aimed there before the popup could be seen reaches the control it was aimed at instead of being
    /// swallowed by the popup's backdrop. Keys reach the popup as ever.
    /// </summary>
    public void LetPressesThroughOnArrival()
    {
        if (_passingPresses || _inputHeld || !EngineObject.Exists(this)) return;
        if (!EngineObject.Exists(_baseCanvasGroup)) _baseCanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var group = _baseCanvasGroup!;
        _passingPresses = true;
        _passedBlocksRaycasts = group.BlocksRaycasts;
        group.BlocksRaycasts = false;
        int serial = ++_passSerial;
        Tasks.After(ShowDelaySeconds + ArrivalSeconds, _ =>
        {
            if (serial != _passSerial || !_passingPresses) return;
            _passingPresses = false;
            if (EngineObject.Exists(_baseCanvasGroup)) _baseCanvasGroup!.BlocksRaycasts = _passedBlocksRaycasts;
        });
    }

    /// <summary>True while presses pass through the popup after it opened by itself (<see cref="LetPressesThroughOnArrival"/>).</summary>
    public bool IsLettingPressesThrough => _passingPresses;

    /// <summary>True while the popup's controls are out of reach (from the start of its close until its next show).</summary>
    public bool IsInputHeld => _inputHeld;

    /// <summary>
    /// Puts a played close animation back to its start, so a pooled popup shown again does not keep the close's last
    /// pose (faded out, shrunk): the animator goes back to its default state, a legacy clip writes its first frame.
    /// </summary>
    internal void RewindCloseAnimation()
    {
        if (!_closeAnimationPlayed) return;
        _closeAnimationPlayed = false;
        if (EngineObject.Exists(_baseAnimator))
        {
            _baseAnimator!.Rebind();
        }
        else if (EngineObject.Exists(_baseAnimation) && _baseAnimation![CloseAnimName] is not null)
        {
            _baseAnimation.Play(CloseAnimName);
            _baseAnimation.Rewind(CloseAnimName);
            _baseAnimation.Sample();
            _baseAnimation.Stop();
        }
    }

    public bool WasEndedCloseAnimation()
    {
        if (!_hasCloseAnimation) return true;
        if (Time.RealtimeSinceStartup - _closeAnimationBeginTime > CloseAnimationLimitSeconds) return true;
        if (EngineObject.Exists(_baseAnimator))
        {
            var info = _baseAnimator!.GetCurrentStateInfo(0);
            if (!info.IsName(CloseAnimName)) return false;
            return info.NormalizedTime >= 1f;
        }
        return !EngineObject.Exists(_baseAnimation) || !_baseAnimation!.IsPlaying;
    }

    private static readonly List<Button> ButtonScratch = new(16);

    /// <summary>
    /// The button Enter presses while no control is focused: the popup's only shown, interactable button besides its
    /// close, background and outer buttons (an OK, a confirm); none when it has several, so a choice is never made for
    /// the player.
    /// </summary>
    public virtual Button? DefaultButton
    {
        get
        {
            ButtonScratch.Clear();
            SceneObject.GetComponentsInChildren(false, ButtonScratch);
            Button? only = null;
            foreach (var button in ButtonScratch)
            {
                if (!button.IsInteractable() || ReferenceEquals(button, BtnBaseClose) || ReferenceEquals(button, BtnBaseBgClose)) continue;
                if (Array.IndexOf(BtnOuterList, button) >= 0) continue;
                if (only is not null)
                {
                    only = null;
                    break;
                }
                only = button;
            }
            ButtonScratch.Clear();
            return only;
        }
    }

    public bool IsCloseButtonDisabled() => CachedCloseActivatebtn?.IsDisabled ?? false;

    public void SetCloseButtonEnable(bool enable)
    {
        if (CachedCloseActivatebtn is { } activate) activate.SetEnableObject(enable);
        else if (EngineObject.Exists(BtnBaseClose)) BtnBaseClose!.Enabled = enable;
    }

    /// <summary>The parameter as <typeparamref name="T"/>; a parameter of another class counts as none.</summary>
    protected static T? ParamAs<T>(UIPopupParameterBase? parameter) where T : UIPopupParameterBase => parameter as T;
}
