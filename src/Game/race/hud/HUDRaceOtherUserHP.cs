using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The small HP bar over one vehicle: placed through the race camera on the HUD's reference layer, scaled by distance
/// and hidden behind the camera, off screen or beyond <see cref="DisMax"/>; its HP keeps updating while hidden. The
/// back bar trails the front one. A frame allocates nothing. Main thread only.
/// </summary>
public sealed class HUDRaceOtherUserHP : UiElement, IRecyclingObjectInHud
{
    public const int RecyclingType = 1;

    public static readonly string[] EmoticonSprites = ["DN_Icon_Emoticon_Happy", "DN_Icon_Emoticon_Anger", "DN_Icon_Emoticon_Cry", "DN_Icon_Emoticon_Tease"];

    private readonly Action<int, int> _immediate;
    private readonly Action<int, int> _damage;
    private readonly Action<int, int, int> _heal;
    private readonly Action<int> _rankChanged;
    private readonly Action<int> _emoticon;
    private bool _isHide;
    private bool _isForward;
    private int _preHP;
    private ActorUser? _target;
    private bool _used;
    private bool _linked;

    /// <summary>One HP change's trail of the back slider: its wait, the value it starts from and the one it reaches.</summary>
    private struct Trail
    {
        public float From, To, Wait, Elapsed;
    }

    // Every change runs its own trail; a later change does not stop the earlier ones (they end in start order). Room
    // for a burst of hits made with the bar: a list growing at a hit would allocate in a race frame.
    private readonly List<Trail> _trails = new(16);
    private Action? _hideEmoticon;

    public HUDRaceOtherUserHP()
    {
        _immediate = UpdateImmediatelyHP;
        _damage = UpdatePlayerHP;
        _heal = UpdateRecoveryHP;
        _rankChanged = UpdatePlayerRank;
        _emoticon = UpdateUsingEmoticon;
    }

    public RectTransform? ParentTransform { get; set; }
    public SceneObject? Root { get; set; }
    public Image? RankImage { get; set; }
    public Image? SliderPreHP { get; set; }
    public Image? SliderCurHP { get; set; }
    public Label? RankText { get; set; }
    public SceneObject? BlueTeamIcon { get; set; }
    public SceneObject? RedTeamIcon { get; set; }
    public Color BlueTeamColor { get; set; } = new(0.25f, 0.55f, 1f);
    public Color RedTeamColor { get; set; } = new(0.95f, 0.3f, 0.25f);
    public SceneObject? EmoticonRoot { get; set; }

    /// <summary>The emoticon bubble's clip; the bubble goes when it ends.</summary>
    public HudClip? EmoticonAnim { get; set; }

    /// <summary>Played when the HP drops.</summary>
    public HudClip? DamageAnim { get; set; }
    public Image? EmoticonIcon { get; set; }
    public Label? EmoticonText { get; set; }
    public List<Sprite?> RankNumList { get; } = [];

    public float DisMin { get; set; } = 5f;
    public float DisMax { get; set; } = 30f;
    public float ReductionRate { get; set; } = 0.5f;
    public float RedHPIntervalTime { get; set; } = 0.3f;
    public float RedHPDecreaseTime { get; set; } = 0.5f;

    public int Type => RecyclingType;
    public bool Used => _used;
    public ActorUser? Target => _target;
    public int UserIndex => _target?.UserIndex ?? -1;
    public bool IsForward => _isForward;
    public int ShownRank { get; private set; } = -1;
    public int ShownEmoticon { get; private set; } = -1;
    public int DamagePlays { get; private set; }
    public float FrontValue => SliderCurHP?.FillAmount ?? 0f;
    public float BackValue => SliderPreHP?.FillAmount ?? 0f;

    public void Initialize()
    {
        _used = true;
    }

    public void Initialize(ActorUser target)
    {
        _target = target;
        _preHP = target.Driving.CurHP;
        _used = true;
        _isHide = false;
        _isForward = false;
        SetLinkUpdateActorCallBackEvent(IsActiveAndEnabled);
        bool team = RaceStorage.IsTeamBattle;
        var teamType = target.UserInfo.TeamType;
        if (SliderCurHP is not null)
            SliderCurHP.Color = team ? (teamType == TeamType.Blue ? BlueTeamColor : RedTeamColor) : target.IsMe ? BlueTeamColor : RedTeamColor;
        BlueTeamIcon?.SetActive(team && teamType == TeamType.Blue);
        RedTeamIcon?.SetActive(team && teamType == TeamType.Red);
        UpdatePlayerHP(target.Driving.CurHP, target.Stat.HP);
        int rank = RaceStorage.UserRankList.FindIndex(u => u.UserIndex == target.UserIndex);
        UpdatePlayerRank(rank < 0 ? 1 : rank);
        Root?.SetActive(false);
    }

    /// <summary>
    /// Hidden, without target, free again. Its running trails end with it: a bar the pool gives to a racer joining
    /// within a trail's time would otherwise draw the departed racer's HP over the new one's.
    /// </summary>
    public void Close()
    {
        _isHide = true;
        Root?.SetActive(false);
        _target = null;
        _used = false;
        _trails.Clear();
    }

    public override void OnEnable() => SetLinkUpdateActorCallBackEvent(_target is not null);

    public override void OnDisable()
    {
        SetLinkUpdateActorCallBackEvent(false);
        _trails.Clear();
    }

    /// <summary>Always unlinks the five callbacks first, so none is ever linked twice.</summary>
    public void SetLinkUpdateActorCallBackEvent(bool setLink)
    {
        if (_target is null) { _linked = false; return; }
        _target.UpdateImmediatelyActorHPCallback -= _immediate;
        _target.UpdateActorDamageHPCallback -= _damage;
        _target.UpdateActorHealHPCallback -= _heal;
        _target.UpdateRankCallback -= _rankChanged;
        _target.UpdateUsingEmoticonCallback -= _emoticon;
        _linked = setLink;
        if (!setLink) return;
        _target.UpdateImmediatelyActorHPCallback += _immediate;
        _target.UpdateActorDamageHPCallback += _damage;
        _target.UpdateActorHealHPCallback += _heal;
        _target.UpdateRankCallback += _rankChanged;
        _target.UpdateUsingEmoticonCallback += _emoticon;
    }

    public bool IsLinked => _linked;

    public void SetActive(bool isActive) => Root?.SetActive(isActive && !_isHide);

    public void UpdateObject()
    {
        if (!_used) return;
        if (_target is not null && EngineObject.Exists(_target)) UpdatePosition();
        else Root?.SetActive(false);
        UpdateTrail();
    }

    private void UpdatePosition()
    {
        if (!SceneObject.ActiveInHierarchy || HudScreenMark.RaceCam() is not { } cam || _target is null) return;
        float height = _target.VehicleTable?.UserHPHeight ?? 1.5f;
        var anchor = _target.Transform.Position + new Vector3(0f, height, 0f);
        var v = cam.WorldToViewportPoint(anchor);
        bool forward = false;
        float d = v.Length();
        float k = d == 0f ? -1f : MathF.Min(1f, DisMin / d) - 1f;
        float scale = 1f + k * Math.Clamp(ReductionRate, 0f, 1f);
        if (v.Z > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && scale > 0f && d < DisMax && RaceManager.IsIngame)
        {
            forward = true;
            var reference = ParentTransform ?? RectTransform.ParentRect;
            if (reference is not null) HudScreenMark.MoveTo(RectTransform, HudScreenMark.Place(v, reference));
            Transform.LocalScale = new Vector3(scale);
        }

        if (forward == _isForward) return;
        _isForward = forward;
        SetActive(forward);
    }

    public void UpdatePlayerHP(int curHP, int totalHP)
    {
        if (!SceneObject.ActiveSelf) return;
        if (curHP < _preHP)
        {
            DamagePlays++;
            DamageAnim?.Play();
        }
        _preHP = curHP;
        float p = totalHP < 1 ? 0f : (float)curHP / totalHP;
        if (SliderCurHP is not null) SliderCurHP.FillAmount = p;
        SetActive(_isForward);
        if (SliderPreHP is null) return;
        if (SceneObject.ActiveInHierarchy) _trails.Add(new Trail { To = p, Wait = RedHPIntervalTime, Elapsed = -1f });
        else SliderPreHP.FillAmount = p;
    }

    public void UpdateRecoveryHP(int recoveryHP, int curHP, int totalHP) => UpdatePlayerHP(curHP, totalHP);

    public void UpdateImmediatelyHP(int curHP, int totalHP)
    {
        _trails.Clear();
        float p = totalHP < 1 ? 0f : (float)curHP / totalHP;
        if (SliderCurHP is not null) SliderCurHP.FillAmount = p;
        if (SliderPreHP is not null) SliderPreHP.FillAmount = p;
    }

    /// <summary>How many HP changes are trailing the back slider.</summary>
    public int TrailCount => _trails.Count;

    private void UpdateTrail()
    {
        if (_trails.Count == 0 || SliderPreHP is null) return;
        for (int i = 0; i < _trails.Count; i++)
        {
            var trail = _trails[i];
            float dt = Time.DeltaTime;
            if (trail.Elapsed < 0f)
            {
                trail.Wait -= dt;
                if (trail.Wait > 0f) { _trails[i] = trail; continue; }
                // The wait is over: the trail starts from where the back slider stands now.
                trail.Elapsed = 0f;
                trail.From = SliderPreHP.FillAmount;
                dt = -trail.Wait;
            }

            trail.Elapsed += dt;
            if (trail.Elapsed < RedHPDecreaseTime)
            {
                SliderPreHP.FillAmount = trail.From + Math.Clamp(trail.Elapsed / RedHPDecreaseTime, 0f, 1f) * (trail.To - trail.From);
                _trails[i] = trail;
                continue;
            }

            SliderPreHP.FillAmount = trail.To;
            _trails.RemoveAt(i--);
        }
    }

    /// <summary>Shows the 0-based rank, clamped to the known ranks.</summary>
    public void UpdatePlayerRank(int rank)
    {
        int count = Math.Max(RankNumList.Count, 1);
        ShownRank = Math.Clamp(rank, 0, count - 1);
        if (RankImage is not null && RankNumList.Count > 0) RankImage.Sprite = RankNumList[ShownRank];
        if (RankText is not null) RankText.Text = RankTexts[Math.Min(ShownRank, RankTexts.Length - 1)];
    }

    private static readonly string[] RankTexts = ["1", "2", "3", "4", "5", "6", "7", "8"];

    /// <summary>Shows emoticon 0 to 3 over the vehicle; another serial from the network is ignored.</summary>
    public void UpdateUsingEmoticon(int emoticonSN)
    {
        if ((uint)emoticonSN >= (uint)EmoticonSprites.Length) return;
        ShownEmoticon = emoticonSN;
        if (EmoticonText is not null) EmoticonText.Text = EmoticonSprites[emoticonSN]["DN_Icon_Emoticon_".Length..];
        int shown = emoticonSN;
        App.ResourceManager.LoadSprite(App.ResourceManager.AtlasType.IconEmoticon, EmoticonSprites[emoticonSN], sprite =>
        {
            if (ShownEmoticon != shown || !EngineObject.Exists(this)) return;
            // Without the icon the emoticon's name stands in.
            if (sprite is not null && EmoticonIcon is not null)
            {
                EmoticonIcon.Sprite = sprite;
                EmoticonIcon.SceneObject.SetActive(true);
                EmoticonText?.SceneObject.SetActive(false);
            }
            EmoticonRoot?.SetActive(false);
            EmoticonRoot?.SetActive(true);
            if (EmoticonAnim is not { } anim) return;
            anim.Ended = _hideEmoticon ??= () => EmoticonRoot?.SetActive(false);
            anim.Play();
        });
    }
}
