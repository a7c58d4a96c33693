using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The time-attack event notice with a countdown to the end of the running time-attack period and, for a player of
/// the league limit or above, a button to the time-attack page. Main thread.
/// </summary>
public sealed class UIPopupEventTimeAttack : UIPopupEventHotTime
{
    internal Button? _timeAttackBtn;
    private bool _bound;

    protected override HotTimeEventType EventType => HotTimeEventType.TimeAttack;

    public bool IsTimeAttackButtonShown => _timeAttackBtn is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (_timeAttackBtn is not { } button || !EngineObject.Exists(button)) return;
        var limit = (int)ConstantManager.Instance.GetConstant(ConstantType.TimeAttackLeagueLimit);
        bool open = (int)UserData.Instance.League.CurrentLeague >= limit;
        button.SceneObject.SetActive(open);
        // OK stands beside the page button, or alone in the middle.
        if (OkBtn?.SceneObject.GetComponent<RectTransform>() is { } ok && button.SceneObject.GetComponent<RectTransform>() is { } go)
            ok.AnchoredPosition = new System.Numerics.Vector2(open ? -go.AnchoredPosition.X : 0f, ok.AnchoredPosition.Y);
        if (_bound) return;
        _bound = true;
        button.OnClick.AddListener(OnClickTimeAttack);
    }

    public void OnClickTimeAttack()
    {
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.TimeAttack);
        UIPopupManager.Hide(this);
    }
}
