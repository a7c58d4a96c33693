/*
 * Checks the ways into and out of the dressing pages with the whole lobby built, by button clicks
 * and by keys. Each test builds the lobby and shows the lobby world, then the garage or driver
 * page, so that going back has a page to return to. Press and the key taps change the page, and
 * Settle lets the change finish before the current page type is read. The constructor puts the
 * car, driver and settings in place that the pages read when shown.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.Tests.Lobby;
using Game.Tests.Ui;
using Game.UI;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.GaragePages;

/// <summary>The dressing pages reached from the garage and driver pages by clicks and by keys, and left by Escape.</summary>
public sealed class DressNavigationTests : LobbyKeysTest
{
    public DressNavigationTests()
    {
        // Reports every request as sent without passing it on, so opening a page needs no server.
        ClientRequest.Sender.Set((_, _) => true);
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true));
        GarageRows.Drivers((3001, true, UnlockType.Basic));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
        UserData.Instance.UserInfo.SelectedDriverItemSN = 3001;
        // Marks both pages as visited before, because a first-visit greeting would stand in front
        // of the buttons and take the keys.
        Engine.Settings.SetInt("0_EnterGarage", 1);
        Engine.Settings.SetInt("0_EnterDriver", 1);
    }

    /// <summary>
    /// The strings are scene object names that Press compares exactly, so renaming a button in a
    /// page template breaks its row here.
    /// </summary>
    public static TheoryData<string, LobbyPageType> GarageButtons => new()
    {
        { "PaintButton", Paint }, { "WrappingButton", Wrapping }, { "NumPlateButton", NumberPlate }, { "FlagBalloonButton", FlagBalloon },
        { "AccessoryButton", Accessory },
    };

    public static TheoryData<string, LobbyPageType> DriverButtons => new() { { "CostumeButton", DriverCostume }, { "FaceButton", DriverFace } };

    /// <summary>
    /// Finds the button in the page now shown, so the same name can be used on different pages.
    /// Single throws when the name is missing or occurs twice. The click is invoked directly and
    /// bypasses focus and pointer handling.
    /// </summary>
    private void Press(string name)
    {
        var button = Hud.CurPage!.PageView!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);
        button.OnClick.Invoke();
        Settle();
    }

    [Theory]
    [MemberData(nameof(GarageButtons))]
    public void A_garage_button_opens_its_page_and_Escape_comes_back(string button, LobbyPageType page)
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Garage);
        Press(button);
        Assert.Equal(page, Hud.CurPageType);
        Frames(5);
        Hud.CurPage!.PageView!.OnClickDeviceEscape(); // what the back key handler does with Escape
        Settle();
        Assert.Equal(LobbyPageType.Garage, Hud.CurPageType);
    }

    [Theory]
    [MemberData(nameof(DriverButtons))]
    public void A_driver_page_button_opens_its_page_and_its_back_button_comes_back(string button, LobbyPageType page)
    {
        Build();
        Show(LobbyWorld);
        Show(Driver);
        Press(button);
        Assert.Equal(page, Hud.CurPageType);
        Press("BackButton");
        Assert.Equal(Driver, Hud.CurPageType);
    }

    [Fact]
    public void Tab_reaches_the_accessory_button_Enter_opens_the_page_and_its_controls_take_the_keys()
    {
        // One accessory and two slots give the page elements of its own to focus besides the back
        // button.
        DressRows.Decorations(new DressRows.Deco(2401, ItemType.Accessory));
        DressRows.Vehicle(1001).AccSlotCount = 2;
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Garage);
        Frames(2);
        // The limit of 60 makes an unreachable button fail at the assertion below and not loop
        // forever.
        for (int i = 0; i < 60 && FocusedName != "AccessoryButton"; i++) Tap(Key.Tab);
        Assert.Equal("AccessoryButton", FocusedName);
        Tap(Key.Enter);
        Settle();
        Assert.Equal(Accessory, Hud.CurPageType);
        // Collects the names over 20 steps, because the order in which the controls take focus is
        // not part of the check.
        var names = new HashSet<string?>();
        for (int i = 0; i < 20; i++)
        {
            Tap(Key.Tab);
            names.Add(FocusedName);
        }
        Assert.Contains("BackButton", names);
        Assert.True(names.Contains("Button"), string.Join(", ", names)); // the slots and the grid elements // the slots and the grid elements
        Hud.CurPage!.PageView!.OnClickDeviceEscape();
        Settle();
        Assert.Equal(LobbyPageType.Garage, Hud.CurPageType);
    }

    [Fact]
    public void On_the_paint_page_the_arrows_move_a_focused_slider_and_the_car_follows()
    {
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Garage);
        Show(Paint);
        var view = Assert.IsType<UIPaintPageView>(Hud.CurPage!.PageView);
        Frames(2);
        // Goes on tabbing until the hue slider has focus, since an arrow key acts on the focused
        // control; the limit again turns a missing slider into a failure.
        for (int i = 0; i < 30 && FocusedName != "HueSlider"; i++) Tap(Key.Tab);
        Assert.Equal("HueSlider", FocusedName);
        float before = view.HSlider!.Value;
        Posted.Clear();
        Tap(Key.Right);
        // One press moves the slider by 0.1, compared to three decimals: from 0.2 it would reach
        // 0.3.
        Assert.Equal(before + 0.1f, view.HSlider.Value, 3);
        // A single step must post a single colour event, which is how the car follows the slider.
        Assert.Single(PostedOf(Game.Core.LobbyEvent.EventType.VehicleColor));
    }
}
