using Engine;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// What the attack-result and team-item banners share: shown, on screen for <see cref="Duration"/> seconds, then the
/// shown message's disappear clip, after which the message and the banner are hidden. Main thread only.
/// </summary>
public abstract class HudActionBanner : Component, IHUDRaceActionBase, IComponentCopy
{
    private bool _isActive, _isHiding;
    private float _elapsedTime;

    public float Duration { get; set; } = 1.5f;

    public bool IsActive => _isActive;
    public bool IsHiding => _isHiding;

    /// <summary>The message on screen (none before the first show).</summary>
    protected abstract HudActionMessage? ShownMessage { get; }

    public abstract void Initialize();

    public abstract void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess);

    /// <summary>The banner's object shows and its time on screen starts.</summary>
    protected void BeginShow()
    {
        SceneObject.SetActive(true);
        _isActive = true;
        _isHiding = false;
        _elapsedTime = 0f;
    }

    protected void MarkInactive() => _isActive = _isHiding = false;

    /// <summary>Runs the time on screen out: the banner leaves on its next frame.</summary>
    protected void TimeOut() => _elapsedTime = Duration;

    /// <summary>Only a banner on screen that is not already leaving plays its disappearing.</summary>
    public void Hide()
    {
        if (!_isActive || _isHiding) return;
        _isHiding = true;
        ShownMessage?.PlayDisappear();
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
        if (ShownMessage?.IsPlaying == true) return;
        MarkInactive();
        ShownMessage?.Root?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>A copy of the banner (made by a pool from its template) keeps the duration and points at its own parts.</summary>
    public void CopyInto(Component copy, CloneMap map)
    {
        if (copy is not HudActionBanner b) return;
        b.Duration = Duration;
        CopyMessages(b, map);
    }

    protected abstract void CopyMessages(HudActionBanner copy, CloneMap map);
}
