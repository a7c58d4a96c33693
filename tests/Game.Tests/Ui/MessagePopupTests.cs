/*
 * Opens the message, yes/no, money and text-entry popups through their parameter objects or
 * UIPopupWrapper, fetches the open instance from UIPopupManager and presses its buttons directly.
 * Handlers append a word to a list, so comparing the list shows both which handler ran and how
 * often. UIPopupManager and UserData.Instance are shared state, so tests whose result depends on a
 * balance or a stock set it before they open the popup. The last test leaves the manager aside: it
 * instantiates popup templates by name and raycasts beside them.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class MessagePopupTests : PopupTest
{
    /// <summary>
    /// Shows the message and reads the instance back from the manager, because the handlers are
    /// given to the parameter object while the buttons belong to the popup. A message that failed
    /// to open would surface as a null reference in the calling test. The count matters only to the
    /// goods layout; the other callers leave it at zero.
    /// </summary>
    private static UIPopupMessage ShowMessage(UIPopupMessage.eButtonType type, List<string> calls, long count = 0)
    {
        new UIPopupMessageParam
        {
            Message = "m", ButtonType = type, Count = count,
            OkButtonCallback = () => calls.Add("ok"), CancelButtonCallback = () => calls.Add("cancel"),
        }.Show<UIPopupMessage>();
        return UIPopupManager.GetOpenPopup<UIPopupMessage>()!;
    }

    [Theory]
    [InlineData(UIPopupMessage.eButtonType.OK, "ok")] // a one-button message runs OK however its buttons close it
    [InlineData(UIPopupMessage.eButtonType.OK_N_CANCEL, "cancel")]
    public void The_close_button_runs_the_handler_of_the_button_type(UIPopupMessage.eButtonType type, string handler)
    {
        var calls = new List<string>();
        var popup = ShowMessage(type, calls);

        popup.BtnBaseClose!.OnClick.Invoke();

        // Comparing the whole list also fails if both handlers ran, or if one ran twice.
        Assert.Equal([handler], calls);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessage>());
    }

    [Fact]
    public void Ok_closes_first_then_runs_its_handler()
    {
        // Stays null if the handler never runs, so the comparison with "closed" proves two things:
        // the handler ran, and the manager had already let go of the popup by then.
        string? seen = null;
        new UIPopupMessageParam { ButtonType = UIPopupMessage.eButtonType.OK, OkButtonCallback = () => seen = UIPopupManager.IsPopupOpen<UIPopupMessage>() ? "open" : "closed" }
            .Show<UIPopupMessage>();
        UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
        Assert.Equal("closed", seen);
    }

    [Fact]
    public void A_goods_message_shows_its_count_without_separator_and_the_money_popup_with_one()
    {
        var calls = new List<string>();
        // 1500 is above 999, so a thousands separator would be visible: the goods message must
        // give "1500", the money popup "1,500".
        var popup = ShowMessage(UIPopupMessage.eButtonType.GOODS, calls, 1500);

        // The goods layout swaps the ordinary OK and cancel buttons for the money button and the
        // top cancel button, so the tuple reads hidden, hidden, shown, shown.
        Assert.Equal((false, false, true, true), (popup.OkBtn!.SceneObject.ActiveSelf, popup.CancelBtn!.SceneObject.ActiveSelf,
            popup.MoneyBtn!.SceneObject.ActiveSelf, popup.TopCancelBtn!.SceneObject.ActiveSelf));
        Assert.Equal("1500", popup.MoneyBtn.SceneObject.GetComponentInChildren<Engine.Label>()!.Text);
        UIPopupManager.HideAll();

        // Gives a balance of 5000 against a cost of 1500, so the money line is read in its
        // affordable state.
        UserData.Instance.Currency.SetCurrency(5000, 0, 0);
        UIPopupWrapper.ShowMoneyMessagePopup("", "buy?", null, null, [new MoneyCost(MoneyType.SC, 1500)]);
        var money = UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!;
        Assert.Equal("1,500", CountText(money, 0));
        Assert.Equal(UIPopupMoneyMessage.DEFAULT_TITLE, money.TitelText!.Text);
    }

    /// <summary>
    /// Reads the first object cached under CostCount on the given cost line. The lookup's result is
    /// not checked, so the line index must be below CostLines.Count and the line must carry such a
    /// label, or the helper throws instead of failing an assertion.
    /// </summary>
    private static string CountText(UIPopupMoneyMessage popup, int line)
    {
        popup.CostLines[line].TryGetObject(UIPopupMoneyMessage.GroupKey.CostCount, 0, out var label);
        return ((Engine.Label)label!).Text;
    }

    /// <summary>
    /// Uses the same lookup as CountText, but returns the colour, which is how a cost line shows
    /// whether that single cost can be paid.
    /// </summary>
    private static Engine.Color CountColor(UIPopupMoneyMessage popup, int line)
    {
        popup.CostLines[line].TryGetObject(UIPopupMoneyMessage.GroupKey.CostCount, 0, out var label);
        return ((Engine.Label)label!).Color;
    }

    [Fact]
    public void A_cost_list_of_zero_counts_shows_the_free_mark_and_an_enabled_ok()
    {
        var calls = new List<string>();
        UIPopupWrapper.ShowMoneyMessagePopup("t", "m", () => calls.Add("ok"), null, [new MoneyCost(MoneyType.HC, 0)]);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!;

        // One cost was passed, yet no line exists: a count of zero is left out of the lines, and
        // the free mark stands in their place.
        Assert.Empty(popup.CostLines);
        Assert.True(popup.CostFreeObj!.ActiveSelf);
        Assert.True(popup.OkActivation!.IsEnabled);
        popup.OnClickOK();
        Assert.Equal(["ok"], calls);
    }

    [Fact]
    public void A_second_cost_too_dear_disables_ok_and_colours_each_count()
    {
        // The balance of 100 covers the first cost of 50, while one piece in stock falls short of
        // the three needed below. One payable and one unpayable cost show that a single shortage
        // is enough to disable OK.
        UserData.Instance.Currency.SetCurrency(100, 0, 0);
        var material = new ItemDataTable { SerialNo = 2901, ItemType = ItemType.TuningMaterial, Icon = "Mat" };
        UserData.Instance.Inventory.SetInventory(2901, 1, false);
        var calls = new List<string>();
        UIPopupWrapper.ShowMoneyMessagePopup("t", "m", () => calls.Add("ok"), () => calls.Add("cancel"),
            [new MoneyCost(MoneyType.SC, 50), new MaterialCost(material, 3)]);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!;

        Assert.Equal(2, popup.CostLines.Count);
        Assert.False(popup.CostFreeObj!.ActiveSelf);
        Assert.Equal((popup.EnoughColor, popup.NotEnoughColor), (CountColor(popup, 0), CountColor(popup, 1)));
        Assert.False(popup.OkActivation!.IsEnabled);
        // Calling the method directly does not go through the button, so OnClickOK itself has to
        // refuse: no handler runs and the popup stays open, still ready to be cancelled.
        popup.OnClickOK();
        Assert.Empty(calls);
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>());
        popup.OnClickCancel();
        Assert.Equal(["cancel"], calls);
    }

    [Fact]
    public void A_reused_money_popup_shows_only_the_lines_of_its_current_showing()
    {
        // The first showing needs more lines than the second (two, then one), otherwise a line
        // left over from it could not be noticed.
        UIPopupWrapper.ShowMoneyMessagePopup("t", "m", null, null, [new MoneyCost(MoneyType.SC, 1), new MoneyCost(MoneyType.HC, 2)]);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!;
        UIPopupManager.HideLastPopUp(false);
        UIPopupWrapper.ShowMoneyMessagePopup("t", "m", null, null, [new MoneyCost(MoneyType.SC, 7)]);

        // Proves that the instance really was reused; with a fresh popup the checks below would
        // pass without testing anything.
        Assert.Same(popup, UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>());
        Assert.Equal("7", CountText(popup, 0));
        Assert.Single(popup.CostLines);
        // CostLines is only the popup's own list. Counting the active cached objects beneath the
        // parent of CostItem also catches an old line that left the list but is still on screen.
        Assert.Single(popup.CostItem!.Transform.Parent!.SceneObject.GetComponentsInChildren<UICachedObject>(), c => c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_button_during_the_opening_animation_runs_no_handler_and_leaves_the_message_open()
    {
        var calls = new List<string>();
        var popup = ShowMessage(UIPopupMessage.eButtonType.OK_N_CANCEL, calls);
        var anim = popup.SceneObject.AddComponent<Engine.ClipAnimation>();
        // The clip lasts one second and no frame runs before the back press, so the popup is still
        // in its opening animation at that moment.
        var open = new Engine.AnimationClip("Open", 1f);
        anim.AddClip(open);
        anim.Play("Open");

        popup.OnClickDeviceEscape();
        Assert.Empty(calls);
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupMessage>());

        // The clip is still playing here, so only the back button is held up by it; OK answers at
        // once.
        popup.OkBtn!.OnClick.Invoke();
        Assert.Equal(["ok"], calls); // only OK: the refused back press ran nothing
    }

    [Fact]
    public void The_yes_no_question_runs_its_answers_and_the_base_close_runs_neither()
    {
        var calls = new List<string>();
        UIPopupWrapper.ShowMessageYesNoButtonPopup("sure?", () => calls.Add("yes"), () => calls.Add("no"));
        var popup = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>()!;
        Assert.Equal(UIPopupMessageYesNo.DEFAULT_TITLE, popup.TitelText!.Text);

        popup.BtnBaseClose!.OnClick.Invoke();
        // Half a second of frames gives a handler that runs late, after the close, time to show
        // itself before the list is checked.
        Seconds(0.5f);
        Assert.Empty(calls);

        UIPopupWrapper.ShowMessageYesNoButtonPopup("sure?", () => calls.Add("yes"), () => calls.Add("no"));
        UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>()!.YesBtn!.OnClick.Invoke();
        Assert.Equal(["yes"], calls);
    }

    [Fact]
    public void The_text_entry_for_a_block_takes_its_texts_and_accepts_only_a_non_empty_text()
    {
        var accepted = new List<string>();
        new UIPopupFriendMessageParam { PopupType = UIPopupInputMessage.InputPopupType.RequestBlock, AcceptCallback = accepted.Add }
            .Show<UIPopupInputMessage>();
        var popup = UIPopupManager.GetOpenPopup<UIPopupInputMessage>()!;

        Assert.Equal(UIPopupInputMessage.InputPopupType.RequestBlock, popup.CurrentTextInfo!.PopupType);
        Assert.Equal("Friend_Block_Title", popup.TitleLabel!.Text);
        Assert.False(popup.IsAcceptEnabled);
        popup.Input!.Text = "Rival";
        Assert.True(popup.IsAcceptEnabled);
        popup.Input.Text = string.Empty;
        Assert.False(popup.IsAcceptEnabled);
        // Pressing with an empty text must neither call the handler nor close the popup, since the
        // same instance is filled in and accepted below.
        popup.OnClickButton();
        Assert.Empty(accepted);

        popup.Input.Text = "Rival";
        popup.OnClickButton();
        Assert.Equal(["Rival"], accepted);
        Assert.False(Engine.EngineObject.Exists(popup)); // destroyed on close, never pooled
    }

    [Theory]
    [InlineData(nameof(UIPopupMessage))]
    [InlineData(nameof(UIPopupMessageYesNo))]
    [InlineData(nameof(UIPopupMoneyMessage))]
    [InlineData(nameof(UIPopupInputMessage))]
    [InlineData(nameof(UIPopupItemInfoBasic))]
    [InlineData(nameof(Game.Lobby.Progression.UIPopupItemInfoVehicle))]
    [InlineData(nameof(Game.Lobby.Progression.UIPopupPurchaseGacha))]
    [InlineData(nameof(Game.Lobby.Progression.UIPopupGachaDetail))]
    [InlineData(nameof(Game.Lobby.Garage.UIPopupStatsInfo))]
    [InlineData(nameof(Game.Lobby.Garage.UIPopupAbilityTuning))]
    public void A_modal_popup_covers_the_screen_so_taps_beside_it_do_not_reach_the_page_beneath(string name)
    {
        // Both registrations must come before Instantiate, which finds the popup by its template
        // name under UIPopupTemplates.Folder.
        Game.App.GameTemplates.RegisterAll();
        Game.Lobby.Garage.GaragePopupTemplates.RegisterTemplates();
        var page = Engine.UiFactory.CreateCanvas("Page", 0);
        // The button on the page is as large as the screen, so a tap that slips past the popup is
        // bound to hit it instead of nothing.
        var under = Engine.UiFactory.CreateButton("Under", page.Transform, "under", new System.Numerics.Vector2(1280f, 720f));
        var popup = Engine.Assets.Instantiate(UIPopupTemplates.Folder + name)!;
        popup.SetActive(true);
        // Puts the popup above the page, whose canvas has order 0. The frames that follow let both
        // canvases be laid out before the raycast.
        popup.GetComponent<Engine.Canvas>()!.SortingOrder = 10;
        Frames(2);
        // A corner of the screen, outside every popup body.
        var hit = Engine.UiSystem.Current.Events.RaycastTop(new System.Numerics.Vector2(8f, 8f));
        Assert.NotNull(hit);
        Assert.NotSame(under.SceneObject, hit.SceneObject);
        // Missing the page button is not enough: the object hit must belong to the popup, so that
        // the popup itself takes the tap.
        Assert.True(hit.SceneObject.Transform.IsChildOf(popup.Transform), $"{name}: {hit.SceneObject.Name}");
    }
}
