/*
 * Fills one rank row from the ranker in its parameter and raises a toast on the way out, with OK
 * closing through EscapeClose so that it gets the toast too.
 */
using Engine;
using Game.App;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>Yesterday's daily race result: the player's row; closing it says the reward went out. Main thread.</summary>
public sealed class UIPopupLeagueDailyRaceEnd : UIPopupBase
{
    public sealed class PopupParam : UIPopupParameterBase
    {
        public Ranker? ranker;
    }

    public Button? _btnOK;
    public string _successToastMsgKey = "League_DailyRace_RewardToast";
    public UILeagueDailyRankSlotItem? _slot;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _btnOK?.OnClick.AddListener(() => EscapeClose());
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // Without a PopupParam the row is given a null ranker. The null second argument means no
        // click receiver.
        _slot?.SetData(ParamAs<PopupParam>(parameter)?.ranker, null, true);
    }

    public override bool EscapeClose()
    {
        // Raised before the base close and whatever that close returns.
        UIPopupWrapper.ShowToastPopup(Localization.Text(_successToastMsgKey), ToastMessagePopupType.Notice, 0f, true);
        return base.EscapeClose();
    }
}
