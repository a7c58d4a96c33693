using Engine;
using Game.Race.Presentation;
using static Game.Race.Presentation.AnimatorEvent;
using static Game.Race.Presentation.AnimatorEventSMB;

namespace Sample;

/// <summary>
/// The state behaviours the driver controller's states name ("behaviours" in "DriverAnimator.json") and the numbered
/// events of the figure's <see cref="AnimatorEvent"/> they fire: the hand layer's hold state raises the held item's
/// enter and exit (the item shows in the hand in between), the item-use state the use's enter and exit, and the
/// item-success state cheers with the figure's voice.
/// </summary>
public static class DriverFigureEvents
{
    public const string ItemHandBehaviour = "ItemHand";
    public const string UseItemBehaviour = "UseItem";
    public const string CheerBehaviour = "ItemCheer";

    public const int UseItemEnterEvent = 1, UseItemExitEvent = 2, ItemHandEnterEvent = 10, ItemHandExitEvent = 11, CheerEvent = 20;

    /// <summary>The behaviour makers by the names the controller file uses (each animator makes its own instances).</summary>
    public static IReadOnlyDictionary<string, Func<StateMachineBehaviour>> Behaviours { get; } = new Dictionary<string, Func<StateMachineBehaviour>>(StringComparer.Ordinal)
    {
        [ItemHandBehaviour] = () => EnterAndExit(ItemHandEnterEvent, ItemHandExitEvent),
        [UseItemBehaviour] = () => EnterAndExit(UseItemEnterEvent, UseItemExitEvent),
        [CheerBehaviour] = () => new AnimatorEventSMB { events = [Fire(ElementType.OnStateEnterTransitionStart, CheerEvent)] },
    };

    /// <summary>The figure's numbered events: the typed callbacks game code registers, and the cheer.</summary>
    public static EventElement[] Events() =>
    [
        Callback(UseItemEnterEvent, EventType.UseItem_Enter),
        Callback(UseItemExitEvent, EventType.UseItem_Exit),
        Callback(ItemHandEnterEvent, EventType.ItemHand_Enter),
        Callback(ItemHandExitEvent, EventType.ItemHand_Exit),
        new() { name = "Cheer", id = CheerEvent, action = [new Call(Operation.PlaySound, Text: DriverFigure.VoiceCheer)] },
    ];

    private static AnimatorEventSMB EnterAndExit(int enter, int exit) => new()
    {
        events = [Fire(ElementType.OnStateEnterTransitionStart, enter), Fire(ElementType.OnStateExitTransitionStart, exit)],
    };

    private static SMBElement Fire(ElementType moment, int eventId) => new()
    {
        type = moment,
        actions = [new ActionDetail(ActionType.Event, callbackId: eventId)],
    };

    private static EventElement Callback(int id, EventType type) =>
        new() { name = type.ToString(), id = id, action = [new Call(Operation.InvokeCallback, (int)type)] };
}
