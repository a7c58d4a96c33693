using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The focused user's large HP gauge: a front bar that follows the HP at once and a back bar that trails it after a
/// short delay, a car icon coloured by the remaining share, and the rank badge. Bound to the focused user at START.
/// The trail runs in the frame callback; a new change cancels the running trail. Main thread only.
/// </summary>
public sealed class HUDRaceUserHP : HudGroupBase, IReceiveRaceEventInHud
{
    private float _backHP, _frontHP;
    private int _targetHP;
    private int _total = 1;
    private ActorUser? _focusUser;
    private bool _trailing;
    private float _wait, _elapsed;
    private readonly Action<int, int> _immediate;
    private readonly Action<int, int> _damage;
    private readonly Action<int, int, int> _heal;
    private readonly Action<int> _rankChanged;

    public HUDRaceUserHP()
    {
        _immediate = UpdateImmediatelyPlayerHP;
        _damage = UpdatePlayerHP;
        _heal = UpdatePlayerHPRecovery;
        _rankChanged = UpdateRank;
    }

    public Image? BgHPImage { get; set; }

    /// <summary>The background's flash while the back bar trails.</summary>
    public HudClip? BgHPImageAnim { get; set; }

    /// <summary>The car icon's blink at low HP; played with ping-pong wrapping.</summary>
    public HudClip? CarImageAnim { get; set; }
    public Image? PreHPImage { get; set; }
    public Image? CurHPImage { get; set; }
    /// <summary>Name of the car icon's sprite in the in-race atlas.</summary>
    public const string CAR_SPRITE_NAME = "D_Hud_HP_Car";

    public Image? CarImage { get; set; }
    public Image? RankImage { get; set; }

    /// <summary>[0] heal colour, [1] damage colour of the back bar.</summary>
    public Color[] HpGageColorSample { get; set; } = [new Color(0.3f, 0.9f, 0.4f), new Color(0.9f, 0.2f, 0.2f)];

    /// <summary>[0] normal, [1] warning, [2] emergency colour of the car icon.</summary>
    public Color[] CarColorSample { get; set; } = [Color.White, new Color(1f, 0.8f, 0.2f), new Color(1f, 0.25f, 0.2f)];

    public List<Sprite?> Ranks { get; } = [];

    public float RedHPIntervalTime { get; set; } = 0.3f;
    public float RedHPDecreaseTime { get; set; } = 0.5f;
    public float WarnningPer { get; set; } = 0.5f;
    public float EmergencyPer { get; set; } = 0.25f;

    public ActorUser? FocusUser => _focusUser;
    public bool IsTrailing => _trailing;
    public int ShownRank { get; private set; } = -1;

    /// <summary>Whether the low-HP blink runs.</summary>
    public bool IsCarBlinking { get; private set; }

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        InitializeUI();
        ShowHud(HUDShowType.Race, false);
        return true;
    }

    protected override void InitializeUI()
    {
        if (CarImageAnim is not null) CarImageAnim.PingPong = true;
    }

    /// <summary>Stops the background's flash and leaves the background opaque black.</summary>
    private void StopBackground()
    {
        BgHPImageAnim?.Stop();
        if (BgHPImage is not null) BgHPImage.Color = Color.Black;
    }

    private void StopCarBlink()
    {
        if (CarImageAnim is not { IsPlaying: true } car) return;
        car.Seek(0f);
        car.Stop();
    }

    public void SetTargetActor(ActorUser? target, bool updateUI = true)
    {
        if (target is null)
        {
            if (_focusUser is not null) Unlink(_focusUser);
            _focusUser = null;
            return;
        }

        if (_focusUser is not null && _focusUser.UserIndex == target.UserIndex)
        {
            _focusUser = target;
            return;
        }

        if (_focusUser is not null) Unlink(_focusUser);
        target.UpdateImmediatelyActorHPCallback += _immediate;
        target.UpdateActorDamageHPCallback += _damage;
        target.UpdateActorHealHPCallback += _heal;
        target.UpdateRankCallback += _rankChanged;
        _focusUser = target;
    }

    private void Unlink(ActorUser user)
    {
        user.UpdateImmediatelyActorHPCallback -= _immediate;
        user.UpdateActorDamageHPCallback -= _damage;
        user.UpdateActorHealHPCallback -= _heal;
        user.UpdateRankCallback -= _rankChanged;
    }

    public void SetupHP()
    {
        int full = _focusUser?.Stat.HP ?? 0;
        _backHP = _frontHP = _targetHP = full;
        _total = full;
        UpdateHPGaugeFill(full);
    }

    public void UpdateImmediatelyPlayerHP(int curHP, int totalHP)
    {
        _trailing = false;
        StopBackground();
        _backHP = _frontHP = _targetHP = curHP;
        _total = totalHP;
        UpdateHPGaugeFill(totalHP);
    }

    public void UpdatePlayerHP(int curHP, int totalHP)
    {
        _targetHP = curHP;
        if (PreHPImage is not null && HpGageColorSample.Length > 1) PreHPImage.Color = HpGageColorSample[1];
        UpdateGauge(totalHP);
    }

    public void UpdatePlayerHPRecovery(int recoveryHP, int curHP, int totalHP)
    {
        _targetHP = curHP;
        if (PreHPImage is not null && HpGageColorSample.Length > 0) PreHPImage.Color = HpGageColorSample[0];
        UpdateGauge(totalHP);
    }

    /// <summary>Shows the 0-based rank's badge; a rank outside the sprites is clamped to them.</summary>
    public void UpdateRank(int rank)
    {
        if (Ranks.Count == 0) return;
        rank = Math.Clamp(rank, 0, Ranks.Count - 1);
        ShownRank = rank;
        if (RankImage is not null) RankImage.Sprite = Ranks[rank];
    }

    /// <summary>A damage drops the front bar at once, a heal raises the back bar at once; the other bar trails.</summary>
    private void UpdateGauge(int total)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _total = total;
        _backHP = MathF.Max(_backHP, _targetHP);
        _frontHP = MathF.Min(_frontHP, _targetHP);
        StopBackground();
        UpdateHPGaugeFill(total);
        _trailing = true; // a running trail is cancelled and starts again
        _wait = (float)Math.Round(RedHPIntervalTime * 1000.0, MidpointRounding.ToEven) / 1000f;
        _elapsed = -1f;
    }

    /// <summary>
    /// The trail, one step a frame: the wait, then the flash and the blink; then, while the trail's time is not up,
    /// the frame time is added and back and front each move by t (the elapsed share) of their distance to the target;
    /// once it is up, both sit on the target and the flash stops.
    /// </summary>
    public override void OnFrame()
    {
        if (!_trailing) return;
        float dt = Time.DeltaTime;
        if (_elapsed < 0f)
        {
            _wait -= dt;
            if (_wait > 0f) return;
            _elapsed = 0f;
            IsCarBlinking = _total > 0 && (float)_targetHP / _total < EmergencyPer;
            BgHPImageAnim?.Play();
            if (IsCarBlinking) { if (CarImageAnim is { IsPlaying: false } car) car.Play(); }
            else StopCarBlink();
        }

        if (_elapsed < RedHPDecreaseTime)
        {
            _elapsed += dt;
            float t = Math.Clamp(_elapsed / RedHPDecreaseTime, 0f, 1f);
            _backHP += t * (_targetHP - _backHP);
            _frontHP += t * (_targetHP - _frontHP);
            UpdateHPGaugeFill(_total);
            return;
        }

        _backHP = _frontHP = _targetHP;
        _trailing = false;
        StopBackground();
        UpdateHPGaugeFill(_total);
    }

    /// <summary>Back and front fills; the car icon's colour by the front share.</summary>
    public void UpdateHPGaugeFill(int total)
    {
        float back = total > 0 ? _backHP / total : 0f, front = total > 0 ? _frontHP / total : 0f;
        if (PreHPImage is not null) PreHPImage.FillAmount = back;
        if (CurHPImage is not null) CurHPImage.FillAmount = front;
        if (CarImage is null) return;
        if (front < EmergencyPer) CarImage.Color = CarColorSample[2];
        else
        {
            CarImage.Color = front < WarnningPer ? CarColorSample[1] : CarColorSample[0];
            if (CurHPImage is not null) CurHPImage.Color = Color.White;
        }
    }

    public float BackFill => PreHPImage?.FillAmount ?? 0f;
    public float FrontFill => CurHPImage?.FillAmount ?? 0f;

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START:
                SetTargetActor(RaceStorage.FocusedUser);
                SetupHP();
                ShowHud();
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                HideHud();
                break;
        }
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER) SetTargetActor(spectatorNotify.Vehicle);
    }

    public override void OnDisable()
    {
        SetTargetActor(null);
        _trailing = false;
    }
}
