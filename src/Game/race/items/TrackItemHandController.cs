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
        HandWait.Reserve();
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
            HoldWorldItem(car, worldItem);
            return;
        }
        if (_currTrackItem is { DataContainer.HoldingData.HasHoldingData: true } held && TrackItemManager.GetInstance is { } manager)
        {
            manager.ExecuteTrackItemHoldingEffect(_owner.GetActorVehicle(), held, HandWait.Rent(this, held).Delivered);
            return;
        }

        _owner.SetItemOnHand(false);
    }

    // Apart: the delivery's closure is made where its item is declared, so in the caller every race pick-up made it too.
    private void HoldWorldItem(ActorWorld car, WorldItem worldItem) =>
        WorldItemManager.Instance.ExecuteWorldItemHoldingEffect(car, worldItem, (name, obj) => ExecuteCallback(name ?? string.Empty, obj, worldItem, fromWorld: true).Forget());

    public async Task ExecuteCallback(string name, SceneObject? obj, ITrackItemBase lastItem, bool fromWorld = false)
    {
        _owner.SetItemOnHand(false);
        await Tasks.Delay(HandDelay);
        Take(name, obj, lastItem, fromWorld);
    }

    /// <summary>
    /// <see cref="ExecuteCallback"/> for a race item without a task: the delivered object waits <see cref="HandDelay"/>
    /// on a frame timer, then is taken as the callback takes it. Pooled with its delivery callback.
    /// </summary>
    private sealed class HandWait
    {
        private static readonly Stack<HandWait> Free = new(4);
        private TrackItemHandController? _hand;
        private ITrackItemBase? _item;
        private string _name = string.Empty;
        private SceneObject? _obj;

        private HandWait() => Delivered = Deliver;

        /// <summary>The holding effect's answer: the object (none when there is none) and its pool name.</summary>
        public Action<string, SceneObject?> Delivered { get; }

        public static HandWait Rent(TrackItemHandController hand, ITrackItemBase item)
        {
            var wait = Free.Count > 0 ? Free.Pop() : new HandWait();
            (wait._hand, wait._item) = (hand, item);
            return wait;
        }

        /// <summary>Makes the waits of two deliveries at once (the controller's first holding made them mid-race).</summary>
        public static void Reserve()
        {
            while (Free.Count < 2) Free.Push(new HandWait());
        }

        private void Deliver(string name, SceneObject? obj)
        {
            (_name, _obj) = (name, obj);
            _hand!._owner.SetItemOnHand(false);
            Tasks.After(HandDelay, Run, this);
        }

        private static readonly Action<object?> Run = static state =>
        {
            var wait = (HandWait)state!;
            var (hand, item, name, obj) = (wait._hand!, wait._item!, wait._name, wait._obj);
            (wait._hand, wait._item, wait._name, wait._obj) = (null, null, string.Empty, null);
            Free.Push(wait);
            hand.Take(name, obj, item, fromWorld: false);
        };
    }

    /// <summary>After the delay: the object goes in the hand when its item is still the current one, else back to its pool.</summary>
    private void Take(string name, SceneObject? obj, ITrackItemBase lastItem, bool fromWorld)
    {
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
