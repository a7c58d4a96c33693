/*
 * Drives the modal dialog from the builder through ZunUI.ShowModal to the clicks, keys and pad
 * presses that answer it. Each test opens its dialogs with the local helper, which steps a frame
 * so that the show takes place, and then finds buttons by group and name in the dialog's current
 * layout. The screen starts in landscape, so the horizontal group is the usual one, and a test
 * that wants the other aspect changes it through the base class. Scripted input replaces the real
 * source for the whole class.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

[Collection(EngineCollection.Name)]
public sealed class ModalTests : ScreenTest
{
    private readonly ScriptedInput _input = new();

    public ModalTests() => Input.Source = _input;

    private static List<ZunModalUI> Dialogs => SceneObject.FindObjectsOfType<ZunModalUI>();

    /// <summary>
    /// The layout is read at the time of the call, so look a button up again after a rotation
    /// rather than keep the old one. The group is searched first and the button only inside it. A
    /// wrong name gives a null that fails at its first use, not here.
    /// </summary>
    private static Button ButtonOf(ZunModalUI modal, string group, string name) =>
        ZunUtil.FindChildWithName<Button>(ZunUtil.FindChildWithName(modal.CurrentLayout, group), name)!;

    /// <summary>
    /// Relies on the newest dialog being the last one found, so a test may open several in a row
    /// and keep each one.
    /// </summary>
    private ZunModalUI Open(ZunModalData data)
    {
        ZunUI.ShowModal(data);
        Step();
        return Dialogs.Last();
    }

    /// <summary>
    /// Cancel needs both parts: an empty and a null text hide it even with an action, and a text
    /// alone is not enough. Confirm has a text but no action in these cases and is still shown.
    /// </summary>
    [Theory]
    [InlineData("No", true, true)]
    [InlineData("", true, false)]
    [InlineData(null, true, false)]
    [InlineData("No", false, false)]
    public void The_cancel_button_shows_only_with_a_text_and_an_action(string? text, bool withAction, bool shown)
    {
        var builder = new ZunModalData.Builder().SetTitle("T").SetMessage("M").SetPositiveButtonText("Yes").SetNegativeButtonText(text);
        if (withAction) builder.SetNegativeAction(_ => { });
        var modal = Open(builder.Build());
        Assert.Equal(shown, ButtonOf(modal, "HorizontalButtons", "Cancel").SceneObject.ActiveSelf);
        Assert.True(ButtonOf(modal, "HorizontalButtons", "Confirm").SceneObject.ActiveSelf);
        Assert.Equal("Yes", ButtonOf(modal, "HorizontalButtons", "Confirm").SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("T", ZunUtil.FindChildWithName<Label>(modal.CurrentLayout, "Title")!.Text);
    }

    /// <summary>
    /// NONE takes horizontal in landscape and vertical in portrait. The last two rows pair a set
    /// direction with the aspect that would have given the other group, so they pass only if the
    /// direction wins.
    /// </summary>
    [Theory]
    [InlineData(ZunModalUIButtonDirection.NONE, false, "HorizontalButtons")]
    [InlineData(ZunModalUIButtonDirection.NONE, true, "VerticalButtons")]
    [InlineData(ZunModalUIButtonDirection.HORIZONTAL, true, "HorizontalButtons")]
    [InlineData(ZunModalUIButtonDirection.VERTICAL, false, "VerticalButtons")]
    public void The_arrangement_follows_the_aspect_only_without_a_direction(ZunModalUIButtonDirection direction, bool portrait, string group)
    {
        if (portrait) Portrait();
        var modal = Open(new ZunModalData.Builder().SetButtonDirection(direction).Build());
        Assert.True(ZunUtil.FindChildWithName(modal.CurrentLayout, group)!.ActiveSelf);
        Assert.False(ZunUtil.FindChildWithName(modal.CurrentLayout, group == "VerticalButtons" ? "HorizontalButtons" : "VerticalButtons")!.ActiveSelf);
    }

    [Fact]
    public void Priorities_order_the_dialogs_and_one_back_press_reaches_every_open_dialog()
    {
        // The default is pinned here because the first dialog below sets no priority and must get
        // 200 as its canvas sorting order.
        Assert.Equal(200, new ZunModalData.Builder().Build().GetUIPriority());
        int backs = 0;
        var low = Open(new ZunModalData.Builder().SetBackButtonAction(_ => backs++).Build());
        var mid = Open(new ZunModalData.Builder().SetUIPriority(201).SetBackButtonAction(_ => backs++).Build());
        var top = Open(new ZunModalData.Builder().SetUIPriority(500).Build());
        int Order(ZunModalUI m) => m.CurrentLayout!.GetComponent<Canvas>()!.SortingOrder;
        Assert.Equal([200, 201, 500], new[] { Order(low), Order(mid), Order(top) });
        // The topmost dialog has no back action and does not swallow the key: the two below it
        // each run theirs once, which gives 2.
        _input.Press(Key.Escape);
        Step();
        _input.Release(Key.Escape);
        Step();
        Assert.Equal(2, backs);
    }

    [Fact]
    public void After_two_rotations_one_click_runs_each_action_once()
    {
        int yes = 0, no = 0;
        var modal = Open(new ZunModalData.Builder().SetPositiveButtonText("Y").SetPositiveAction(_ => yes++)
            .SetNegativeButtonText("N").SetNegativeAction(o => { no++; Assert.Equal("ZunModalUI", o.Name); }).Build());
        // Each rotation gets its own frame so that the dialog can react to it. If actions were
        // bound again without dropping the old bindings, a single click would count more than 1.
        Portrait();
        Step();
        Landscape();
        Step();
        // The screen is back in landscape, so the horizontal group is the one to click. Both
        // clicks come without a step between them, while the dialog is still there to be searched.
        ButtonOf(modal, "HorizontalButtons", "Confirm").Click();
        ButtonOf(modal, "HorizontalButtons", "Cancel").Click();
        Assert.Equal((1, 1), (yes, no));
        // A confirm without an action does nothing.
        var bare = Open(new ZunModalData.Builder().Build());
        ButtonOf(bare, "HorizontalButtons", "Confirm").Click();
        Assert.True(bare.IsAlive);
    }

    [Fact]
    public void A_pad_walks_the_dialogs_buttons_and_a_presses_the_selected_one()
    {
        // The controller type and the connected pad are in place before the dialog opens, so its
        // navigation set-up finds them.
        ZunSDK.SetInputController(InputControllerType.XboxController);
        _input.ConnectGamepad();
        var answers = new List<string>();
        var modal = Open(new ZunModalData.Builder().SetTitle("T").SetPositiveButtonText("Yes").SetPositiveAction(_ => answers.Add("yes"))
            .SetNegativeButtonText("No").SetNegativeAction(_ => answers.Add("no")).Build());
        Step(2); // its first frame, then the navigation set-up at the end of a frame
        var events = UiSystem.Current.Events;
        var confirm = ButtonOf(modal, "HorizontalButtons", "Confirm");
        var cancel = ButtonOf(modal, "HorizontalButtons", "Cancel");
        Assert.Same(confirm.SceneObject, events.CurrentSelected);
        Assert.Same(cancel, confirm.Navigation.Left);

        // The selection goes from Confirm left to Cancel, back right to Confirm with the stick,
        // then left to Cancel again, so the final press must answer "no" exactly once.
        _input.TapGamepad(GamepadButton.DpadLeft);
        Step();
        Assert.Same(cancel.SceneObject, events.CurrentSelected);
        _input.SetGamepadAxis(GamepadAxis.LeftX, 0.9f); // one step per push
        Step(3);
        Assert.Same(confirm.SceneObject, events.CurrentSelected);
        // The stick returns to the middle first, so that the next move comes from the pad's left
        // button alone.
        _input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        _input.TapGamepad(GamepadButton.DpadLeft);
        Step();
        _input.TapGamepad(GamepadButton.South);
        Step();
        Assert.Equal(["no"], answers);
    }
}
