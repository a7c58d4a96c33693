/*
 * Shows a move between two tiers, with the title and the closing toast chosen by PopupType. Show
 * copies the parameter into fields, then fills the title, both icons and the optional reward.
 * OnFrame counts the show time and closes through EscapeClose, the same method that raises the
 * weekly toast.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The tier-up popup after a race (closes itself after its show time) and the weekly result popup of the league page
/// (stays until closed, then a toast says the weekly reward went to the mailbox). Main thread.
/// </summary>
public sealed class UIPopupLeaguePromotion : UIPopupBase
{
    public enum PopupType { Promotion = 0, WeeklyEnd = 1 }

    public sealed class PromotionParam : UIPopupParameterBase
    {
        public LeagueType destLeagueType;
        public LeagueType sourceLeagueType;
        public PopupType popupType;
        public LeaguePointRewardDataTable? levelUpRewardDataTable;
        /// <summary>
        /// Seconds until the popup closes itself. A negative value turns that off, and 0 closes it
        /// on the first frame in which time advances.
        /// </summary>
        public float showTime = -1f;
    }

    public Image? _prevIcon, _currIcon;
    public Label? _textTitle;
    public RewardItemIconBasic? _rewardIcon;
    public string _promotionKey = "League_Promotion_Title", _weeklyRewardKey = "League_WeeklyEnd_Title", _weeklyRewardToastKey = "League_WeeklyEnd_Toast";

    /// <summary>
    /// The running copy, which OnFrame sets back to -1 when it fires; the ShowTime property keeps
    /// the value that was given.
    /// </summary>
    private float _showTime = -1f;
    private float _elapasedTime;
    private PopupType _popupType;

    public PopupType Type => _popupType;

    /// <summary>The tiers reached and left, and the automatic close time as given (−1: none).</summary>
    public LeagueType DestLeague { get; private set; }

    public LeagueType SourceLeague { get; private set; }

    public float ShowTime { get; private set; } = -1f;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // A missing or different parameter falls back to the defaults: the promotion title, no
        // reward and no automatic close.
        var param = ParamAs<PromotionParam>(parameter) ?? new PromotionParam();
        _popupType = param.popupType;
        _showTime = param.showTime;
        ShowTime = param.showTime;
        DestLeague = param.destLeagueType;
        SourceLeague = param.sourceLeagueType;
        _elapasedTime = 0f;
        if (_textTitle is not null) _textTitle.Text = Localization.Text(_popupType == PopupType.WeeklyEnd ? _weeklyRewardKey : _promotionKey);
        Icon(_currIcon, param.destLeagueType);
        Icon(_prevIcon, param.sourceLeagueType);
        if (_rewardIcon is not null)
        {
            var reward = param.levelUpRewardDataTable;
            // The icon object is switched both ways, so a reward from an earlier showing does not
            // stay visible.
            _rewardIcon.SceneObject.SetActive(reward is not null);
            if (reward is not null)
            {
                _rewardIcon.SetItem(reward.Reward, reward.RewardCount);
                _rewardIcon.SetNewItem(false);
            }
        }
        UISound.Play(UIType.LeagueUp);
    }

    private static void Icon(Image? image, LeagueType type)
    {
        if (image is null) return;
        // The sprite may arrive after the image is destroyed, hence the check inside the callback.
        // A null sprite leaves the present picture in place.
        UIUtility.LoadLeagueIcon(type, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
        });
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_showTime < 0f) return;
        _elapasedTime += Time.DeltaTime;
        // With a show time of 3 and frames of 0.5, the popup stays at exactly 3.0 and closes at
        // 3.5.
        if (_elapasedTime <= _showTime) return;
        // Switched off before closing, so the frames that follow do not call EscapeClose again.
        _showTime = -1f;
        EscapeClose();
    }

    public override bool EscapeClose()
    {
        if (_popupType == PopupType.WeeklyEnd) UIPopupWrapper.ShowToastPopup(Localization.Text(_weeklyRewardToastKey), ToastMessagePopupType.Notice, 0f, true);
        return base.EscapeClose();
    }
}
