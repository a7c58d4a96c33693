using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The league rules: a static text with an OK button. Main thread.</summary>
public sealed class UIPopupLeagueInfo : UIPopupBase
{
    public Button? _btnOk;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _btnOk?.OnClick.AddListener(() => EscapeClose());
    }
}
