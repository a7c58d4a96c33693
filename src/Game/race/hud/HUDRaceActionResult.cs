using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The item-result banners of an item race (top right, clear of the incoming-attack warning): the attack result when the focused
/// user's item reaches another racer (the success message with the first racer it hit, else the failure message with
/// the first racer that blocked it), and in a team race the team-item notice when a teammate of the player uses an
/// item on its team (the teammate's nickname over its team's colour). Each kind keeps a pool grown from its template:
/// a new banner pushes those of its kind on screen into their disappearing. Hidden until the race START, hidden again
/// at the goal or the end; any racer's goal plays every banner out. Main thread only.
/// </summary>
public sealed class HUDRaceActionResult : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    private readonly List<IHUDRaceActionBase> _attackList = [];
    private readonly List<IHUDRaceActionBase> _teamItemList = [];

    /// <summary>The attack-result template, also the first of its pool.</summary>
    public HUDRaceActionAttack? Attack { get; set; }

    /// <summary>The team-item template, also the first of its pool.</summary>
    public HUDRaceActionTeamItem? TeamItem { get; set; }

    /// <summary>
    /// Build a banner of each kind like its template under the given parent (the code-built HUD's own builders): the
    /// pools' other banners are built by them, since a copy of a template starts its texts, images and rectangles
    /// blank. Without one the template is copied.
    /// </summary>
    public Func<Transform, HUDRaceActionAttack>? MakeAttack { get; set; }

    /// <inheritdoc cref="MakeAttack"/>
    public Func<Transform, HUDRaceActionTeamItem>? MakeTeamItem { get; set; }

    public IReadOnlyList<IHUDRaceActionBase> AttackPool => _attackList;

    public IReadOnlyList<IHUDRaceActionBase> TeamItemPool => _teamItemList;

    /// <summary>Banners of each kind made with the HUD (the one on screen and one leaving it).</summary>
    public const int PreparedBanners = 2;

    public override bool Initialize()
    {
        Prepare(_attackList, Attack, MakeAttack);
        Prepare(_teamItemList, TeamItem, MakeTeamItem);
        HideHud();
        return base.Initialize();
    }

    private static void Prepare<T>(List<IHUDRaceActionBase> pool, T? template, Func<Transform, T>? make) where T : HudActionBanner
    {
        pool.Clear();
        if (template is null) return;
        template.Initialize();
        pool.Add(template);
        while (pool.Count < PreparedBanners) pool.Add(HUDRaceActionMessage.Another(template, make));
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
                foreach (var banner in _teamItemList) (banner as HUDRaceActionTeamItem)?.ReceiveVehicleEvent(vehicleNotify);
                break;
            case VehicleEvent.eType.TRACK_ITEM_ATTACK when vehicleNotify.Vehicle is { } attacker:
                ShowAttackResult(e.GetObjectValue(0) as ITrackItemBase, attacker, e.GetObjectValue(1) as List<TrackItemResultData>);
                break;
            case VehicleEvent.eType.TRACK_ITEM_CANCEL when vehicleNotify.Vehicle is { } attacker:
                ShowCancelResult(e.GetObjectValue(0) as ITrackItemBase, attacker, e.GetObjectValue(1) as TrackItemResultData);
                break;
            case VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY when vehicleNotify.Vehicle is ActorUser mate:
                ShowTeamItem(e.GetObjectValue(0) as ITrackItemBase, mate);
                break;
        }
    }

    /// <summary>
    /// The focused user's item reached racers: the first success decides (its target named), else the first racer the
    /// item reached and failed on. Results on the attacker itself, and attacks of anyone else, show nothing.
    /// </summary>
    public void ShowAttackResult(ITrackItemBase? trackItem, ActorVehicle attacker, List<TrackItemResultData>? results)
    {
        if (results is null || !attacker.IsFocused || attacker.IsTestUser) return;
        TrackItemResultData? deciding = null;
        foreach (var r in results)
        {
            if (r.Target is null || ReferenceEquals(r.Target, attacker)) continue;
            if (r.IsSuccess)
            {
                deciding = r;
                break;
            }
            deciding ??= r;
        }

        if (deciding is not null && Attack is not null) OnShow(_attackList, Attack, MakeAttack, trackItem, deciding.Target, deciding.IsSuccess);
    }

    /// <summary>The focused user's item called off another racer's item: a success naming that racer.</summary>
    public void ShowCancelResult(ITrackItemBase? trackItem, ActorVehicle attacker, TrackItemResultData? result)
    {
        if (result?.Target is null || !attacker.IsFocused || attacker.IsTestUser || ReferenceEquals(result.Target, attacker)) return;
        if (Attack is not null) OnShow(_attackList, Attack, MakeAttack, trackItem, result.Target, true);
    }

    /// <summary>A teammate of the player used an item on its team (team races only; the player's own uses never come here).</summary>
    public void ShowTeamItem(ITrackItemBase? trackItem, ActorUser mate)
    {
        if (!RaceStorage.IsTeamBattle || TeamItem is null || mate.IsTestUser) return;
        OnShow(_teamItemList, TeamItem, MakeTeamItem, trackItem, mate, true);
    }

    /// <summary>Pushes the banners of the pool on screen into hiding and shows the item on the first free one (a new copy when none is free).</summary>
    private static void OnShow<T>(List<IHUDRaceActionBase> pool, T template, Func<Transform, T>? make, ITrackItemBase? trackItem, ActorUser? user, bool isSuccess) where T : HudActionBanner
    {
        IHUDRaceActionBase? free = null;
        foreach (var banner in pool)
        {
            if (banner.IsActive)
            {
                if (!banner.IsHiding) banner.Hide();
            }
            else free ??= banner;
        }

        if (free is null)
        {
            free = HUDRaceActionMessage.Another(template, make);
            pool.Add(free);
        }

        free.Show(trackItem, user, isSuccess);
    }

    /// <summary>Plays every banner on screen out.</summary>
    public void Hide()
    {
        foreach (var banner in _attackList) banner.Hide();
        foreach (var banner in _teamItemList) banner.Hide();
    }
}
