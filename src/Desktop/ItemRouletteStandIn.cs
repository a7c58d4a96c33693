using Engine;
using Game.Race.Items;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Stands in for the items HUD's pick-up roulette in the test race: a second after the player received an item, its
/// pick-up action ends (the item becomes usable in the first slot). Main thread, one check per frame, no allocation.
/// </summary>
public sealed class ItemRouletteStandIn : Component
{
    public const float RouletteSeconds = 1f;

    private int _itemId;
    private float _since;

    public override void OnFrame()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        var slots = me.ItemInventory.InventoryItems;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { InventoryState: TrackItemInventoryState.AcquisitionAction } item) continue;
            if (item.Id != _itemId)
            {
                _itemId = item.Id;
                _since = Time.TimeSinceStart;
            }
            else if (Time.TimeSinceStart - _since >= RouletteSeconds) me.ItemInventory.FinishTrackItemAcquisitionAction(item.Id);
            return;
        }
    }
}
