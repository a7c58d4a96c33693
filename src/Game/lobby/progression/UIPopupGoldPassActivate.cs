using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// Buys the season's gold pass: its picture, the bonus tickets ("+ {0}") and the price in the season's cost money.
/// Activate is enabled only while the player can pay; a press sends the activation once (the button deaf until the
/// answer); success shows the activated toast and closes the popup. Main thread only.
/// </summary>
public sealed class UIPopupGoldPassActivate : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    public const string TEXTURE_FOLDER = "UI_Texture/RacePass/";
    public const string BONUS_FORMAT = "+ {0}";

    // Set up with the view.
    public RawImage? _activeImage;
    public Label? _bonusTicketCount;
    public Image?[] _activeCostIcon = [];
    public Label?[] _activeCost = [];
    public Button? _btnActivate;
    public UIObjectActivation? _btnActivateActivation;
    public string _activatedMsgKey = "RacePass_GoldPass_Activated";

    public bool IsActivateEnabled => _btnActivateActivation?.IsEnabled ?? false;

    public override void OnCreate()
    {
        base.OnCreate();
        _btnActivate?.OnClick.AddListener(OnClickActivate);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var pass = UserData.Instance.RacePass.DataTable;
        if (pass is not null)
        {
            if (_activeImage is { } image)
            {
                if (UIRacePassTemplates.IsContentName(pass.RacepassActiveImg))
                    ResourceManager.LoadTexture(TEXTURE_FOLDER, pass.RacepassActiveImg, texture =>
                    {
                        if (texture is not null && EngineObject.Exists(image)) image.Texture = texture;
                    });
                else Log.Error($"[RacePass] the gold pass picture name \"{pass.RacepassActiveImg}\" is not a plain content name");
            }
            if (_bonusTicketCount is not null) _bonusTicketCount.Text = string.Format(CultureInfo.InvariantCulture, BONUS_FORMAT, pass.GoldpassTicketReward);
            foreach (var icon in _activeCostIcon) icon?.SceneObject.SetActive(false);
            UIUtility.LoadCurrencyMiniIcon(pass.GoldpassCostType, sprite =>
            {
                foreach (var icon in _activeCostIcon)
                {
                    if (icon is null || !EngineObject.Exists(icon) || sprite is null) continue;
                    icon.Sprite = sprite;
                    icon.SceneObject.SetActive(true);
                }
            });
            var cost = pass.GoldpassCostValue.ToString(CultureInfo.InvariantCulture);
            foreach (var text in _activeCost)
                if (text is not null) text.Text = cost;
        }
        UISound.Play(UIType.RacePassStart);
        if (_btnActivate is not null) _btnActivate.Interactable = true;
        CheckEnableActiveButton();
    }

    public void CheckEnableActiveButton()
    {
        var pass = UserData.Instance.RacePass.DataTable;
        _btnActivateActivation?.OnEnabledObject(pass is not null && UserData.Instance.Currency.IsEnoughMoney(pass.GoldpassCostType, pass.GoldpassCostValue));
    }

    public void OnClickActivate()
    {
        if (_btnActivateActivation is { IsEnabled: false }) return;
        if (_btnActivate is { Interactable: false }) return;
        var racePass = UserData.Instance.RacePass;
        if (racePass.DataTable is not { } pass) return;
        if (!UserData.Instance.Currency.IsEnoughMoney(pass.GoldpassCostType, pass.GoldpassCostValue))
        {
            UIPopupWrapper.ShowNotEnoughMoney(pass.GoldpassCostType);
            return;
        }
        if (_btnActivate is not null) _btnActivate.Interactable = false;
        racePass.RequestGoldpassActivate(ok =>
        {
            if (!EngineObject.Exists(this)) return;
            if (!ok)
            {
                if (_btnActivate is not null) _btnActivate.Interactable = true;
                return;
            }
            UIPopupWrapper.ShowToastPopup(Localization.Text(_activatedMsgKey), ToastMessagePopupType.Notice, 0f, true);
            EscapeClose();
        });
    }
}
