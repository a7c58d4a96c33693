using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The nitro-item button of item races: one slider per nitro level shows the level being charged, one icon per level
/// the highest ready level; while a used nitro drains, the slider of its level falls to 0; a press uses the ready
/// level. Follows the player's nitro item gauge through its four callbacks and the inventory's used callback (added
/// at set-up, removed when destroyed while the player exists). Main thread only; set up by the HUD root; a frame
/// allocates nothing.
/// </summary>
public sealed class HUDRaceNitroItem : HudGroupBase, IReceiveVehicleEventInHud
{
    public List<Slider> Sliders { get; } = [];
    public float SliderMinOffset { get; set; } = 0.07f;
    public float SliderMaxOffset { get; set; } = 0.93f;
    public SceneObject? SliderHandle { get; set; }
    public float SliderHandleMinAngle { get; set; }
    public float SliderHandleMaxAngle { get; set; } = -180f;
    public SceneObject? SliderFX { get; set; }
    public SceneObject? SliderFXCharging { get; set; }
    public SceneObject? SliderFXEnd { get; set; }
    public float SliderFXChargingTime { get; set; } = 0.5f;
    public float SliderFXChargingScale { get; set; } = 2.5f;
    public List<SceneObject> IconRoots { get; } = [];
    public List<Image> Icons { get; } = [];
    public UIButton? Button { get; set; }
    public Image? CoolTimeImage { get; set; }

    /// <summary>Seconds the end effect shows after a drain.</summary>
    public float EndFXTime { get; set; } = 0.5f;

    private bool _isCoolTimeLocked, _isTrackItemLocked, _isDecreasing;
    private float _coolTime, _elapedTime;
    private byte _curLevel;
    private int _enableLevel = -1;
    private Slider? _curSlider;
    private float _pulseTime = -1f;
    private float _endFxLeft;
    private ActorPlayer? _player;
    private readonly Action<byte, float> _up, _down, _charged;
    private readonly Action _stopSfx, _startCoolTime;
    private readonly Action<AudioSource?> _onSfx;

    // The level sound now playing (the sound manager hands it back), and the play waiting for its source.
    private AudioSource? _sfxSource;
    private int _sfxRequest, _sfxAwaited = -1;

    public HUDRaceNitroItem()
    {
        _up = SetUpProgress;
        _down = SetDownProgress;
        _charged = SetChargedProgress;
        _stopSfx = StopSfx;
        _startCoolTime = StartCoolTime;
        _onSfx = OnSfx;
    }

    public byte CurLevel => _curLevel;
    public int EnableLevel => _enableLevel;
    public bool IsCoolTimeLocked => _isCoolTimeLocked;
    public bool IsDecreasing => _isDecreasing;
    public float CurSliderValue => _curSlider?.Value ?? 0f;

    /// <summary>The level sounds played (diagnostics and tests).</summary>
    public int SoundsPlayed { get; private set; }

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        _coolTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TrackItemUsableCoolTime);
        if (Button is not null) Button.ButtonUpHandler += OnClickButton;
        var player = Player;
        for (int k = 0; k < Icons.Count; k++)
        {
            int level = k;
            if (player?.NitroItem.NitroItemList.TryGetValue((byte)k, out var rows) == true && rows.Count > 0 && rows[0] is { } row)
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, row.TrackItemIcon, s =>
                {
                    if (!EngineObject.Exists(this) || level >= Icons.Count) return;
                    Icons[level].Sprite = s;
                    Icons[level].Enabled = s is not null;
                });
        }

        foreach (var s in Sliders) s.SceneObject.SetActive(false);
        foreach (var r in IconRoots) r.SetActive(false);
        CanvasGroup.Alpha = 1f;
        _curSlider = null;
        _curLevel = 0;
        _enableLevel = -1;
        _isCoolTimeLocked = _isTrackItemLocked = _isDecreasing = false;
        SliderFXEnd?.SetActive(false);
        ForceShowLevel(0, 0f);
        RefreshAlpha();
        ClearCoolTime();
        if (player is not null)
        {
            _player = player;
            player.ItemInventory.UsedCallback += _startCoolTime;
            player.NitroItem.OnUpdateUpGauge += _up;
            player.NitroItem.OnUpdateDownGauge += _down;
            player.NitroItem.OnChargeGauge += _charged;
            player.NitroItem.OnStopSfx += _stopSfx;
        }

        return true;
    }

    // The set-up's (0, 0) shows level 0's slider: taken as a change of level, so the first level's charge is seen.
    private void ForceShowLevel(byte level, float progress)
    {
        _curLevel = (byte)(level + 1);
        SetUpProgress(level, progress);
    }

    /// <summary>Charging: every frame while a level charges, and (0, 0) when the gauge is cleared.</summary>
    public void SetUpProgress(byte level, float progress)
    {
        if (!EngineObject.Exists(this)) return;
        if (progress == 0f || progress >= 1f || level != _curLevel)
        {
            _curSlider = level < Sliders.Count ? Sliders[level] : null;
            int ready = progress >= 1f ? level : level - 1;
            if (ready >= 0 && ready != _enableLevel) HudVibration.Play(VibrationPatternType.NoticeEffect);
            if (level != _curLevel || ready != _enableLevel)
            {
                for (int j = 0; j < Sliders.Count; j++) Sliders[j].SceneObject.SetActive(j == level);
                for (int j = 0; j < IconRoots.Count; j++)
                {
                    bool show = j == ready;
                    if (show && !IconRoots[j].ActiveSelf) PlaySfx(j);
                    IconRoots[j].SetActive(show);
                }
            }

            _curLevel = level;
            _enableLevel = ready;
            CancelChargingFX();
            RefreshAlpha();
        }

        if (_isDecreasing)
        {
            _isDecreasing = false;
            PlayEndFX();
            RefreshAlpha();
        }

        SetProgress(progress);
    }

    /// <summary>A used nitro drains: every frame, ending with 0.</summary>
    public void SetDownProgress(byte level, float progress)
    {
        if (!EngineObject.Exists(this)) return;
        if (!_isDecreasing)
        {
            _isDecreasing = true;
            _curLevel = level;
            _curSlider = level < Sliders.Count ? Sliders[level] : null;
            for (int j = 0; j < Sliders.Count; j++) Sliders[j].SceneObject.SetActive(j == level);
            foreach (var r in IconRoots) r.SetActive(false);
            CancelChargingFX();
            RefreshAlpha();
        }

        if (progress <= 0f)
        {
            _isDecreasing = false;
            PlayEndFX();
            RefreshAlpha();
        }

        SetProgress(progress);
    }

    /// <summary>The charge was sped up: a short pulse of the charging effect, then the new progress.</summary>
    public void SetChargedProgress(byte level, float progress)
    {
        CancelChargingFX();
        _pulseTime = 0f;
        SliderFXCharging?.SetActive(true);
        SetUpProgress(level, progress);
    }

    /// <summary>The level sound now playing, when the sound manager handed one back.</summary>
    public AudioSource? SfxSource => _sfxSource;

    /// <summary>Stops the level sound now playing and forgets it (a play still on its way is stopped when it arrives).</summary>
    public void StopSfx()
    {
        _sfxRequest++;
        if (_sfxSource is null) return;
        HudSound.StopSound(_sfxSource);
        _sfxSource = null;
    }

    private void PlaySfx(int index)
    {
        StopSfx();
        if (index < 0) return;
        SoundsPlayed++;
        _sfxAwaited = _sfxRequest;
        HudSound.PlayUISound(index == 0 ? HudUISound.NitroGet1 : index == 1 ? HudUISound.NitroGet2 : HudUISound.NitroGet3, _onSfx);
    }

    private void OnSfx(AudioSource? source)
    {
        if (source is null) return;
        // A stop (or a newer level's sound) came between the play and its source: this one is not kept.
        if (_sfxAwaited != _sfxRequest) { HudSound.StopSound(source); return; }
        _sfxSource = source;
    }

    private void SetProgress(float p)
    {
        if (_curSlider is null) return;
        float b = Math.Clamp(p, 0f, 1f);
        _curSlider.Value = SliderMinOffset + b * (SliderMaxOffset - SliderMinOffset);
        if (SliderHandle is not null)
        {
            var e = SliderHandle.Transform.LocalEulerAngles;
            SliderHandle.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, SliderHandleMinAngle + b * (SliderHandleMaxAngle - SliderHandleMinAngle));
        }

        SliderFX?.SetActive(p > 0f && p < 1f);
    }

    private void PlayEndFX()
    {
        SliderFXEnd?.SetActive(true);
        _endFxLeft = EndFXTime;
    }

    private void CancelChargingFX()
    {
        _pulseTime = -1f;
        if (SliderFXCharging is null) return;
        SliderFXCharging.Transform.LocalScale = Vector3.One;
        SliderFXCharging.SetActive(false); // shown only while its pulse runs, never as a box over the icon
    }

    /// <summary>Dimmed to 0.3 while items are locked and no drain runs.</summary>
    public void RefreshAlpha()
    {
        float alpha = _isTrackItemLocked && !_isDecreasing ? 0.3f : 1f;
        if (CanvasGroup.Alpha != alpha) CanvasGroup.Alpha = alpha;
    }

    public void SetEnableLock(bool isLock)
    {
        _isTrackItemLocked = isLock;
        RefreshAlpha();
    }

    /// <summary>Every accepted item or nitro-item use starts the use cool time.</summary>
    public void StartCoolTime()
    {
        StopSfx();
        _isCoolTimeLocked = true;
        _elapedTime = 0f;
        if (CoolTimeImage is null) return;
        CoolTimeImage.SceneObject.SetActive(true);
        CoolTimeImage.FillAmount = 1f;
    }

    public void ClearCoolTime()
    {
        _isCoolTimeLocked = false;
        _elapedTime = 0f;
        CoolTimeImage?.SceneObject.SetActive(false);
    }

    /// <summary>The button's release: nothing during the cool time or while items are locked.</summary>
    public void OnClickButton()
    {
        if (_isCoolTimeLocked || _isTrackItemLocked || Player is not { } p) return;
        p.NitroItem.UseNitro();
        HudVibration.Play(VibrationPatternType.TouchEffect);
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true }) return;
        switch (vehicleNotify.Event.Type)
        {
            case VehicleEvent.eType.ITEM_LOCK_ON: SetEnableLock(true); break;
            case VehicleEvent.eType.ITEM_LOCK_OFF: SetEnableLock(false); break;
            case VehicleEvent.eType.EXPLOSION: ClearCoolTime(); break;
        }
    }

    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_isCoolTimeLocked)
        {
            _elapedTime += dt;
            if (CoolTimeImage is not null) CoolTimeImage.FillAmount = _coolTime > 0f ? (_coolTime - _elapedTime) / _coolTime : 0f;
            if (_elapedTime >= _coolTime) ClearCoolTime();
        }

        if (_pulseTime >= 0f && SliderFXCharging is not null)
        {
            float half = SliderFXChargingTime / 2f;
            _pulseTime += dt;
            float t = half > 0f ? _pulseTime / half : 2f;
            float scale = t <= 1f ? 1f + (SliderFXChargingScale - 1f) * t : 1f + (SliderFXChargingScale - 1f) * Math.Max(0f, 2f - t);
            SliderFXCharging.Transform.LocalScale = new Vector3(scale, scale, scale);
            if (t >= 2f) CancelChargingFX();
        }
        else if (_pulseTime >= 0f) _pulseTime = -1f;

        if (_endFxLeft > 0f && (_endFxLeft -= dt) <= 0f) SliderFXEnd?.SetActive(false);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_player is not { } p || !EngineObject.Exists(p)) return;
        p.ItemInventory.UsedCallback -= _startCoolTime;
        p.NitroItem.OnUpdateUpGauge -= _up;
        p.NitroItem.OnUpdateDownGauge -= _down;
        p.NitroItem.OnChargeGauge -= _charged;
        p.NitroItem.OnStopSfx -= _stopSfx;
    }
}
