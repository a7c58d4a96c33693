using Engine;
using Game.ClientState;
using Game.Core;
using Game.Tests.Lobby;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.GaragePages;

/// <summary>
/// The camera of the garage pages through the real pages of the lobby HUD, a held vehicle load between: the garage
/// moves its camera before it loads the car, the vehicle pages and the profile page after the load has ended.
/// </summary>
public sealed class PageCameraOrderTests : LobbyHudTest
{
    public PageCameraOrderTests()
    {
        Engine.Settings.SetInt("0_EnterGarage", 1);
        GarageRows.Install(new GarageRows.Car(1001, Game.Protocol.Enums.ItemGrade.B, Owned: true));
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
    }

    [Theory]
    [InlineData(LobbyPageType.Garage, true)]
    [InlineData(Tuning, false)]
    [InlineData(VehicleInventory, false)]
    [InlineData(Decal, false)]
    [InlineData(Paint, false)]
    [InlineData(Profile, false)] // the driver, then the car, then the camera; its pivot goes to the page's position on entry
    public void The_garage_moves_its_camera_before_the_load_and_the_vehicle_pages_after_it(LobbyPageType type, bool cameraFirst)
    {
        Build();
        var model = new SceneObject("Held").AddComponent<HeldLoadModel>();
        model.Initialize(Hud.Lobby3DController!);
        UseModelEverywhere(model);
        Show(LobbyWorld);
        Posted.Clear();
        Hud.ChangePage(type, null, false);
        for (int i = 0; i < 120 && model.Loads.Count == 0; i++) Frames(1);
        Assert.NotEmpty(model.Loads); // the load runs, held
        Frames(5);
        bool movedWhileLoading = PostedOf(LobbyEvent.EventType.CameraMovement).Any();
        Assert.Equal(cameraFirst, movedWhileLoading);
        model.FinishAll();
        Settle();
        Assert.Equal(type, Hud.CurPage!.PageType);
        Assert.NotEmpty(PostedOf(LobbyEvent.EventType.CameraMovement)); // and every page has moved it by the end
        Assert.Equal(type == Profile, PostedOf(LobbyEvent.EventType.CameraPosition).Any());
    }
}
