using Engine;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// The attack-result banner: the success or the failure message with the item's icon and the other user's nickname,
/// on screen for <see cref="Duration"/> seconds, then its disappear clip. Main thread only.
/// </summary>
public sealed class HUDRaceActionAttack : Component, IHUDRaceActionBase
{
    public const string APPEAR_SUFFIX = HudActionMessage.APPEAR_SUFFIX;
    public const string DISAPPEAR_SUFFIX = HudActionMessage.DISAPPEAR_SUFFIX;

    /// <summary>One of the two messages of the banner.</summary>
    public sealed class ActionMessage : HudActionMessage;

    private bool _isActive, _isHiding;
    private float _elapsedTime;
    private ActionMessage? _curMessage;

    public float Duration { get; set; } = 1.5f;
    public ActionMessage Success { get; set; } = new();
    public ActionMessage Failure { get; set; } = new();

    public bool IsActive => _isActive;
    public bool IsHiding => _isHiding;

    /// <summary>The message on screen (none before the first show).</summary>
    public ActionMessage? CurrentMessage => _curMessage;

    public void Initialize()
    {
        Success.Initialize(withIdle: false);
        Failure.Initialize(withIdle: false);
        _isActive = _isHiding = false;
        SceneObject.SetActive(false);
    }

    public void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess)
    {
        SceneObject.SetActive(true);
        _isActive = true;
        _isHiding = false;
        _elapsedTime = 0f;
        Success.Root?.SetActive(isSuccess);
        Failure.Root?.SetActive(!isSuccess);
        _curMessage = isSuccess ? Success : Failure;
        _curMessage.Show(trackItem, user);
    }

    /// <summary>Plays the disappearing of the message on screen; an inactive banner has nothing to hide.</summary>
    public void Hide()
    {
        if (!_isActive) return;
        _isHiding = true;
        _curMessage?.PlayDisappear();
    }

    public override void OnFrame()
    {
        if (!_isActive) return;
        if (!_isHiding)
        {
            _elapsedTime += Time.DeltaTime;
            if (_elapsedTime >= Duration) Hide();
            return;
        }
        if (_curMessage?.IsPlaying == true) return;
        _isActive = _isHiding = false;
        _curMessage?.Root?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
