using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Action messages: the incoming-attack banner for the focused user (a pool of banners grown from one template; a new
/// banner pushes those on screen into their disappearing), and the attacker's success pose and effect when one of its
/// items hits. Hidden until the race START, hidden again at the goal or the end. Main thread only.
/// </summary>
public sealed class HUDRaceActionMessage : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    private readonly List<IHUDRaceActionBase> _warningList = [];

    /// <summary>The template banner, also the pool's first member.</summary>
    public HUDRaceActionWarning? Warning { get; set; }

    /// <summary>
    /// Builds a banner like the template under the given parent (the code-built HUD's own builder): the pool's other
    /// banners are built by it, since a copy of the template starts its texts, images and rectangles blank. Without
    /// one the template is copied.
    /// </summary>
    public Func<Transform, HUDRaceActionWarning>? MakeWarning { get; set; }

    public IReadOnlyList<IHUDRaceActionBase> Pool => _warningList;

    /// <summary>Success poses struck so far (tests and tools).</summary>
    public int Celebrations { get; private set; }

    public override bool Initialize()
    {
        _warningList.Clear();
        if (Warning is not null)
        {
            Warning.Initialize();
            _warningList.Add(Warning);
        }

        HideHud();
        return base.Initialize();
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        if (!RaceManager.IsIngame) return;
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (!RaceManager.IsIngame) return;
        var e = vehicleNotify.Event;
        switch (e.Type)
        {
            case VehicleEvent.eType.GOAL or VehicleEvent.eType.ENDING:
                Hide();
                break;
            case VehicleEvent.eType.TRACK_ITEM_ATTACK when vehicleNotify.Vehicle is { } attacker:
                ShowResult(e.GetObjectValue(0) as ITrackItemBase, attacker, e.GetObjectValue(1) as List<TrackItemResultData>);
                break;
            case VehicleEvent.eType.TRACK_ITEM_CANCEL when vehicleNotify.Vehicle is { } attacker:
                ShowCancelResult(e.GetObjectValue(0) as ITrackItemBase, attacker, e.GetObjectValue(1) as TrackItemResultData);
                break;
            case VehicleEvent.eType.TRACK_ITEM_WARNING:
                var pack = e.GetTrackItemWarningValue(0);
                ShowWarning(pack.TrackItem, pack.FocusTarget);
                break;
        }
    }

    public void ShowWarning(ITrackItemBase? trackItem, ActorUser? focusTarget)
    {
        if (focusTarget is not null && Warning is not null) OnShow(_warningList, Warning, trackItem, null, true);
    }

    /// <summary>Pushes the banners on screen into hiding and shows the item on the first free one (a new copy when none is free).</summary>
    public void OnShow(List<IHUDRaceActionBase> list, HUDRaceActionWarning template, ITrackItemBase? trackItem, ActorUser? target, bool isSuccess)
    {
        IHUDRaceActionBase? free = null;
        foreach (var banner in list)
        {
            if (banner.IsActive)
            {
                if (!banner.IsHiding) banner.Hide();
            }
            else free ??= banner;
        }

        if (free is null)
        {
            free = Another(template, MakeWarning);
            list.Add(free);
        }

        free.Show(trackItem, target, isSuccess);
    }

    /// <summary>
    /// A ready banner beside the template (the pool grows by these): built by <paramref name="make"/> when the HUD
    /// gives a builder, else a copy of the template.
    /// </summary>
    internal static T Another<T>(T template, Func<Transform, T>? make) where T : Component, IHUDRaceActionBase
    {
        if (make is null || template.Transform.Parent is not { } parent) return CopyOf(template);
        var banner = make(parent);
        banner.Initialize();
        return banner;
    }

    /// <summary>A ready copy of a banner template beside it.</summary>
    internal static T CopyOf<T>(T template) where T : Component, IHUDRaceActionBase
    {
        var copy = ObjectCopy.Instantiate(template.SceneObject, template.Transform.Parent, keepWorld: false);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        var banner = copy.GetComponent<T>()!;
        banner.Initialize();
        return banner;
    }

    public void ShowResult(ITrackItemBase? trackItem, ActorVehicle attacker, List<TrackItemResultData>? results)
    {
        if (results is null) return;
        TrackItemResultData? deciding = null;
        foreach (var r in results)
        {
            if (ReferenceEquals(r.Target, attacker)) continue;
            if (attacker.IsFocused ? r.IsSuccess : r.Target is { IsFocused: true })
            {
                deciding = r;
                break;
            }
        }

        if (deciding is { IsSuccess: true }) Celebrate(trackItem, attacker);
    }

    public void ShowCancelResult(ITrackItemBase? trackItem, ActorVehicle attacker, TrackItemResultData? result)
    {
        if (result is null || !attacker.IsFocused || ReferenceEquals(result.Target, attacker)) return;
        Celebrate(trackItem, attacker);
    }

    private void Celebrate(ITrackItemBase? trackItem, ActorVehicle attacker)
    {
        if (attacker.IsTestUser || attacker is not ActorUser user) return;
        Celebrations++;
        var type = trackItem?.TrackItemType ?? default;
        user.DriverController?.Execute(DriverController.DriverState.UseItem, type, true);
        if (EngineObject.Exists(user.FxController)) user.FxController.ShowEffect(VehicleFXController.FXType.TrackItem_Success);
    }

    public void Hide()
    {
        foreach (var banner in _warningList) banner.Hide();
    }
}
