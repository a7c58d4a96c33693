using System.Numerics;
using Engine;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Desktop;

/// <summary>
/// The reward stages of the popup gallery: a reward of a package (coins, gems, a decal and a refunded duplicate car)
/// revealed item by item, the same reward skipped to its summary, and currency volleys flying into a currency bar
/// (one every two seconds while the stage shows), and a premium league tier popup (the tier's name, bar, markers and
/// weekly reward items).
/// </summary>
public static class UiGalleryRewards
{
    public const string GainItem = "gainitem";
    public const string GainSummary = "gainsummary";
    public const string GainCurrency = "gaincurrency";
    public const string LeagueTier = "leaguetier";

    // The currency stage built in this runtime: a new runtime has none yet.
    private sealed class State
    {
        public RectTransform? CurrencyStage;
    }

    private static State S => RuntimeServices.Of<State>();

    public static bool Handles(string stage) => stage is GainItem or GainSummary or GainCurrency or LeagueTier;

    /// <summary>Builds the currency stage's bar (hidden until its stage opens).</summary>
    public static void Build(Transform parent)
    {
        var stage = UiFactory.CreateStretched("Rewards", parent);
        S.CurrencyStage = stage;
        var bar = UICurrencyTemplates.CreateCurrencyBar("Currency", stage.Transform);
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-16f, -70f);
        stage.SceneObject.AddComponent<Volleys>().Bar = bar;
        stage.SceneObject.SetActive(false);
    }

    public static void Close() => S.CurrencyStage?.SceneObject.SetActive(false);

    public static void Open(string stage)
    {
        switch (stage)
        {
            case GainItem:
                UIPopupGainItem.ShowReward(Reward());
                break;
            case GainSummary:
                var param = new UIPopupGainItem.UIPopupGainItemParam();
                param.SetRewardCollection(Reward());
                UIPopupManager.Show<UIPopupGainItem>(param, popup => popup?.OnClickSkip());
                break;
            case GainCurrency:
                S.CurrencyStage?.SceneObject.SetActive(true);
                break;
            case LeagueTier:
                UIPopupLeagueSub_Rookie.OpenAt(LeagueType.PlatinumⅤ);
                break;
        }
    }

    private static RewardCollection Reward() => new()
    {
        Items =
        [
            new BoxItem
            {
                ItemID = 6001, Amount = 1,
                Items = [new BoxItem { ItemID = 1, Amount = 1500 }, new BoxItem { ItemID = 2, Amount = 40 }, new BoxItem { ItemID = 2001, Amount = 1 }, new BoxItem { ItemID = 1002, Amount = 1, IsRefund = true }],
            },
            new BoxItem { ItemID = 2901, Amount = 5 },
        ],
    };

    private sealed class Volleys : Component
    {
        private float _clock = 2f;

        public UICurrency? Bar { get; set; }

        public override void OnFrame()
        {
            _clock += Time.DeltaTime;
            if (_clock < 2f) return;
            _clock = 0f;
            var param = new UIPopupGainCurrency.UIPopupGainCurrencyParam { UICurrency = Bar, ReceiveOriginPoint = Transform.Position };
            param.AddCurrency(MoneyType.SC, 200);
            param.AddCurrency(MoneyType.HC, 60);
            if (UIPopupManager.GetOpenPopup<UIPopupGainCurrency>() is { } open) open.PlayGainCurrency(param);
            else UIPopupManager.Show<UIPopupGainCurrency>(param);
        }
    }
}
