/*
 * Turns the aim reports of an item system into two screen marks and one sound. Initialize hands
 * three callbacks to the car's ItemSystem; they record who is aimed at and switch the marks
 * through SetAimState or a flag. OnLateFrame does the continuous work: it moves the marks, leaves
 * states whose clip has ended and starts or stops the sound. SetUp takes effect only once the
 * reticle root is bound, so Initialize tries it again if it has not yet succeeded.
 */
using System.Numerics;
using Engine;
using Game.Race.Sound;

namespace Game.Lobby.World;

/// <summary>
/// The world HUD's aim marks: a reticle over the car my item aims at (appear, idle, focus and disappear looks) and a
/// warning over my car while another player aims at me, with the lock-on sound while either shows. The world page's
/// view initialises it with my car; it follows my item system's aim reports.
/// </summary>
public sealed class WorldHudAim : Component
{
    /// <summary>
    /// Starting moves on to Idle and Ending to None when the clip stops. Focusing lasts until a
    /// report without a target arrives.
    /// </summary>
    public enum AimState { None = 0, Starting = 1, Idle = 2, Focusing = 3, Ending = 4 }

    public RectTransform? _toMeRoot;
    public RectTransform? _toEnemyRoot;
    public Vector3 _toEnemyDefaultPosition;
    public float _aimHeight = 1f;
    public Color _idleColor = Color.White;
    public Color _aimColor = new(1f, 0.25f, 0.2f, 1f);
    public ClipAnimation? _anim;
    public string _appearAimName = "Aim_Appear";
    public string _idleAimName = "Aim_Idle";
    public string _focusedAimName = "Aim_Focused";
    public string _disappearAimName = "Aim_Disappear";

    /// <summary>The camera the marks are placed for; the world area's camera, else the main camera.</summary>
    public Func<Camera?>? CameraSource;

    private bool _isAimedAtMe;
    private bool _isAimedAtEnemy;
    private ActorWorld? _focusUser;
    private ActorWorld? _targetUser;
    private RectTransform? _rectTransform;
    private AimState _aimState;
    private readonly List<Image> _aimImages = [];
    private AudioSource? _sfx;
    /// <summary>
    /// True from asking for the sound until OnSfx answers, so the frames in between do not ask
    /// again.
    /// </summary>
    private bool _sfxRequested;
    private bool _setUp;
    private Action<AudioSource?>? _onSfx;
    /// <summary>
    /// Kept so that a later Initialize hands over the same delegates instead of new ones.
    /// </summary>
    private Action<ActorWorld?>? _start, _update;
    private Action<bool>? _toMe;

    public AimState State => _aimState;

    public bool IsAimedAtMe => _isAimedAtMe;

    public bool IsAimedAtEnemy => _isAimedAtEnemy;

    public ActorWorld? TargetUser => _targetUser;

    public bool IsSoundHeld => _sfx is not null;

    public override void OnCreate() => SetUp();

    /// <summary>Both marks hidden, the own rectangle and the reticle's images taken (the template calls it after binding).</summary>
    public void SetUp()
    {
        _rectTransform = SceneObject.GetComponent<RectTransform>();
        // Without the reticle root _setUp stays false, so a call made before the parts are bound
        // does not block the later one.
        if (_toEnemyRoot is null) return;
        _setUp = true;
        _toMeRoot?.SceneObject.SetActive(false);
        _toEnemyRoot.SceneObject.SetActive(false);
        _aimImages.Clear();
        _aimImages.AddRange(_toEnemyRoot.SceneObject.GetComponentsInChildren<Image>(true));
    }

    public void Initialize(ActorWorld actor)
    {
        if (!_setUp) SetUp();
        _focusUser = actor;
        _start ??= StartAimCallback;
        _update ??= UpdateAimCallback;
        _toMe ??= UpdateAimToMeCallback;
        // Assigned, not added: each of these replaces whatever callback the item system held.
        actor.ItemSystem.StartAimCallback = _start;
        actor.ItemSystem.UpdateAimCallback = _update;
        actor.ItemSystem.UpdateAimToMeCallback = _toMe;
    }

    public void Clear()
    {
        // The sound is not touched here; the next UpdateAnimSfx sees both conditions off and stops
        // it.
        UpdateAimToMeCallback(false);
        SetAimState(AimState.None);
    }

    public void SetAimState(AimState state)
    {
        // Repeated reports of the same state must not restart its clip. A new target while
        // Focusing therefore changes only _targetUser, and the reticle moves over to that car.
        if (state == _aimState) return;
        _aimState = state;
        var root = _toEnemyRoot;
        switch (state)
        {
            case AimState.None:
                root?.SceneObject.SetActive(false);
                break;
            case AimState.Starting:
                Show(_idleColor, atDefault: true);
                Play(_appearAimName, fade: false);
                break;
            case AimState.Idle:
                Show(_idleColor, atDefault: true);
                Play(_idleAimName, fade: true);
                break;
            case AimState.Focusing:
                Show(_aimColor, atDefault: false);
                Play(_focusedAimName, fade: false);
                break;
            case AimState.Ending:
                // Not moved to the default position, so the reticle fades out where it last stood.
                Show(_idleColor, atDefault: false);
                Play(_disappearAimName, fade: true);
                break;
        }
    }

    private void Show(Color color, bool atDefault)
    {
        if (_toEnemyRoot is not { } root) return;
        root.SceneObject.SetActive(true);
        SetAimColor(color);
        if (atDefault) root.AnchoredPosition = new Vector2(_toEnemyDefaultPosition.X, _toEnemyDefaultPosition.Y);
    }

    private void Play(string name, bool fade)
    {
        // A missing clip leaves the current animation as it is; the state has changed all the
        // same.
        if (_anim is null || string.IsNullOrEmpty(name) || _anim.GetClip(name) is null) return;
        if (fade) _anim.CrossFade(name);
        else _anim.Play(name);
    }

    /// <summary>Every reticle image takes the colour's red, green and blue and keeps its own alpha.</summary>
    public void SetAimColor(Color color)
    {
        foreach (var image in _aimImages)
        {
            var c = image.Color;
            // Keeping the alpha preserves each part's own transparency: an image at alpha 0.8
            // given (1, 0.25, 0.2, 1) becomes (1, 0.25, 0.2, 0.8).
            image.Color = new Color(color.R, color.G, color.B, c.A);
        }
    }

    public void StartAimCallback(ActorWorld? target)
    {
        _targetUser = target;
        _isAimedAtEnemy = target is not null;
        // Without a target only a reticle in Starting or Idle plays its disappear clip; from any
        // other state it is hidden at once.
        if (target is not null) SetAimState(AimState.Focusing);
        else SetAimState(_aimState is AimState.Starting or AimState.Idle ? AimState.Ending : AimState.None);
    }

    public void UpdateAimCallback(ActorWorld? target)
    {
        _targetUser = target;
        _isAimedAtEnemy = target is not null;
        // Unlike StartAimCallback, a report without a target leaves Ending alone, so repeated
        // updates do not cut the disappear clip short. From Focusing the reticle is hidden at
        // once.
        if (target is not null) SetAimState(AimState.Focusing);
        else if (_aimState is AimState.Starting or AimState.Idle) SetAimState(AimState.Ending);
        else if (_aimState is AimState.None or AimState.Focusing) SetAimState(AimState.None);
    }

    public void UpdateAimToMeCallback(bool isActive)
    {
        _isAimedAtMe = isActive;
        _toMeRoot?.SceneObject.SetActive(isActive);
    }

    public override void OnLateFrame()
    {
        UpdateAimedAtMe();
        UpdateAimedAtEnemy();
        UpdateAnimSfx();
    }

    public void UpdateAimedAtMe()
    {
        if (_isAimedAtMe && _focusUser is { } me && EngineObject.Exists(me) && _toMeRoot is { } root) UpdatePosition(me.Transform, root, _aimHeight);
    }

    public void UpdateAimedAtEnemy()
    {
        // With no animation bound this is true, so Starting and Ending pass on at the next late
        // frame instead of waiting for a clip.
        bool stopped = _anim is null || !_anim.IsPlaying;
        switch (_aimState)
        {
            // If the target car no longer exists no case matches, and the reticle stays where it
            // is until the next report.
            case AimState.Focusing when _targetUser is { } t && EngineObject.Exists(t) && _toEnemyRoot is { } root:
                UpdatePosition(t.Transform, root, _aimHeight);
                break;
            case AimState.Starting when stopped:
                SetAimState(AimState.Idle);
                break;
            case AimState.Ending when stopped:
                SetAimState(AimState.None);
                break;
        }
    }

    /// <summary>The lock-on sound plays while either mark shows and stops on the first frame neither does.</summary>
    public void UpdateAnimSfx()
    {
        // For the reticle only Focusing counts; Starting, Idle and Ending show it without sound.
        if (_isAimedAtMe || _aimState == AimState.Focusing)
        {
            if (_sfx is null)
            {
                // With no sound manager nothing is marked as requested, so the next frame tries
                // again.
                if (_sfxRequested || SoundManager.GetInstance is null) return;
                _sfxRequested = true;
                _onSfx ??= OnSfx;
                UISound.Play(UIType.MissileTarget, _onSfx);
            }
            else if (EngineObject.Exists(_sfx) && !_sfx.IsPlaying) _sfx.Play();
            return;
        }

        if (_sfx is { } held && EngineObject.Exists(held)) held.Stop();
        _sfx = null;
    }

    private void OnSfx(AudioSource? source)
    {
        // Cleared before the null check, so a failed answer lets the next frame ask again.
        _sfxRequested = false;
        if (source is null) return;
        // The answer may come after the marks were hidden; the source is then stopped instead of
        // kept, or it would play on with no mark showing.
        bool shown = (_toMeRoot?.SceneObject.ActiveSelf ?? false) || (_toEnemyRoot?.SceneObject.ActiveSelf ?? false);
        if (!shown)
        {
            if (EngineObject.Exists(source)) source.Stop();
            if (_sfx is { } held && EngineObject.Exists(held)) held.Stop();
            _sfx = null;
            return;
        }

        // Only one source is held, so a different earlier one is stopped before its reference is
        // lost.
        if (_sfx is { } old && !ReferenceEquals(old, source) && EngineObject.Exists(old)) old.Stop();
        _sfx = source;
    }

    // The lobby world area's camera (the main camera while no world serves that area).
    private Camera? WorldCamera => CameraSource?.Invoke()
        ?? (LobbyWorldManager.GetInstance?.World is { } world && EngineObject.Exists(world) && world.Serves(Game.Lobby.Shell.Lobby3DController.AreaType.World)
            ? world.GetCamera(Game.Lobby.Shell.Lobby3DController.AreaType.World) : null)
        ?? Camera.Main;

    /// <summary>Places a mark over a car: its viewport point mapped onto this element's own rectangle.</summary>
    public void UpdatePosition(Transform car, RectTransform root, float height)
    {
        if (!SceneObject.ActiveInHierarchy || WorldCamera is not { } cam || _rectTransform is not { } own) return;
        // The height runs along the car's own up axis, so the mark leans with a tilted car.
        var world = car.Position + car.Up * height;
        Game.Race.Hud.HudScreenMark.MoveTo(root, Game.Race.Hud.HudScreenMark.Place(cam.WorldToViewportPoint(world), own));
    }
}
