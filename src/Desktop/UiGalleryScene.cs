using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;
using Sample;

namespace Desktop;

/// <summary>
/// A gallery of the popup framework over a plain backdrop: each stage opens its popups as a player would meet them
/// (a message over the backdrop, a toast burst, a money confirmation with one line too dear, a fade, a yes/no
/// question, a text entry, the screenshot overlay). The "tour" stage walks every stage, three seconds each; the keys
/// 1 to 9, 0, C and T open a stage at any time, Escape is the back button. Texts come from the sample table set.
/// </summary>
public static class UiGalleryScene
{
    public const string Switch = "--ui-gallery";

    /// <summary>The stages by name, in tour order.</summary>
    public static readonly string[] Stages = ["message", "toast", "money", "fade", "yesno", "input", "screenshot", "profile", "widgets", "lists", "currency", "chat", UiGallerySettings.Settings, UiGallerySettings.HudEdit,
        UiGalleryChatPopup.Lobby, UiGalleryChatPopup.Friends, UiGalleryChatPopup.Party,
        UiGalleryRewards.GainItem, UiGalleryRewards.GainSummary, UiGalleryRewards.GainCurrency, UiGalleryRewards.LeagueTier];

    /// <summary>The background colour (window checks tell it apart from a popup body).</summary>
    public static readonly Color Ground = new(0.32f, 0.42f, 0.36f);

    public static bool IsKnown(string stage) => stage == "tour" || Array.IndexOf(Stages, stage) >= 0;

    public static void Build(string stage)
    {
        UserData.Instance.Currency.SetCurrency(1200, 30, 0);
        UIPopupManager.Initialize();
        var canvas = UiFactory.CreateCanvas("Gallery", -10);
        var ground = UiFactory.CreateImage("Ground", canvas.Transform, Ground);
        ground.RaycastTarget = false;
        ground.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var help = UiFactory.CreateLabel("Help", canvas.Transform,
            "1 message  2 toasts  3 money  4 fade  5 yes/no  6 text entry  7 screenshot  8 profile  9 widgets  0 lists  C currency  T chat  - settings  = HUD layout  F1-F3 chats  Esc back", 16f, TextAnchor.MiddleLeft, new Vector2(1250f, 30f));
        help.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(16f, 14f), new Vector2(1250f, 30f));
        var s = S;
        s.Widgets = UiGalleryWidgets.Build(canvas.Transform);
        s.Widgets.SceneObject.SetActive(false);
        s.Lists = UiGalleryLists.Build(canvas.Transform);
        s.Lists.SceneObject.SetActive(false);
        s.Shop = UiGalleryShop.Build(canvas.Transform);
        s.Shop.SceneObject.SetActive(false);
        s.Chat = UiGalleryChat.Build(canvas.Transform);
        s.Chat.SceneObject.SetActive(false);
        UiGalleryRewards.Build(canvas.Transform);
        var driver = canvas.SceneObject.AddComponent<GalleryDriver>();
        driver.Stage = stage;
    }

    // The stages built in this runtime: a new runtime has none yet.
    private sealed class State
    {
        public RectTransform? Widgets;
        public RectTransform? Lists;
        public RectTransform? Shop;
        public RectTransform? Chat;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Opens one stage's popups, closing what the last stage left.</summary>
    public static void Open(string stage)
    {
        var s = S;
        if (s.Widgets is not null) s.Widgets.SceneObject.SetActive(stage == "widgets");
        if (s.Lists is not null) s.Lists.SceneObject.SetActive(stage == "lists");
        if (s.Shop is not null) s.Shop.SceneObject.SetActive(stage == "currency");
        if (s.Chat is not null) s.Chat.SceneObject.SetActive(stage == "chat");
        UiGalleryRewards.Close();
        UIPopupManager.HideAll();
        UIPopupWrapper.ClearToastPopup();
        switch (stage)
        {
            case "message":
                UIPopupWrapper.ShowMessagePopup(Localization.Text("NotEnough_Money"), () => { }, null, "Garage");
                break;
            case "toast":
                UIPopupWrapper.ShowToastPopup(Localization.Text("BadLatencyWarning"), ToastMessagePopupType.Default, 1f);
                UIPopupWrapper.ShowToastPopup(Localization.Text("ToastMsg_Coin_Max_1"), ToastMessagePopupType.Notice, 1f, false);
                UIPopupWrapper.ShowToastPopup(Localization.Text("ToastMsg_Gold_Max_1"), ToastMessagePopupType.Default, 1f, false);
                break;
            case "money":
                UIPopupWrapper.ShowMoneyMessagePopup("Upgrade", "Upgrade the engine?", () => { }, () => { },
                    [new MoneyCost(MoneyType.SC, 1000), new MoneyCost(MoneyType.HC, 1500)]);
                break;
            case "fade":
                UIPopupSimpleFade.FadeOut(2f).Forget();
                break;
            case "yesno":
                UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text("Exit_Popup_Message"));
                break;
            case "input":
                new UIPopupFriendMessageParam { PopupType = UIPopupInputMessage.InputPopupType.RequestFriend, AcceptCallback = name => UIPopupWrapper.ShowToastPopup(name, ToastMessagePopupType.Notice) }
                    .Show<UIPopupInputMessage>();
                break;
            case "screenshot":
                UIPopupManager.Show<UIPopupScreenShot>();
                break;
            case "profile":
                UIPopupWrapper.ShowUserInfoPopup(new Game.Protocol.Packet.ResponseUserProfile
                {
                    UserProfile = new Game.Protocol.Data.UserProfile { AccountSN = 1001, Nickname = "Tester" },
                });
                break;
            case var reward when UiGalleryRewards.Handles(reward):
                UiGalleryRewards.Open(stage);
                break;
            case var chat when UiGalleryChatPopup.Handles(chat):
                UiGalleryChatPopup.Open(stage);
                break;
            default:
                UiGallerySettings.Open(stage);
                break;
        }
    }

    /// <summary>Runs the stages and the keys; the back button runs from here as the login and lobby scenes run it.</summary>
    private sealed class GalleryDriver : Component
    {
        private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0, Key.C, Key.T, Key.Minus, Key.Equals, Key.F1, Key.F2, Key.F3];
        private readonly BackButtonHandler _back = new();
        private float _clock;
        private int _tourIndex = -1;

        public string Stage { get; set; } = "tour";

        public override void OnStart()
        {
            if (Stage != "tour") Open(Stage);
        }

        public override void OnFrame()
        {
            // Keys typed into a text field are its own.
            bool typing = UiSystem.Current.Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };
            for (int i = 0; i < Keys.Length && !typing; i++)
                if (Input.GetKeyDown(Keys[i])) Open(Stages[i]);
            if (Input.GetKeyUp(Key.Escape)) _back.ExecuteBack();
            if (Stage != "tour") return;
            _clock += Time.DeltaTime;
            int index = (int)(_clock / 3f) % Stages.Length;
            if (index == _tourIndex) return;
            _tourIndex = index;
            Open(Stages[index]);
        }
    }
}
