using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Race.Session;

namespace Game.UI;

/// <summary>
/// The base of every lobby page's 2D panel: collects the panel's animation states (appear states first), starts
/// hidden (alpha 0), runs the page's consecutive popups (pending invitations) after each enter once the appear
/// animation ended, and turns the back button into a request for the previous page. Main thread only.
/// </summary>
/// <remarks>
/// Order: <see cref="Initialize"/> once, then any number of <see cref="Enter"/>/<see cref="Exit"/> pairs. Each enter
/// starts one run of the consecutive steps; a run outlives <see cref="Exit"/> until its current step is done.
/// </remarks>
public class UIBasePageView : Component
{
    public const string APPEAR_SUFFIX = "_appear";
    public const string DISAPPEAR_SUFFIX = "_disappear";

    private BasePage? _page;
    private CanvasGroup? _baseCanvasGroup;
    private ClipAnimation? _baseAnim;
    private readonly List<AnimationState> _animList = new();
    private LobbyPageType _pageType;
    private bool _isInitialized;
    private bool _isEnter;
    private bool _isUpdatingConsecutive;
    private readonly List<ConsecutiveBase> _consecutiveList = new();
    private bool _isLobbyScene;

    /// <summary>Whether the back button works on this page (asset).</summary>
    public bool EnableDeviceEscape { get; set; }

    /// <summary>When true <see cref="OnClickBack"/> does nothing; <see cref="Enter"/> clears it.</summary>
    protected bool IsBackBlocked { get; set; }

    public BasePage? Page => _page;

    public bool IsInitialized => _isInitialized;

    public bool IsEnter => _isEnter;

    public bool IsUpdatingConsecutive => _isUpdatingConsecutive;

    public bool IsLobbyScene => _isLobbyScene;

    public LobbyPageType PageType => _pageType;

    /// <summary>The collected animation states, appear states first.</summary>
    public IReadOnlyList<AnimationState> AnimList => _animList;

    /// <summary>The consecutive steps; subclasses add their own in <see cref="InitializeConsecutivePopup"/>.</summary>
    public IReadOnlyList<ConsecutiveBase> ConsecutiveList => _consecutiveList;

    protected List<ConsecutiveBase> ConsecutiveSteps => _consecutiveList;

    public bool IsPlayingAnimation => EngineObject.Exists(_baseAnim) && _baseAnim!.IsPlaying;

    public virtual void Initialize(BasePage? page, LobbyPageType pageType)
    {
        _page = page;
        _pageType = pageType;
        _isInitialized = true;
        _isLobbyScene = SceneManager.CurrentSceneType == SceneType.Lobby;
        _baseAnim = SceneObject.GetComponentInChildren<ClipAnimation>(true);
        _animList.Clear();
        if (EngineObject.Exists(_baseAnim) && _baseAnim!.Enabled)
        {
            foreach (var state in _baseAnim.States)
            {
                if (state.Name.ToLowerInvariant().Contains(APPEAR_SUFFIX, StringComparison.Ordinal)) _animList.Insert(0, state);
                else _animList.Add(state);
            }
        }
        _baseCanvasGroup = SceneObject.GetComponentInChildren<CanvasGroup>(true);
        if (_baseCanvasGroup is not null) _baseCanvasGroup.Alpha = 0f;
        foreach (var rect in SceneObject.GetComponentsInChildren<RectTransform>())
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        InitializeConsecutivePopup();
    }

    /// <summary>Marks the page entered, clears the back block and starts the consecutive popups without waiting.</summary>
    public virtual void Enter(object?[]? parameters)
    {
        _isEnter = true;
        IsBackBlocked = false;
        ShowConsecutivePopup().Forget();
    }

    public virtual void RefashView() { }

    public virtual void Exit() => _isEnter = false;

    /// <summary>
    /// The control the keyboard's Enter presses while nothing is focused and no popup is over the page: the one the page
    /// points the player to with a highlight of its own (a desktop's keys stand in for the finger); none by default.
    /// </summary>
    public virtual Selectable? KeyboardDefault => null;

    public virtual void OnClickDeviceEscape()
    {
        if (EnableDeviceEscape) OnClickBack();
    }

    /// <summary>Asks the lobby for the previous page unless back is blocked.</summary>
    public virtual void OnClickBack()
    {
        if (IsBackBlocked) return;
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePageToPrev);
    }

    /// <summary>Rebuilds the consecutive steps: one invitation step on pages that allow invitations.</summary>
    public virtual void InitializeConsecutivePopup()
    {
        _consecutiveList.Clear();
        if (UserInvite.CanDoInvitationPage(_pageType)) _consecutiveList.Add(new ConsecutiveInvite());
    }

    public void SetAnimationClip(int index)
    {
        if (ValidState(index) is { } state) _baseAnim!.Clip = state.Clip;
    }

    public void PlayAnimation(int index)
    {
        if (ValidState(index) is { } state) _baseAnim!.Play(state.Name);
    }

    public bool IsAniPlaying(int index) => ValidState(index) is { } state && state.Enabled && _baseAnim!.IsPlaying;

    private AnimationState? ValidState(int index)
    {
        if (!EngineObject.Exists(_baseAnim) || !_baseAnim!.Enabled || (uint)index >= (uint)_animList.Count) return null;
        return _animList[index];
    }

    /// <summary>Waits for the appear animation, then runs each step and waits until it is done.</summary>
    public async Task ShowConsecutivePopup()
    {
        if (_consecutiveList.Count == 0) return;
        _isUpdatingConsecutive = true;
        try
        {
            while (IsAniPlaying(0)) await Tasks.NextFrame();
            foreach (var step in _consecutiveList.ToArray())
            {
                step.Execute();
                while (!step.IsDone) await Tasks.NextFrame();
            }
        }
        finally
        {
            _isUpdatingConsecutive = false;
        }
    }

    /// <summary>One step that a page runs after it appeared.</summary>
    public abstract class ConsecutiveBase
    {
        public virtual bool IsDone => false;

        public abstract void Execute();
    }

    /// <summary>Shows the pending invitations and is done when the invitation model stops inviting.</summary>
    public sealed class ConsecutiveInvite : ConsecutiveBase
    {
        public override bool IsDone => !UserData.Instance.Invite.IsInviting;

        public override void Execute() => UserData.Instance.Invite.ShowHasInvitations();
    }
}
