using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.World;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The race invitation shown when the world coins between two races are used up: a message and a start button that
/// asks for an item race of the player's last match type and closes. Counts its showings. Main thread.
/// </summary>
public sealed class UIPopupInduceRace : UIPopupBase
{
    public const string MessageKey = "World_Coin_InduceRace";

    internal Button? _btnStartRace;
    internal string _messageKey = MessageKey;
    internal Label? _textMsg;

    private sealed class State
    {
        public int ShownCount;
    }

    public static int ShownCount => RuntimeServices.Of<State>().ShownCount;

    public string MessageText => _textMsg?.Text ?? string.Empty;

    public static void Show()
    {
        RuntimeServices.Of<State>().ShownCount++;
        UIPopupManager.Show<UIPopupInduceRace>();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _btnStartRace?.OnClick.AddListener(OnClickStart);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (_textMsg is { } label && EngineObject.Exists(label)) label.Text = Localization.Text(_messageKey);
    }

    public void OnClickStart()
    {
        LobbyWorldUtility.RequestPlayGame(BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
        EscapeClose();
    }
}
