using Engine;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// The attack-result banner: the success or the failure message with the item's icon and the other user's nickname,
/// on screen for its duration, then its disappear clip. Main thread only.
/// </summary>
public sealed class HUDRaceActionAttack : HudActionBanner
{
    public const string APPEAR_SUFFIX = HudActionMessage.APPEAR_SUFFIX;
    public const string DISAPPEAR_SUFFIX = HudActionMessage.DISAPPEAR_SUFFIX;

    /// <summary>One of the two messages of the banner.</summary>
    public sealed class ActionMessage : HudActionMessage;

    private ActionMessage? _curMessage;

    public ActionMessage Success { get; set; } = new();
    public ActionMessage Failure { get; set; } = new();

    /// <summary>The message on screen (none before the first show).</summary>
    public ActionMessage? CurrentMessage => _curMessage;

    protected override HudActionMessage? ShownMessage => _curMessage;

    public override void Initialize()
    {
        Success.Initialize(withIdle: false);
        Failure.Initialize(withIdle: false);
        MarkInactive();
        SceneObject.SetActive(false);
    }

    public override void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess)
    {
        BeginShow();
        Success.Root?.SetActive(isSuccess);
        Failure.Root?.SetActive(!isSuccess);
        _curMessage = isSuccess ? Success : Failure;
        _curMessage.Show(trackItem, user);
    }

    protected override void CopyMessages(HudActionBanner copy, CloneMap map)
    {
        if (copy is not HUDRaceActionAttack a) return;
        Success.CopyInto(a.Success, map);
        Failure.CopyInto(a.Failure, map);
    }
}
