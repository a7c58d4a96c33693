using Engine;
using Game.Lobby.World;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The item object in the player's driver's hand: only a usable (<c>Enable</c>) slot-0 item is put there, after a
/// 0.1 s delay in which a newer item wins; the object shows between the driver animation's hand-enter and hand-exit
/// events. Only the local player's hand subscribes; other racers' hands stay empty. A lobby world item's object comes
/// from the world item manager and goes back to its pool. Main thread.
/// </summary>
public sealed class TrackItemHandController
{
    public const int ItemHand_Enter = 10;
    public const int ItemHand_Exit = 11;
    public const int UseItem_Enter = 0;
    public const int UseItem_Exit = 1;

    /// <summary>The delay, in game seconds, before a delivered hand object is taken.</summary>
    public const float HandDelay = 0.1f;

    private readonly IActorItemHandProvider _owner;
    private ITrackItemBase? _currTrackItem;
    private string? _currTrackItemName;
    private SceneObject? _currTrackItemObj;
    private bool _currFromWorld;

    public TrackItemHandController(IActorItemHandProvider provider)
    {
        _owner = provider;
        if (!provider.GetActorVehicle().IsMe) return;
        provider.RegistInventoryCallback(AddTrackItem, UpdateHand);
        provider.SetDriverAnimationEventCallback(ItemHand_Enter, EnterHolding);
        provider.SetDriverAnimationEventCallback(ItemHand_Exit, ExitHolding);
        provider.SetDriverAnimationEventCallback(UseItem_Enter, EnterThrowing);
        provider.SetDriverAnimationEventCallback(UseItem_Exit, ExitThrowing);
    }

    public IActorItemHandProvider Provider => _owner;

    public ITrackItemBase? CurrTrackItem => _currTrackItem;

    public SceneObject? HandObject => _currTrackItemObj;

    public void AddTrackItem(int itemId) => UpdateHand();

    public void UpdateHand()
    {
        var current = _owner.GetCurrentTrackItem() as ITrackItemBase;
        if (!ReferenceEquals(current, _currTrackItem)) LoadTrackItemObject(current);
    }

    public void LoadTrackItemObject(ITrackItemBase? item)
    {
        if (_currTrackItemObj is not null) ReturnObject(_currTrackItemName, _currTrackItemObj, _currFromWorld);
        _currTrackItemName = null;
        _currTrackItemObj = null;
        _currTrackItem = item is { InventoryState: TrackItemInventoryState.Enable } ? item : null;
        if (_currTrackItem is WorldItem { DataContainer.HoldingData.HasHoldingData: true } worldItem && _owner.GetActorVehicle() is ActorWorld car)
        {
            var lastItem = worldItem;
            WorldItemManager.Instance.ExecuteWorldItemHoldingEffect(car, worldItem, (name, obj) => ExecuteCallback(name ?? string.Empty, obj, lastItem, fromWorld: true).Forget());
            return;
        }
        if (_currTrackItem is { DataContainer.HoldingData.HasHoldingData: true } held && TrackItemManager.GetInstance is { } manager)
        {
            var lastItem = held;
            manager.ExecuteTrackItemHoldingEffect(_owner.GetActorVehicle(), held, (name, obj) => ExecuteCallback(name, obj, lastItem).Forget());
            return;
        }

        _owner.SetItemOnHand(false);
    }

    public async Task ExecuteCallback(string name, SceneObject? obj, ITrackItemBase lastItem, bool fromWorld = false)
    {
        _owner.SetItemOnHand(false);
        await Tasks.Delay(HandDelay);
        if (ReferenceEquals(_currTrackItem, lastItem))
        {
            _currTrackItemName = obj is null ? null : name;
            _currTrackItemObj = obj;
            _currFromWorld = fromWorld;
            obj?.SetActive(false);
            _owner.SetItemOnHand(obj is not null);
            return;
        }

        if (obj is not null) ReturnObject(name, obj, fromWorld);
    }

    private static void ReturnObject(string? name, SceneObject obj, bool fromWorld)
    {
        if (fromWorld)
        {
            WorldItemManager.Instance.AddObject(string.IsNullOrEmpty(name) ? obj.Name : name, obj);
        }
        else if (TrackItemManager.GetInstance is { } manager) manager.AddTrackItemHoldingEffectPool(name ?? obj.Name, obj);
        else if (EngineObject.Exists(obj)) EngineObject.Destroy(obj);
    }

    public void EnterHolding() => _currTrackItemObj?.SetActive(true);

    public void ExitHolding() => _currTrackItemObj?.SetActive(false);

    public void EnterThrowing() { }

    public void ExitThrowing() { }
}
