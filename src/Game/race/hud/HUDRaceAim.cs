using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The item aiming marks: a lock-on reticle over the racer the focused user aims at with the held item (searching,
/// then locked in the aim colour), and a mark over the focused user's own vehicle while somebody aims at it, with one
/// looping lock-on sound while either is needed. Follows the aim system of the user focused at the start for the rest
/// of the race. Marks are placed every frame through the race camera; a frame allocates nothing. Main thread only.
/// </summary>
public sealed class HUDRaceAim : HudGroupBase, IReceiveRaceEventInHud
{
    public enum AimState { None = 0, Starting = 1, Idle = 2, Focusing = 3, Ending = 4 }

    private bool _isAimedAtMe, _isAimedAtEnemy;
    private ActorUser? _focusUser, _targetUser;
    private RectTransform? _rectTransform;
    private AimState _aimState;
    private readonly List<Image> _aimImages = [];
    private AudioSource? _sfx;
    private bool _sfxRequested;
    private readonly Action _startAim, _updateAim, _updateAimToMe;
    private readonly Action<AudioSource?> _onSound;

    public HUDRaceAim()
    {
        _startAim = StartAimCallback;
        _updateAim = UpdateAimCallback;
        _updateAimToMe = UpdateAimToMeCallback;
        _onSound = OnSound;
    }

    /// <summary>The mark over the focused user's vehicle while somebody aims at it.</summary>
    public RectTransform? ToMeRoot { get; set; }

    /// <summary>The lock-on reticle.</summary>
    public RectTransform? ToEnemyRoot { get; set; }

    /// <summary>The reticle's anchored position while it searches.</summary>
    public Vector3 ToEnemyDefaultPosition { get; set; }

    /// <summary>Height above a vehicle's origin, along its up direction, at which the marks are drawn.</summary>
    public float AimHeight { get; set; } = 1f;

    public Color IdleColor { get; set; } = Color.White;

    /// <summary>The reticle's "locked" word: shown only while the reticle holds a target, not while it waits idle.</summary>
    public SceneObject? LockMark { get; set; }
    public Color AimColor { get; set; } = new(1f, 0.2f, 0.2f, 1f);

    public ClipAnimation? Anim { get; set; }
    public string AppearAimName { get; set; } = "Aim_Appear";
    public string IdleAimName { get; set; } = "Aim_Idle";
    public string FocusedAimName { get; set; } = "Aim_Focused";
    public string DisappearAimName { get; set; } = "Aim_Disappear";

    public AimState State => _aimState;
    public bool IsAimedAtMe => _isAimedAtMe;
    public bool IsAimedAtEnemy => _isAimedAtEnemy;
    public ActorUser? FocusUser => _focusUser;
    public ActorUser? TargetUser => _targetUser;

    /// <summary>The lock-on sound the group holds, or none.</summary>
    public AudioSource? Sound => _sfx;

    public bool IsReticleShown => ToEnemyRoot is { } r && r.SceneObject.ActiveSelf;
    public bool IsToMeShown => ToMeRoot is { } r && r.SceneObject.ActiveSelf;

    /// <summary>Both marks start hidden; then the group waits hidden for the race to start.</summary>
    public override bool Initialize()
    {
        ToMeRoot?.SceneObject.SetActive(false);
        ToEnemyRoot?.SceneObject.SetActive(false);
        if (!base.Initialize()) return false;
        HideHud();
        _rectTransform = RectTransform.Of(SceneObject);
        _aimImages.Clear();
        if (ToEnemyRoot is { } root) root.SceneObject.GetComponentsInChildren(true, _aimImages);
        return true;
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START:
                ShowHud();
                SetFocusUser(RaceStorage.FocusedUser);
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                HideHud();
                break;
        }
    }

    /// <summary>Follows <paramref name="user"/>'s aim system (none: every mark off and the sound stopped).</summary>
    public void SetFocusUser(ActorUser? user)
    {
        if (!ReferenceEquals(user, _focusUser))
        {
            if (_focusUser?.ItemAimSystem is { } old)
            {
                old.StartTrackItemAim -= _startAim;
                old.UpdateTrackItemAim -= _updateAim;
                old.UpdateTrackItemAimedAtMe -= _updateAimToMe;
            }

            if (user?.ItemAimSystem is { } aim)
            {
                aim.StartTrackItemAim += _startAim;
                aim.UpdateTrackItemAim += _updateAim;
                aim.UpdateTrackItemAimedAtMe += _updateAimToMe;
            }
        }

        _focusUser = user;
        if (user is not null)
        {
            UpdateAimCallback();
            UpdateAimToMeCallback();
            UpdateAnimSfx();
            return;
        }

        _isAimedAtMe = false;
        _aimState = AimState.None;
        ToMeRoot?.SceneObject.SetActive(false);
        ToEnemyRoot?.SceneObject.SetActive(false);
        StopSound();
    }

    private TrackItemAimSystem? AimSystem => _focusUser?.ItemAimSystem;

    /// <summary>The held item changed: a new aiming phase begins (or ends).</summary>
    public void StartAimCallback()
    {
        Read();
        if (_isAimedAtEnemy) SetAimState(_targetUser is not null ? AimState.Focusing : AimState.Starting);
        else SetAimState(_aimState is AimState.Starting or AimState.Idle ? AimState.Ending : AimState.None);
    }

    /// <summary>The target changed within the phase.</summary>
    public void UpdateAimCallback()
    {
        Read();
        if (_targetUser is not null)
        {
            SetAimState(AimState.Focusing);
            return;
        }

        if (_isAimedAtEnemy)
        {
            if (_aimState != AimState.Starting) SetAimState(AimState.Idle);
            return;
        }

        switch (_aimState)
        {
            case AimState.Starting or AimState.Idle: SetAimState(AimState.Ending); break;
            case AimState.Focusing or AimState.None: SetAimState(AimState.None); break;
        }
    }

    private void Read()
    {
        _isAimedAtEnemy = AimSystem?.IsEnable ?? false;
        _targetUser = AimSystem?.Target;
    }

    /// <summary>Somebody's aim on the focused user started or ended.</summary>
    public void UpdateAimToMeCallback()
    {
        _isAimedAtMe = AimSystem?.IsAimedAtMe ?? false;
        ToMeRoot?.SceneObject.SetActive(_isAimedAtMe);
    }

    /// <summary>Shows the reticle for the state (nothing when the state does not change).</summary>
    public void SetAimState(AimState state)
    {
        if (_aimState == state) return;
        _aimState = state;
        LockMark?.SetActive(state == AimState.Focusing);
        var root = ToEnemyRoot;
        switch (state)
        {
            case AimState.None:
                root?.SceneObject.SetActive(false);
                break;
            case AimState.Starting:
                ShowReticle(IdleColor, resetPosition: true);
                Anim?.Play(AppearAimName);
                break;
            case AimState.Idle:
                ShowReticle(IdleColor, resetPosition: true);
                Anim?.CrossFade(IdleAimName);
                break;
            case AimState.Focusing:
                ShowReticle(AimColor, resetPosition: false);
                Anim?.Play(FocusedAimName);
                break;
            case AimState.Ending:
                ShowReticle(IdleColor, resetPosition: false);
                Anim?.CrossFade(DisappearAimName);
                break;
        }
    }

    private void ShowReticle(Color color, bool resetPosition)
    {
        if (ToEnemyRoot is not { } root) return;
        root.SceneObject.SetActive(true);
        SetAimColor(color);
        if (resetPosition) root.AnchoredPosition = new Vector2(ToEnemyDefaultPosition.X, ToEnemyDefaultPosition.Y);
    }

    /// <summary>Gives every reticle image the colour's red, green and blue, keeping each image's own alpha.</summary>
    public void SetAimColor(Color color)
    {
        foreach (var image in _aimImages)
        {
            var c = image.Color;
            image.Color = new Color(color.R, color.G, color.B, c.A);
        }
    }

    public override void OnFrame()
    {
        if (_isAimedAtMe && _focusUser is { } me && ToMeRoot is { } toMe) UpdatePosition(me.Transform, toMe, AimHeight);
        switch (_aimState)
        {
            case AimState.Focusing when _targetUser is { } target && ToEnemyRoot is { } reticle:
                UpdatePosition(target.Transform, reticle, AimHeight);
                break;
            case AimState.Starting when !AnimPlaying:
                SetAimState(AimState.Idle);
                break;
            case AimState.Ending when !AnimPlaying:
                SetAimState(AimState.None);
                break;
        }

        UpdateAnimSfx();
    }

    private bool AnimPlaying => Anim is { } a && EngineObject.Exists(a) && a.IsPlaying;

    /// <summary>Puts a mark over a vehicle, <paramref name="height"/> above its origin along its up direction.</summary>
    public void UpdatePosition(Transform target, RectTransform root, float height)
    {
        if (!SceneObject.ActiveInHierarchy || HudScreenMark.RaceCam() is not { } cam) return;
        var world = target.Position + target.Up * height;
        HudScreenMark.MoveTo(root, GetScreenPosition(cam.WorldToViewportPoint(world)));
    }

    /// <summary>A viewport point mapped onto the group's own rect.</summary>
    public Vector3 GetScreenPosition(Vector3 viewport) =>
        _rectTransform is { } rect ? HudScreenMark.Place(viewport, rect) : Vector3.Zero;

    /// <summary>Keeps one lock-on sound playing while either mark is needed, and none otherwise.</summary>
    public void UpdateAnimSfx()
    {
        if (_isAimedAtMe || _aimState == AimState.Focusing)
        {
            if (_sfx is null)
            {
                if (_sfxRequested) return;
                _sfxRequested = true;
                HudSound.PlayUISound(HudUISound.MissileTarget, _onSound);
            }
            else if (!_sfx.IsPlaying) _sfx.Play();
            return;
        }

        StopSound();
    }

    private void OnSound(AudioSource? source)
    {
        _sfxRequested = false;
        if (source is null) return;
        if (IsReticleShown || IsToMeShown)
        {
            if (_sfx is not null && !ReferenceEquals(_sfx, source)) HudSound.StopSound(_sfx);
            _sfx = source;
            return;
        }

        HudSound.StopSound(source);
        StopSound();
    }

    private void StopSound()
    {
        if (_sfx is null) return;
        HudSound.StopSound(_sfx);
        _sfx = null;
    }

    public override void OnDestroyed()
    {
        SetFocusUser(null);
        base.OnDestroyed();
    }
}
