using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The daily race rules: a static text with an OK button. Main thread.</summary>
public sealed class UIPopupDailyRaceInfo : UIPopupBase
{
    public Button? _btnOk;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _btnOk?.OnClick.AddListener(() => EscapeClose());
    }
}
