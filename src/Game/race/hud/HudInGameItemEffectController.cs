using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The full-screen HUD effects of items felt on the player's own screen: a cricket bat, ice cube, chicken coop or
/// oil drum that hits the local player, and the local player's own portal jump. One element per item kind, played,
/// restarted and stopped from vehicle events. Not a HUD group: it listens to the race and vehicle buses itself from
/// its first frame until it is destroyed, and the HUD root never registers it. Element timers run by the frame time
/// only while the race is in game. Main thread only.
/// </summary>
public sealed partial class HudInGameItemEffectController : Component
{
    private readonly List<HUDFxItemElement> _hudFxDic = [];
    private bool _subscribed;

    public CricketBatHUDFxItem CricketBatRoot { get; set; } = new();
    public PortalHUDFxItem PortalRoot { get; set; } = new();
    public ChickenCoopHUDFxItem ChickenCoopRoot { get; set; } = new();
    public IceCubeHUDFxItem IceCubeRoot { get; set; } = new();
    public OilDrumHUDFxItem OilDrumRoot { get; set; } = new();

    /// <summary>The elements that initialised, in the order cricket bat, portal, chicken coop, ice cube, oil drum.</summary>
    public IReadOnlyList<HUDFxItemElement> Elements => _hudFxDic;

    public override void OnStart()
    {
        RaceNotify.AddObserver(this, reciveRaceEvent);
        VehicleNotify.AddObserver(this, reciveVehicleEvent);
        _subscribed = true;
        _hudFxDic.Clear();
        HUDFxItemElement[] order = [CricketBatRoot, PortalRoot, ChickenCoopRoot, IceCubeRoot, OilDrumRoot];
        foreach (var element in order)
        {
            if (!element.Initialize()) continue;
            var type = element.TrackItemType;
            element.RegisterEventCallBack(CallbackEventType.End, () => StopElements(type));
            _hudFxDic.Add(element);
        }
    }

    public override void OnDestroyed()
    {
        if (!_subscribed) return;
        _subscribed = false;
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }

    public override void OnFrame()
    {
        if (!RaceManager.IsIngame) return;
        for (int i = 0; i < _hudFxDic.Count; i++)
            if (_hudFxDic[i].IsPlaying) _hudFxDic[i].Update();
    }

    /// <summary>Race notifications change nothing here.</summary>
    public void reciveRaceEvent(object? notification) { }

    public void reciveVehicleEvent(object? notification)
    {
        if (notification is not VehicleNotify { Event: { } e } notify) return;
        switch (e.Type)
        {
            case VehicleEvent.eType.TRACK_ITEM_ATTACK:
                OnAttack(notify.Vehicle, e.GetObjectValue(0) as ITrackItemBase, e.GetObjectValue(1) as List<TrackItemResultData>);
                break;
            case VehicleEvent.eType.TRACK_ITEM_HIT_END:
                if (e.GetObjectValue(0) is ActorUser { IsMe: true } && e.GetObjectValue(1) is ITrackItemBase ended && RowOf(ended) is { } row)
                    StopElements(row.TrackItemType);
                break;
            case VehicleEvent.eType.TELEPORT:
                if (e.GetObjectValue(0) is TrackItemDataContainer.EffectType.Teleport && e.GetObjectValue(1) is TrackItemEffectData data
                    && Find(TrackItemType.Portal) is { } portal)
                {
                    portal.SetBaseDatas(data);
                    if (portal.CheckConditions(notify.Vehicle, null, null, null)) Trigger(portal);
                }
                break;
        }
    }

    private void OnAttack(ActorVehicle? attacker, ITrackItemBase? item, List<TrackItemResultData>? results)
    {
        if (item is null || RowOf(item) is not { } row || Find(row.TrackItemType) is not { } element) return;
        if (!element.CheckConditions(attacker, item, row, results)) return;
        element.SetBaseDatas(item, row);
        Trigger(element);
    }

    private static void Trigger(HUDFxItemElement element)
    {
        if (element.PlayType == HudPlayType.ForcePlay) element.Stop();
        element.Play();
    }

    /// <summary>Stops the first listed element of <paramref name="type"/>.</summary>
    public void StopElements(TrackItemType type) => Find(type)?.Stop();

    /// <summary>The first listed element of <paramref name="type"/>, or none.</summary>
    public HUDFxItemElement? Find(TrackItemType type)
    {
        for (int i = 0; i < _hudFxDic.Count; i++)
            if (_hudFxDic[i].TrackItemType == type) return _hudFxDic[i];
        return null;
    }

    /// <summary>The item's row of the track item table, or none.</summary>
    private static TrackItemDataTable? RowOf(ITrackItemBase item)
    {
        int sn = item switch { TrackItem t => t.TableSN, TrackItemTrap trap => trap.TableSN, _ => 0 };
        return sn == 0 ? null : DataTableManager.Instance.GetDataTable(nameof(TrackItemDataTable), sn) as TrackItemDataTable;
    }
}
