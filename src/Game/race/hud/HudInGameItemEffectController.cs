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
public sealed partial class HudInGameItemEffectController : HudFxControllerBase<HudInGameItemEffectController.HUDFxItemElement>
{
    public CricketBatHUDFxItem CricketBatRoot { get; set; } = new();
    public PortalHUDFxItem PortalRoot { get; set; } = new();
    public ChickenCoopHUDFxItem ChickenCoopRoot { get; set; } = new();
    public IceCubeHUDFxItem IceCubeRoot { get; set; } = new();
    public OilDrumHUDFxItem OilDrumRoot { get; set; } = new();

    /// <summary>In the order cricket bat, portal, chicken coop, ice cube, oil drum; each ends by stopping its type.</summary>
    protected override void BuildElements()
    {
        HUDFxItemElement[] order = [CricketBatRoot, PortalRoot, ChickenCoopRoot, IceCubeRoot, OilDrumRoot];
        foreach (var element in order)
        {
            var type = element.TrackItemType;
            Add(element, () => StopElements(type));
        }
    }

    public override void reciveVehicleEvent(object? notification)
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
        var elements = Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].TrackItemType == type) return elements[i];
        return null;
    }

    /// <summary>The item's row of the track item table, or none.</summary>
    private static TrackItemDataTable? RowOf(ITrackItemBase item)
    {
        int sn = item switch { TrackItem t => t.TableSN, TrackItemTrap trap => trap.TableSN, _ => 0 };
        return sn == 0 ? null : DataTableManager.Instance.GetDataTable(nameof(TrackItemDataTable), sn) as TrackItemDataTable;
    }
}
