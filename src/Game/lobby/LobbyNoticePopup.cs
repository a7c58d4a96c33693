using Engine;
using Game.UI;

namespace Game.Lobby;

/// <summary>
/// A lobby notice popup: a title, a message and an OK button that closes it. Stand-in for the lobby's own notice
/// popups until the lobby shell builds them; each kind fills its texts from the client state when shown. Main thread.
/// </summary>
public abstract class LobbyNoticePopup : UIPopupBase
{
    public Label? TitleLabel { get; set; }

    public Label? MessageLabel { get; set; }

    public Button? OkBtn { get; set; }

    /// <summary>The title shown when the popup opens.</summary>
    public abstract string Title { get; }

    /// <summary>The message shown when the popup opens (read then, from the client state).</summary>
    public abstract string Message();

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        OkBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (TitleLabel is not null) TitleLabel.Text = Title;
        if (MessageLabel is not null) MessageLabel.Text = Message();
    }
}
