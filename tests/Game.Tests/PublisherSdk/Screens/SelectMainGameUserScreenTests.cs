/*
 * Drives the screen on which a player picks one of several game users, with two made-up users and
 * callbacks that store each choice and count the cancels. Picking a row enables the select button,
 * changing the toggle disables it until a row is picked again, and select then hands over the
 * row's user, the token and the toggle. The tests go through the same steps with direct clicks and
 * with keys. Each one starts from Show, which returns the open screen.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

[Collection(EngineCollection.Name)]
public sealed class SelectMainGameUserScreenTests : ScreenTest
{
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Each choice is added rather than overwritten, so a callback that ran twice would fail the
    /// single-item assertions.
    /// </summary>
    private readonly List<SelectMainGameUserIdParam> _chosen = new();
    private int _cancels;

    public SelectMainGameUserScreenTests()
    {
        Input.Source = _input;
        UseSdkTexts();
    }

    /// <summary>
    /// The first user is filled in and the second sets only its flags, which leaves its times at 0
    /// and its names unset. The rows follow this order, so Rows[1] is u2.
    /// </summary>
    private static MultipleGameUserResult Users() => new()
    {
        AccessToken = "T",
        ErrorBody = new Dictionary<string, MultipleGameUserInfo>
        {
            ["u1"] = new() { CreatedAt = 1700000000, LastLoginAt = 1700000500, DisplayName = "Racer", Username = "racer1", PlatformId = "guest", MainGameUserId = true },
            ["u2"] = new() { Banned = true, DeletionStatus = true, IsFullHaid = true },
        },
    };

    private ZunSelectMainGameUserIdUI Show()
    {
        ZunUI.ShowSelectMainGameUserId(Users(), (p, _) => _chosen.Add(p), _ => _cancels++);
        Step(2);
        return Screen<ZunSelectMainGameUserIdUI>();
    }

    [Fact]
    public void Select_waits_for_a_row_a_toggle_change_asks_again_and_the_choice_carries_the_row_the_token_and_the_toggle()
    {
        var ui = Show();
        Assert.Equal(2, ui.Rows.Count);
        Assert.False(ui.selectButton!.Interactable);
        // A click on the disabled button must be ignored and not report an empty choice.
        ui.selectButton.Click();
        Assert.Empty(_chosen);

        ui.Rows[1].Click();
        Assert.True(ui.selectButton.Interactable);
        // Changing the toggle after a pick drops that pick, so the row has to be clicked a second
        // time before select works.
        ui.setMainToggle!.IsOn = true;
        Assert.False(ui.selectButton.Interactable);
        ui.Rows[1].Click();
        ui.selectButton.Click();

        var chosen = Assert.Single(_chosen);
        Assert.Equal(("u2", "T", true), (chosen.userId, chosen.accessToken, chosen.isMain));
        Assert.True(chosen.userInfo!.Banned);
        ui.cancelButton!.Click();
        Assert.Equal(1, _cancels);
    }

    [Fact]
    public void A_row_prints_ten_lines_with_flags_as_true_or_false_and_an_empty_name_as_nothing()
    {
        // The text is built directly from the data, without a screen. Unset names print nothing
        // after the colon, unset times print 0, and flags print as True or False.
        Assert.Equal(
            "UserId : u2\nCreatedAt : 0\nLastLoginAt : 0\nDisplayName : \nUserName : \nPlatformId : \nIsFullHaid : True\nIsMainGameUserId : False\nBanned : True\nDeletionStatus : True",
            ZunSelectMainGameUserIdItem.RowText("u2", Users().ErrorBody!["u2"]));
        var ui = Show();
        var first = ui.Rows[0].SceneObject.GetComponentInChildren<Label>(true)!.Text.Split('\n');
        Assert.Equal(["UserId : u1", "CreatedAt : 1700000000", "LastLoginAt : 1700000500", "DisplayName : Racer"], first[..4]);
    }

    [Fact]
    public void The_arrows_walk_the_rows_then_the_toggle_and_select_and_only_cancel_cancels()
    {
        var ui = Show();
        var nav = UiSystem.Current.Events.Navigator;
        nav.Focus(UiSystem.Current.Events, ui.Rows[0]);
        // Press and release each get a frame, so that the next tap of the same key counts as a new
        // press.
        void Tap(Key key)
        {
            _input.Press(key);
            Step();
            _input.Release(key);
            Step();
        }
        // Up on the first row stays there: the focus does not wrap round to the end.
        Tap(Key.Up);
        Assert.Same(ui.Rows[0], nav.Focused);
        Tap(Key.Down);
        Assert.Same(ui.Rows[1], nav.Focused);
        Tap(Key.Down);
        Assert.Same(ui.setMainToggle, nav.Focused);
        Assert.False(ui.setMainToggle!.IsOn, "an arrow moves the focus, it does not flip the toggle");
        Tap(Key.Right);
        Assert.Same(ui.setMainToggle, nav.Focused); // Select is not interactable before a row is picked
        // From the toggle, Up goes back to u2 and Enter picks it. Select is now enabled, so Right
        // from the toggle reaches it, which it could not do a moment ago.
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.True(ui.selectButton!.Interactable);
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Same(ui.selectButton, nav.Focused);
        Tap(Key.Enter);
        Assert.Equal("u2", Assert.Single(_chosen).userId);

        // The choice has no back key: only its cancel button cancels.
        Tap(Key.Escape);
        Assert.Equal(0, _cancels);
        ui.cancelButton!.Click();
        Assert.Equal(1, _cancels);
    }

    [Fact]
    public void The_selected_row_is_kept_in_sight_in_the_list()
    {
        var ui = Show();
        var content = ui.scrollRect!.Content!;
        var before = content.AnchoredPosition.Y;
        UiSystem.Current.Events.SetSelectedGameObject(ui.Rows[1].SceneObject);
        Step();
        // Corner 0 is at the bottom and corner 1 at the top. The row's lower edge must lie within
        // the view, with 0.02 allowed for rounding.
        Span<System.Numerics.Vector3> row = stackalloc System.Numerics.Vector3[4], view = stackalloc System.Numerics.Vector3[4];
        ui.Rows[1].RectTransform.GetWorldCorners(row);
        (ui.scrollRect.Viewport ?? ui.scrollRect.RectTransform).GetWorldCorners(view);
        Assert.True(content.AnchoredPosition.Y > before, "the list did not scroll");
        Assert.InRange(row[0].Y, view[0].Y - 0.02f, view[1].Y);
    }
}
