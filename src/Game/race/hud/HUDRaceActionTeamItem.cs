using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The team-item banner: a teammate's item use with the item's icon, the teammate's nickname and the background of
/// its team (element 0 blue, 1 red), on screen for its duration with its appear, idle and disappear clips. Outside a
/// team match it stays invisible. Main thread only.
/// </summary>
public sealed class HUDRaceActionTeamItem : HudActionBanner
{
    public const string APPEAR_SUFFIX = HudActionMessage.APPEAR_SUFFIX;
    public const string IDEL_SUFFIX = HudActionMessage.IDLE_SUFFIX;
    public const string DISAPPEAR_SUFFIX = HudActionMessage.DISAPPEAR_SUFFIX;

    /// <summary>The banner's message, with its two team backgrounds.</summary>
    public sealed class ActionMessage : HudActionMessage
    {
        public List<SceneObject> Bg { get; } = [];

        public override void CopyInto(HudActionMessage copy, CloneMap map)
        {
            base.CopyInto(copy, map);
            if (copy is not ActionMessage m) return;
            m.Bg.Clear();
            foreach (var bg in Bg) m.Bg.Add(map.Map(bg)!);
        }
    }


    public ActionMessage UseTeamItem { get; set; } = new();

    protected override HudActionMessage? ShownMessage => UseTeamItem;

    public override void Initialize()
    {
        if (RaceStorage.MatchType != RaceMatchType.Team)
        {
            SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = 0f;
            return;
        }
        UseTeamItem.Initialize(withIdle: true);
        MarkInactive();
        SceneObject.SetActive(false);
    }

    public override void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess)
    {
        BeginShow();
        var team = user?.TeamType ?? TeamType.None;
        if (UseTeamItem.Bg.Count > 0) UseTeamItem.Bg[0].SetActive(team == TeamType.Blue);
        if (UseTeamItem.Bg.Count > 1) UseTeamItem.Bg[1].SetActive(team == TeamType.Red);
        UseTeamItem.Show(trackItem, user);
        _appearing = UseTeamItem.Anim is not null && UseTeamItem.AppearAnim is not null;
    }

    // The appearing's end is watched by the banner's frame (a wait of its own at every show made a task, its closure
    // and its condition each time a teammate used an item).
    private bool _appearing;

    /// <summary>The banner's time on screen; the idle loop follows the appearing only while the banner is still on screen and not yet leaving it.</summary>
    public override void OnFrame()
    {
        base.OnFrame();
        if (!_appearing) return;
        if (!IsActive || IsHiding || !EngineObject.Exists(UseTeamItem.Anim))
        {
            _appearing = false;
            return;
        }
        if (UseTeamItem.Anim!.IsPlaying) return;
        _appearing = false;
        if (UseTeamItem.Anim.SceneObject.ActiveInHierarchy) UseTeamItem.PlayIdle();
    }

    /// <summary>In the race, any vehicle's goal or ending runs the banner's time out, so it leaves on its next frame.</summary>
    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (!RaceManager.IsIngame) return;
        if (vehicleNotify.Event.Type is VehicleEvent.eType.GOAL or VehicleEvent.eType.ENDING) TimeOut();
    }

    protected override void CopyMessages(HudActionBanner copy, CloneMap map)
    {
        if (copy is HUDRaceActionTeamItem t) UseTeamItem.CopyInto(t.UseTeamItem, map);
    }
}
