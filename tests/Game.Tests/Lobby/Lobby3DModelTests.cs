/*
 * Checks what the studio model does once its garage area is shown: loading and cross fading
 * vehicles and drivers, clearing the area, placing the camera, casting under the pointer and
 * handling paint, decals and wrappings. Tests call the studio's methods directly, advance time by
 * running frames of 1/60 s, and read the outcome from the area's description, the recorded Block
 * events or the log entries. A load into an empty area completes at once, while a load over a
 * shown model starts a fade that needs frames to finish, so tests of a fade fill the area first.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.Shell;
using Sample;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Tests.Lobby;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters because the
/// fixture and the tests work on static state: the log sinks, RenderSettings, UserData.Instance and
/// Input.Source.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class Lobby3DModelTests : IDisposable
{
    private readonly Lobby3DFixture _fx = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this page change precedes every test body. It
    /// runs the 3D steps up to TransitD_Show, which leaves the garage area entered but with no
    /// vehicle or driver in it.
    /// </summary>
    public Lobby3DModelTests() => _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);

    public void Dispose() => _fx.Dispose();

    private Lobby3DMain Studio => _fx.Studio;

    /// <summary>
    /// Looked up at each use, so it gives the area's present content. A test that needs the old
    /// model after a load has to keep it in a local first, because VehicleInfo and DriverInfo name
    /// the new model as soon as the load starts.
    /// </summary>
    private Lobby3DBase.AreaInfo Garage => Studio.GetAreaInfo(AreaType.Garage);

    private static Color BodyColor(Material m) => m.GetColor(Lobby3DBase.SHADER_COLOR_PROPERTY);

    /// <summary>
    /// At 60 frames a second the turning point of the fade is frame 30. The checks step round it:
    /// frame 15 for the half-way colour, 29 for just before the swap, 31 for the swap, 32 for the
    /// car's removal and 62 for the end.
    /// </summary>
    [Fact]
    public void A_vehicle_change_cross_fades_in_one_second_with_input_blocked_throughout_and_the_old_model_gone_at_half()
    {
        Assert.True(Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).IsCompleted); // an empty area shows at once
        Assert.Empty(_fx.Blocks);
        var car = Garage.VehicleInfo!;
        var carMat = car.MatArray.First(m => m.HasProperty(Lobby3DBase.SHADER_COLOR_PROPERTY));
        var own = BodyColor(carMat);
        // Black makes the expected red easy to derive: own.R times the share of the half second
        // still left. That is 0.5 at frame 15 and 1/30, about 0.03, at frame 29, which is under
        // the 0.05 bound.
        Studio._changeModelColor = new Color(0f, 0f, 0f, 1f);

        Sample.UiEffectTemplates.Register();
        // Without this check, finding the flash later would not show that the vehicle change
        // itself had the manager made.
        Assert.Null(Game.Race.Presentation.EffectManager.GetInstance);
        var change = Studio.LoadVehicle(AreaType.Garage, SampleTables.BikeItem);
        var bike = Garage.VehicleInfo!;
        Assert.Equal([(LobbyBlockType.ChangeModel, true)], _fx.Blocks);
        Assert.False(bike.Root.ActiveSelf);

        _fx.Frames(15); // a quarter second: half way to the fade colour
        // The change flash came at the new model, though it is the lobby's first effect (the manager is made for it).
        Assert.Contains(Game.Race.Presentation.EffectManager.GetInstance!.Effects!, e => e.EffectName == Lobby3DBase.CHANGE_FX);
        Assert.Equal(own.R * 0.5f, BodyColor(carMat).R, 2);
        _fx.Frames(14); // just before half time: all but there
        Assert.InRange(BodyColor(carMat).R, 0f, own.R * 0.05f);
        Assert.True(EngineObject.Exists(car.Root));
        Assert.False(bike.Root.ActiveSelf);
        // This reaches frame 31, just past the swap. The car's material is read here because its
        // root no longer exists one frame later.
        _fx.Frames(2);
        Assert.True(bike.Root.ActiveSelf);
        Assert.Equal(own, BodyColor(carMat)); // put back before it goes
        _fx.Frames(1);
        Assert.False(EngineObject.Exists(car.Root));
        // Still only the opening event: the swap at half time does not lift the block, the end of
        // the fade does.
        Assert.Single(_fx.Blocks);

        _fx.Frames(30);
        Assert.True(change.IsCompleted);
        Assert.Equal([(LobbyBlockType.ChangeModel, true), (LobbyBlockType.ChangeModel, false)], _fx.Blocks);
        // A bike stands on the bike stand, and the car stand goes.
        Assert.Same(Garage.BikeRoot, bike.Root.Transform.Parent);
        Assert.Equal((true, false), (Garage.BikeRoot!.SceneObject.ActiveSelf, Garage.VehicleRoot!.SceneObject.ActiveSelf));
        Assert.Equal(SampleTables.BikeItem, Garage.VehicleNo);
    }

    [Fact]
    public void A_running_cross_fade_allocates_nothing_per_frame()
    {
        Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).WaitWithin();
        // Ten seconds keep the fade going during the measurement. The five frames run below use up
        // only about 0.08 s of it.
        Studio._changeModelTime = 10f;
        _ = Studio.LoadVehicle(AreaType.Garage, SampleTables.BikeItem);
        _fx.Frames(5);
        long idle = Measure(() => Studio.OnFrame());
        Assert.Equal(0, idle);
    }

    private static long Measure(Action frame)
    {
        // One call runs ahead of the measurement, so that allocations made only the first time are
        // not counted.
        frame();
        return SteadyState.AllocatedBytes(() =>
        {
            // A hundred calls in one measurement let even a small allocation per frame show in the
            // total.
            for (int i = 0; i < 100; i++) frame();
        });
    }

    /// <summary>
    /// The last argument of LoadDriver forces a reload. Without it, a load of the number already
    /// shown completes at once, keeps the same root object and posts no Block event.
    /// </summary>
    [Fact]
    public void The_same_driver_is_not_loaded_again_unless_forced()
    {
        Studio.LoadDriver(AreaType.Garage, SampleTables.DriverItem, false).WaitWithin();
        var first = Garage.DriverInfo!.Root;
        Assert.True(Studio.LoadDriver(AreaType.Garage, SampleTables.DriverItem, false).IsCompleted);
        Assert.Same(first, Garage.DriverInfo!.Root);
        Assert.Empty(_fx.Blocks);

        // The forced load puts a new root into DriverInfo before any frame has run, and posts the
        // opening Block event. The 70 frames, about 1.17 s, outlast the one second fade.
        var forced = Studio.LoadDriver(AreaType.Garage, SampleTables.DriverItem, true);
        Assert.NotSame(first, Garage.DriverInfo!.Root);
        Assert.Single(_fx.Blocks);
        _fx.Frames(70);
        Assert.True(forced.IsCompleted);
    }

    /// <summary>
    /// The bike's fade starts at frame 0 and ends near frame 60; the second car's starts at frame
    /// 10 and ends near frame 70. The checks at frames 65 and 85 therefore fall between the two
    /// ends and after both.
    /// </summary>
    [Fact]
    public void Overtaken_loads_leave_one_model_and_each_fade_posts_its_own_block_pair()
    {
        Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).WaitWithin();
        var second = Studio.LoadVehicle(AreaType.Garage, SampleTables.BikeItem);
        _fx.Frames(10);
        var third = Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem);
        _fx.Frames(55); // the first fade ended (and cleared the one bit), the second runs
        Assert.True(second.IsCompleted);
        Assert.False(third.IsCompleted);
        Assert.Equal([(LobbyBlockType.ChangeModel, true), (LobbyBlockType.ChangeModel, true), (LobbyBlockType.ChangeModel, false)], _fx.Blocks);
        _fx.Frames(20);
        Assert.True(third.IsCompleted);
        Assert.Equal([(LobbyBlockType.ChangeModel, true), (LobbyBlockType.ChangeModel, true), (LobbyBlockType.ChangeModel, false),
            (LobbyBlockType.ChangeModel, false)], _fx.Blocks);

        // GetComponentsInChildren also returns the parts inside a model, so only transforms
        // directly under a stand are counted. Both stands are added up, since a leftover bike
        // would hang under the other one.
        var models = Garage.VehicleRoot!.SceneObject.GetComponentsInChildren<Transform>(true).Count(t => t.Parent == Garage.VehicleRoot)
                     + Garage.BikeRoot!.SceneObject.GetComponentsInChildren<Transform>(true).Count(t => t.Parent == Garage.BikeRoot);
        Assert.Equal(1, models);
        Assert.Equal(SampleTables.CarItem, Garage.VehicleNo);
    }

    [Fact]
    public void Clearing_an_area_removes_its_models_and_every_slot_object()
    {
        // A second group of three slots beside the one the area already has, so that clearing has
        // to go through more than the first group.
        var second = new Lobby3DBase.VariableAreaInfo { Root = new SceneObject("Slots2"), PosArray = new Transform[3] };
        for (int i = 0; i < 3; i++)
        {
            second.PosArray[i] = new SceneObject("P" + i).Transform;
            second.PosArray[i].SetParent(second.Root.Transform, keepWorld: false);
        }
        Garage.VariableInfo = [Garage.VariableInfo[0], second];
        for (int g = 0; g < 2; g++)
        for (int p = 0; p < 3; p++)
            Studio.LoadVariableDriver(AreaType.Garage, g, p, new Game.Protocol.Data.Driver { SerialNo = SampleTables.DriverRow });
        // Only groups 0 and 1 exist here, so group 5 is out of range.
        Studio.LoadVariableObject(AreaType.Garage, 5, 0, "Nowhere/", "Nothing"); // no such slot: nothing happens
        Studio.LoadDriver(AreaType.Garage, SampleTables.DriverItem, false).WaitWithin();
        Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).WaitWithin();
        // Exactly one child per slot is expected: two groups of three give 6. This proves the
        // slots were filled, without which the zero counts after clearing would mean nothing.
        var filled = Garage.VariableInfo.SelectMany(g => g.PosArray).Count(p => p.ChildCount == 1);
        Assert.Equal(6, filled);

        Studio.ClearObject(AreaType.Garage);
        // A frame is run before counting, so that a removal which takes effect at the end of a
        // frame is included.
        _fx.Frames(1);

        Assert.All(Garage.VariableInfo.SelectMany(g => g.PosArray), p => Assert.Equal(0, p.ChildCount));
        Assert.Equal((0, 0), (Garage.DriverNo, Garage.VehicleNo));
        Assert.Null(Garage.DriverInfo);
        Assert.Null(Garage.VehicleInfo);
    }

    /// <summary>
    /// The side offset is multiplied by distance over base distance, so a base of 0 has no usable
    /// ratio: the call logs NO_CAMERA_INFO and leaves CamPoint where it was. With a base of 4 and a
    /// distance of 8, the offset 0.5 becomes 0.5 * 8 / 4 = 1.
    /// </summary>
    [Fact]
    public void A_camera_offset_without_a_base_distance_logs_and_stays_at_zero()
    {
        Studio.SetCameraDistance(AreaType.Garage, 0.5f, 6f, 0f);
        Assert.Equal(Vector3.Zero, Garage.CamPoint!.LocalPosition);
        Assert.Contains(_fx.Logs.Entries, e => e.Text == Lobby3DBase.NO_CAMERA_INFO);
        Studio.SetCameraDistance(AreaType.Garage, 0.5f, 8f, 4f);
        Assert.Equal(new Vector3(1f, 0f, 0f), Garage.CamPoint.LocalPosition); // scales with the zoom
    }

    /// <summary>
    /// In the first case the ratio is 6 / 6, so the end equals the plain offset 0.5. Only the
    /// second, 0.5 * 8 / 4 = 1, shows that the scaling is applied.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f, 0.5f)]
    [InlineData(8f, 4f, 1f)]
    public void A_camera_movement_ends_at_the_offset_scaled_by_distance_over_base_distance(float dist, float baseDist, float endX)
    {
        var rot = Lobby3DController.ToRotation(new Vector3(15f, 40f, 0f));
        Studio.PlayCameraMovement(AreaType.Garage, new Vector3(0f, 0.5f, 0f), rot, new Vector3(0.5f, 0f, 0f), dist, baseDist, 1.5f);
        Assert.True(Studio.IsCameraMoving);
        _fx.Frames(30); // the movement's 0.5 s
        Assert.Equal(0.5f, Garage.CamPoint!.LocalPosition.X, 4); // unscaled while moving
        // The frame after the movement's last one ends it and writes the final placement, which is
        // where x goes from the plain offset to the scaled one.
        _fx.Frames(1);
        Assert.False(Studio.IsCameraMoving);
        Assert.Equal(endX, Garage.CamPoint.LocalPosition.X, 4);
        Assert.Equal(-dist, Garage.CamDist!.LocalPosition.Z, 4);
        // The root ends at the height given as the last argument, 1.5, and not at the 0.5 in the
        // first vector.
        Assert.Equal(1.5f, Garage.CamRoot!.LocalPosition.Y, 4);
    }

    /// <summary>
    /// CamDist carries the camera along its negative local Z, so a distance of 6 reads as -6. The
    /// first placement shows that a free camera keeps the distance asked for; the second asks for 9
    /// and gets 7.8.
    /// </summary>
    [Fact]
    public void A_camera_pushed_into_a_keep_out_box_is_pulled_in_to_the_wall()
    {
        _fx.Frames(1); // colliders registered
        Studio.SetCameraPivotRotation(AreaType.Garage, Quaternion.Identity);
        Studio.SetCameraDistance(AreaType.Garage, 0f, 6f, 6f);
        Assert.Equal(-6f, Garage.CamDist!.LocalPosition.Z, 3); // the target lies in no box

        // Turned round, the camera would stand behind the back wall: 9 units out lies in the keep-out box.
        Studio.SetCameraPivotRotation(AreaType.Garage, Lobby3DController.ToRotation(new Vector3(0f, 180f, 0f)));
        Studio.SetCameraDistance(AreaType.Garage, 0f, 9f, 9f);
        Assert.Equal(7.8f, -Garage.CamDist.LocalPosition.Z, 3); // the wall's near face
    }

    [Fact]
    public void The_pointer_query_casts_through_the_pixel_under_the_pointer()
    {
        var input = new ScriptedInput();
        // Input.Source is static, so the former source is kept and put back in the finally block
        // even when an assertion fails.
        var before = Input.Source;
        Input.Source = input;
        try
        {
            var cam = Studio.Cam!;
            var screen = Camera.ScreenSize;
            // A small box 5 units out, a quarter of the screen above the centre (camera pixels count from the bottom).
            var at = cam.ScreenToWorldPoint(new Vector3(screen.X * 0.5f, screen.Y * 0.75f, 5f));
            var box = new SceneObject("PointerTarget");
            box.Transform.Position = at;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            _fx.Frames(1); // colliders registered

            input.PointerPosition = new Vector2(screen.X * 0.5f, screen.Y * 0.25f); // the same spot, counted from the top
            Assert.Equal(box, Studio.RaycastMousePointer().Collider?.SceneObject);
            // Counted from the top, 0.75 is 0.25 from the bottom, the mirror image of the box's
            // height. A query that forgot to turn the y axis round would hit the box here and miss
            // it above.
            input.PointerPosition = new Vector2(screen.X * 0.5f, screen.Y * 0.75f); // below the centre: nothing there
            Assert.Null(Studio.RaycastMousePointer().Collider);
        }
        finally
        {
            Input.Source = before;
        }
    }

    /// <summary>
    /// The red is put on the shown model only, while the user's data still holds 0x3366CC. Wrapping
    /// number 0 means none, and taking the wrapping off paints the model from the stored value, so
    /// the red must be gone.
    /// </summary>
    [Fact]
    public void Removing_a_wrapping_puts_the_stored_paint_back()
    {
        var data = UserData.Instance.VehicleClientDataList[SampleTables.CarItem];
        data.VehicleInfo.Paint = 0x3366CC;
        Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).WaitWithin();
        Studio.SetVehicleColor(new Color(1f, 0f, 0f));
        Studio.SetVehicleWrapping(0);
        _fx.Frames(2);
        var painted = Studio.VehicleInfo!.Renders.Select(r => r.Material).Where(m => m is not null && m.HasProperty(Race.Actors.Factory.SHADER_MASK_COLOR)).ToList();
        // Assert.All passes on an empty list, so this makes sure that some material with the mask
        // colour was really checked.
        Assert.NotEmpty(painted);
        Assert.All(painted, m => Assert.Equal(0x3366CC.ToColor(), m!.GetColor(Race.Actors.Factory.SHADER_MASK_COLOR)));
    }

    /// <summary>
    /// Follows one decal texture through three states: applied to the vehicle, hidden while a
    /// wrapping replaces the current material, and shown again. DecalTexture has to keep its
    /// reference throughout, because the materials under a wrapping no longer hold it.
    /// </summary>
    [Fact]
    public void A_wrapping_covers_the_decals_and_taking_it_off_shows_the_same_decals_again()
    {
        Studio.LoadVehicle(AreaType.Garage, SampleTables.CarItem).WaitWithin();
        var v = Studio.VehicleInfo!;
        var decals = new Texture(4, 4, name: "SavedDecals");
        Race.Actors.Factory.ApplyDecal(v, decals);
        Studio.CacheVehicleDecalTexture();
        Assert.Same(decals, v.DecalTexture);

        SampleDecorations.RegisterAll();
        // The row is built by hand for this vehicle: ApplyVehicleID takes the loaded car's own
        // serial number.
        var wrapping = new Game.DataTables.VehicleDecoDataTable { SerialNo = 2002, Type = Game.Protocol.Enums.VehicleDecoType.Wrapping, Resource = SampleDecorations.CometWrapping, ApplyVehicleID = v.DataTable!.SerialNo };
        Race.Actors.Factory.ApplyWrapping(v, wrapping, v.DataTable, true).WaitWithin();
        Assert.False(ReferenceEquals(v.CurrMaterial, v.BaseMaterial));
        Assert.All(v.Renders.Select(r => r.Material).OfType<Material>(), m => Assert.NotSame(decals, m.GetTexture(Race.Actors.Factory.SHADER_DECAL_TEXTURE)));
        Assert.Same(decals, v.DecalTexture);                              // kept under the wrapping

        Studio.SetVehicleWrapping(0);
        _fx.Frames(2);
        var body = v.Renders.Select(r => r.Material).OfType<Material>().Where(m => m.HasProperty(Race.Actors.Factory.SHADER_DECAL_TEXTURE)).ToList();
        Assert.NotEmpty(body);
        Assert.All(body, m => Assert.Same(decals, m.GetTexture(Race.Actors.Factory.SHADER_DECAL_TEXTURE)));
    }

    /// <summary>
    /// Only the driver's points are cleared. The vehicle query runs in an area into which no
    /// vehicle was loaded, and gives the zero point as well.
    /// </summary>
    [Fact]
    public void A_driver_point_list_that_is_empty_gives_the_zero_point()
    {
        Garage._driverBoxPoints.Clear();
        Assert.Equal(Vector3.Zero, Studio.GetDriverRightEndScreenPoint(AreaType.Garage));
        Assert.Equal(Vector3.Zero, Studio.GetVehicleRightEndScreenPoint(AreaType.Garage));
    }
}
