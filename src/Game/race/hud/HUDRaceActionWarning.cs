/*
 * Runs a small state machine for one banner at a time. Initialize must come first, since OnFrame
 * does nothing until it has run. Show starts the appear phase, OnFrame advances it and calls Hide
 * once the time is up, and later frames fade the banner out and switch its object off. The icon
 * arrives separately through OnIcon, so the banner can be visible before its picture is.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// The incoming-attack banner: the item's icon with a warning sound, on screen for <see cref="Duration"/> seconds,
/// then disappearing. Appearing and disappearing are timed scale-and-fade steps of <see cref="AppearTime"/> and
/// <see cref="DisappearTime"/> (the banner's clips). Only items of <see cref="ValidType"/> are shown. Main thread only.
/// </summary>
public sealed class HUDRaceActionWarning : Component, IHUDRaceActionBase, IComponentCopy
{
    private bool _isInitialized, _isActive, _isHiding;
    private Action<Sprite?>? _onIcon;
    /// <summary>
    /// _elapsedTime counts from Show, while _animTime restarts at each phase, so Hide resets only
    /// the latter.
    /// </summary>
    private float _elapsedTime, _animTime;

    public Image? Icon { get; set; }
    public Label? Caption { get; set; }
    public float Duration { get; set; } = 1.5f;
    public float AppearTime { get; set; } = 0.15f;
    public float DisappearTime { get; set; } = 0.25f;
    public List<TrackItemType> ValidType { get; } = [];

    public bool IsActive => _isActive;
    public bool IsHiding => _isHiding;

    /// <summary>The item type last shown.</summary>
    public TrackItemType ShownType { get; private set; }

    private CanvasGroup Group => SceneObject.GetOrAddComponent<CanvasGroup>();

    public void Initialize()
    {
        _isInitialized = true;
        _onIcon ??= OnIcon;
        // The fade's group is added here, with the banner, not at its first show mid-race.
        _ = Group;
        _isActive = _isHiding = false;
        SceneObject.SetActive(false);
    }

    public void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess)
    {
        var type = trackItem?.TrackItemType;
        // A null item gives a null type and stops here too, leaving a banner already on screen
        // untouched.
        if (type is not { } t || !ValidType.Contains(t)) return;
        ShownType = t;
        _isActive = true;
        _isHiding = false;
        _elapsedTime = _animTime = 0f;
        SceneObject.SetActive(true);
        Apply(0f);
        // Keeps the previous item's sprite from showing until OnIcon delivers the new one.
        if (Icon is not null) Icon.Enabled = false;
        string icon = trackItem?.IconName ?? string.Empty;
        if (Caption is not null) Caption.Text = Game.DataTables.EnumText<TrackItemType>.Format(t);
        if (icon.Length > 0) HudIconAtlases.Load(ResourceManager.AtlasType.IconTrackItem, icon, _onIcon ??= OnIcon);
        HudSound.PlayUISound(HudUISound.AttackWarning);
    }

    private void OnIcon(Sprite? sprite)
    {
        // The load may finish after the banner has gone or been destroyed, so a late sprite is
        // dropped.
        if (!EngineObject.Exists(this) || Icon is null || !_isActive) return;
        Icon.Sprite = sprite;
        Icon.Enabled = sprite is not null;
    }

    public void Hide()
    {
        if (!_isActive) return;
        _isHiding = true;
        _animTime = 0f;
    }

    public override void OnFrame()
    {
        if (!_isInitialized || !_isActive) return;
        float dt = Time.DeltaTime;
        _animTime += dt;
        if (!_isHiding)
        {
            Apply(AppearTime > 0f ? Math.Min(1f, _animTime / AppearTime) : 1f);
            // Duration includes the appear time but not the fade-out: with the defaults the banner
            // lasts about 1.5 + 0.25 = 1.75 seconds.
            if ((_elapsedTime += dt) >= Duration) Hide();
            return;
        }

        // A zero DisappearTime gives k = 1, which ends the banner this frame and avoids dividing
        // by zero.
        float k = DisappearTime > 0f ? _animTime / DisappearTime : 1f;
        Apply(Math.Max(0f, 1f - k));
        if (k < 1f) return;
        _isActive = _isHiding = false;
        SceneObject.SetActive(false);
    }

    private void Apply(float visible)
    {
        Group.Alpha = visible;
        // Scale runs from 0.6 to 1, so half visible gives 0.8.
        float s = 0.6f + 0.4f * visible;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void CopyInto(Component copy, CloneMap map)
    {
        if (copy is not HUDRaceActionWarning w) return;
        w.Icon = map.Map(Icon);
        w.Caption = map.Map(Caption);
        w.Duration = Duration;
        w.AppearTime = AppearTime;
        w.DisappearTime = DisappearTime;
        // Only settings are copied, not the running state, so the copy needs its own Initialize.
        w.ValidType.AddRange(ValidType);
    }
}
