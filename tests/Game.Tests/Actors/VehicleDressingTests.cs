/*
 * Checks how a vehicle model is dressed with paint, wrapping, plates, accessories, a flag balloon
 * and decals, and how lobby models collect their wheels, renderers and corner points. The
 * constructor registers item and decoration rows, so a test picks a decoration by passing one of
 * the serial constants to a Factory call. Most tests build a model with Car, wait for the Factory
 * task through Run or Run2, and then inspect the model's points and renderers. Decals take another
 * path: they are queued on the DecalManager singleton and painted as later frames are stepped, so
 * the manager is reset around each test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Sample;

namespace Game.Tests.Actors;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose bracket every
/// one. Sharing the collection keeps these tests from running in parallel with others in it, which
/// matters because they write to singletons such as DataTableManager and DecalManager.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleDressingTests : IDisposable
{
    /// <summary>
    /// BarePlateItem gets an item row but no decoration row; the other two have both.
    /// </summary>
    private const int PlateItem = 22001, OtherPlateItem = 22002, BarePlateItem = 22003;
    private const int RoofItem = 2004, OtherRoofItem = 2006, FlagItem = 2005;
    /// <summary>
    /// ForeignWrapItem is tied to another vehicle's serial, and MissingWrapItem fits the car but
    /// names a resource that cannot be loaded. The two lead to different results: the base material
    /// for the first, no material for the second.
    /// </summary>
    private const int CometWrapItem = 2002, ForeignWrapItem = 2007, MissingWrapItem = 2008, DecalItem = 2001;

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture is in place before the
    /// constructor reads and registers data tables.
    /// </summary>
    private readonly ActorFixture _fx = new();
    private readonly VehicleDataTable _car;

    public VehicleDressingTests()
    {
        // The car, bike and driver rows are carried over because this list is registered under the
        // item table's own name, and tests still need those items next to the decorations.
        var items = new ItemDataTable_List();
        foreach (var serial in new[] { ActorFixture.CarItem, ActorFixture.BikeItem, ActorFixture.DriverItem })
            items.Add(serial, TableLookups.Row<ItemDataTable>(serial)!);
        var decos = new VehicleDecoDataTable_List();
        // The car's SerialNo is used below as the vehicle a fitting wrapping belongs to, and the
        // row is passed to the Factory calls that check the fit.
        _car = TableLookups.Row<VehicleDataTable>(ActorFixture.CarItem)!;
        // Adds the pair of rows a decoration needs. ItemTypeId links the item to its decoration
        // row, so both share one serial here. The vehicle argument stays 0 for decorations that
        // are not tied to one vehicle.
        void Deco(int serial, ItemType itemType, VehicleDecoType type, string resource, int vehicle = 0)
        {
            items.Add(serial, new ItemDataTable { SerialNo = serial, ItemType = itemType, ItemTypeId = serial });
            decos.Add(serial, new VehicleDecoDataTable { SerialNo = serial, Type = type, Resource = resource, ApplyVehicleID = vehicle });
        }

        Deco(PlateItem, ItemType.NumberPlate, VehicleDecoType.NumberPlate, SampleDecorations.PlateMaterial);
        Deco(OtherPlateItem, ItemType.NumberPlate, VehicleDecoType.NumberPlate, "Plate_Other");
        // ItemTypeId 99999 matches no row in decos, so the item is found but its decoration is
        // not.
        items.Add(BarePlateItem, new ItemDataTable { SerialNo = BarePlateItem, ItemType = ItemType.NumberPlate, ItemTypeId = 99999 });
        Deco(RoofItem, ItemType.Accessory, VehicleDecoType.Accessory, SampleDecorations.Accessory);
        Deco(OtherRoofItem, ItemType.Accessory, VehicleDecoType.Accessory, "Acc_Other");
        Deco(FlagItem, ItemType.FlagBalloon, VehicleDecoType.FlagBalloon, SampleDecorations.FlagBalloon);
        // Fits because ApplyVehicleID equals the car's SerialNo; the next row's 424242 does not.
        Deco(CometWrapItem, ItemType.Wrapping, VehicleDecoType.Wrapping, SampleDecorations.CometWrapping, _car.SerialNo);
        Deco(ForeignWrapItem, ItemType.Wrapping, VehicleDecoType.Wrapping, "Wrap_Brute_Stripes", 424242);
        Deco(MissingWrapItem, ItemType.Wrapping, VehicleDecoType.Wrapping, "Wrap_Not_There", _car.SerialNo);
        Deco(DecalItem, ItemType.Decal, VehicleDecoType.Decal, SampleDecorations.StarDecal);
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        DataTableManager.Instance.AddDataTable(VehicleDecoDataTable_List.NAME, decos);
        // Decorations load by category folder plus the row's Resource. These two extra assets have
        // names of their own, so a test can tell a replaced part from the sample one.
        Assets.RegisterTemplate("VehicleDeco/Accessory/Acc_Other", () => new SceneObject("Acc_Other"));
        Assets.Register("VehicleDeco/NumberPlate/Plate_Other", new Material(Color.White, "Plate_Other"));
        // The manager is a singleton, so a job left over from another test would make IsFinish
        // false before this one starts.
        DecalManager.ResetInstance();
    }

    public void Dispose()
    {
        // Drops queued decal jobs before the fixture goes, so none is left pointing at this test's
        // models.
        DecalManager.ResetInstance();
        _fx.Dispose();
    }

    /// <summary>The sample car's parts; the body and fenders carry the mask colour, the spoiler does not.</summary>
    private LobbyVehicleInfo Car(int extraSlots = 0)
    {
        // The grey body colour differs from the paints used in the tests, so an applied paint
        // shows up as a change.
        var root = RaceModelTemplates.BuildCar(RaceModelTemplates.CarPrefab, new Color(0.5f, 0.5f, 0.5f));
        // Extra slots must hang under the accessory point before CreateVehicleInfo runs, because
        // that call collects the slots into AccessoryPoints. The sample car has two of its own, so
        // extraSlots: 2 gives four.
        var slots = OrvanUtility.FindGameObjectByNameRecursive(root, Factory.NAME_ACCESSORY_POINT)!.Transform;
        for (int i = 0; i < extraSlots; i++) new SceneObject($"Acc_Slot_Extra_{i}").Transform.SetParent(slots, keepWorld: false);
        var info = Factory.CreateVehicleInfo<LobbyVehicleInfo>(root);
        // Paint goes only to materials that already have the mask colour. Leaving the spoiler
        // without it gives the tests a renderer that paint has to pass over.
        foreach (var r in info.Renders)
            if (!r.SceneObject.Name.StartsWith("Spoiler", StringComparison.Ordinal))
                r.SharedMaterial!.SetColor(Factory.SHADER_MASK_COLOR, Color.White);
        return info;
    }

    /// <summary>
    /// Blocks until the task ends, which lets the tests stay synchronous. GetResult rethrows the
    /// task's own exception rather than an AggregateException, so assertions see the real failure.
    /// </summary>
    private static void Run(Task task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Builds a saved vehicle record in which 0 means that no such decoration is chosen, and null
    /// lists become empty ones.
    /// </summary>
    private static Vehicle Record(int paint = 0, int plate = 0, int wrapping = 0, int flag = 0, int[]? accessories = null, List<VehicleDecal>? decals = null) =>
        new() { Paint = paint, NumberPlate = plate, Wrapping = wrapping, Flag = flag, Accessories = accessories ?? [], Decals = decals ?? [] };

    /// <summary>
    /// The paint number is read as 0xRRGGBB: 0xFF8000 gives red 255/255 = 1, green 128/255 ≈ 0.502
    /// and blue 0. Alpha comes out as 1 although the number carries none.
    /// </summary>
    [Fact]
    public void Paint_without_a_wrapping_goes_onto_every_renderer_with_the_mask_colour()
    {
        var car = Car();
        Run(Factory.ApplyVehicleDecoration(car, Record(paint: 0xFF8000), _car, isLobby: true));
        // Reads Material, the renderer's own material, and selects by whether the property exists,
        // not by its value. The NotEmpty check keeps the loop below from passing on an empty list.
        var painted = car.Renders.Where(r => r.Material!.Properties.TryGet(Factory.SHADER_MASK_COLOR, out _)).ToList();
        Assert.NotEmpty(painted);
        foreach (var r in painted)
        {
            var c = r.Material!.GetColor(Factory.SHADER_MASK_COLOR);
            Assert.Equal(1f, c.R, 5);
            Assert.Equal(128f / 255f, c.G, 5);
            Assert.Equal(0f, c.B, 5);
            Assert.Equal(1f, c.A, 5);
        }

        // Painting must not add the mask colour to a material that lacked it, as on the spoiler.
        Assert.All(car.Renders.Except(painted), r => Assert.False(r.Material!.Properties.TryGet(Factory.SHADER_MASK_COLOR, out _)));
    }

    /// <summary>
    /// Covers a wrapping made for another vehicle and a serial with no item row (987654). Both must
    /// take the car back to its base material, and the record's paint and decals are then left out
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(ForeignWrapItem)]
    [InlineData(0)]
    [InlineData(987654)]
    public void A_wrapping_that_does_not_fit_shows_the_base_material_unpainted(int wrapping)
    {
        // The car is wrapped first, so returning to the base material is a real change and not
        // just the state it started in.
        var car = Car();
        Run(Factory.ApplyWrapping(car, CometWrapItem, _car, true));
        Assert.Equal(SampleDecorations.CometWrapping, car.CurrMaterial!.Name);
        // A row value of 0 is swapped for ForeignWrapItem, since a record whose wrapping is 0 has
        // none and would be painted instead.
        var record = Record(paint: 0x00FF00, wrapping: wrapping == 0 ? ForeignWrapItem : wrapping,
            decals: [new VehicleDecal { SerialNo = DecalItem }]);
        Run(Factory.ApplyVehicleDecoration(car, record, _car, isLobby: true));
        // CurrMaterial and each renderer must hold the very same BaseMaterial instance. The green
        // paint 0x00FF00 must not have reached it, and IsFinish staying true shows that the decal
        // was not queued.
        Assert.Same(car.BaseMaterial, car.CurrMaterial);
        Assert.All(car.Renders, r => Assert.Same(car.BaseMaterial, r.SharedMaterial));
        Assert.NotEqual(new Color(0f, 1f, 0f), car.BaseMaterial!.GetColor(Factory.SHADER_MASK_COLOR));
        Assert.True(DecalManager.Instance.IsFinish);
    }

    /// <summary>
    /// Follows one car through a wrapping that loads, the same one again, and one that fits but
    /// cannot be loaded. The last clears the material instead of keeping the earlier skin or
    /// throwing.
    /// </summary>
    [Fact]
    public void A_fitting_wrapping_skins_every_body_renderer_and_one_that_cannot_load_leaves_the_body_without_a_material()
    {
        var car = Car();
        Run(Factory.ApplyWrapping(car, CometWrapItem, _car, true));
        var wrap = car.CurrMaterial!;
        Assert.All(car.Renders, r => Assert.Same(wrap, r.SharedMaterial));
        // Applying the same wrapping again must leave the same material instance in place.
        Run(Factory.ApplyWrapping(car, CometWrapItem, _car, true));
        Assert.Same(wrap, car.CurrMaterial);

        Run(Factory.ApplyWrapping(car, MissingWrapItem, _car, true));
        Assert.Null(car.CurrMaterial);
        Assert.All(car.Renders, r => Assert.Null(r.SharedMaterial));

        // The dressing goes on past it: the model is still dressed and returned whole.
        var vehicle = new Game.ClientState.UserData.VehicleData(ActorFixture.CarItem,
            Record(plate: PlateItem, wrapping: MissingWrapItem, flag: FlagItem), TableLookups.Row<ItemDataTable>(ActorFixture.CarItem));
        // Dresses a whole lobby car with the wrapping that cannot load. The flag balloon on its
        // point shows that the steps after the wrapping still ran.
        var info = Run2(Factory.CreateLobbyVehicle(vehicle, true));
        Assert.True(EngineObject.Exists(info.Root));
        Assert.Null(info.CurrMaterial);
        Assert.Equal(SampleDecorations.FlagBalloon, info.FlagPoint!.GetChild(0).SceneObject.Name);

        // A fitting wrapping that loads afterwards skins it again.
        Run(Factory.ApplyWrapping(info, CometWrapItem, _car, true));
        // The missing material is not a lasting state: the next wrapping that loads skins the car
        // as usual.
        Assert.Equal(SampleDecorations.CometWrapping, info.CurrMaterial!.Name);
    }

    /// <summary>
    /// Serial 0 and a serial without an item row (555) both give the standard plate, while a known
    /// plate item gives its own material.
    /// </summary>
    [Theory]
    [InlineData(0, SampleDecorations.PlateMaterial)]
    [InlineData(555, SampleDecorations.PlateMaterial)]
    [InlineData(OtherPlateItem, "Plate_Other")]
    public void Plates_fall_back_to_the_standard_plate_and_both_points_get_one_material(int serial, string material)
    {
        var car = Car();
        Assert.Equal(2, car.NumberPlatePoints.Count);
        Run(Factory.ApplyNumberPlate(car, serial));
        // The plate object is the first child of each point. Its renderer is looked up below it
        // because the material does not have to sit on the plate's top object.
        var plates = car.NumberPlatePoints.Select(p => p.GetChild(0).SceneObject.GetComponentInChildren<MeshRenderer>()!).ToList();
        Assert.All(plates, p => Assert.Equal(material, p.SharedMaterial!.Name));
        Assert.Same(plates[0].SharedMaterial, plates[1].SharedMaterial);
        Assert.All(car.NumberPlatePoints, p => Assert.Equal(Var.DEFAULT_NUMBER_PLATE_NANE, p.GetChild(0).SceneObject.Name));

        // A second plate reuses the plate objects.
        Run(Factory.ApplyNumberPlate(car, PlateItem));
        // A second call must change the material on the existing plate; adding another object
        // would leave two plates on one point.
        Assert.All(car.NumberPlatePoints, p => Assert.Equal(1, p.ChildCount));
    }

    /// <summary>
    /// A search for active child renderers finds nothing under an inactive root, so the plate's
    /// renderer has to be picked in a way that works while the model is hidden, yet still passes
    /// over a part that is itself switched off.
    /// </summary>
    [Fact]
    public void A_model_dressed_before_it_shows_shows_its_plate_and_a_part_switched_off_keeps_its_own()
    {
        // The lobby's models (garage, rooms, popups) are dressed while their root is inactive.
        var car = Car();
        // The root is switched off for the plate call only. It is switched on again before the
        // check because the test's own renderer search skips inactive objects.
        car.Root.SetActive(false);
        Run(Factory.ApplyNumberPlate(car, OtherPlateItem));
        car.Root.SetActive(true);
        var plates = car.NumberPlatePoints.Select(p => p.GetChild(0).SceneObject.GetComponentInChildren<MeshRenderer>()!).ToList();
        Assert.All(plates, p => Assert.Equal("Plate_Other", p.SharedMaterial!.Name));

        // A renderer the plate itself keeps switched off is not the one that shows.
        var first = plates[0].SceneObject;
        // The spare goes in as the first sibling, ahead of the real plate renderer, so a search
        // that ignored the active state would reach it first and give it the material.
        var spare = new SceneObject("Spare");
        spare.Transform.SetParent(first.Transform.Parent!, keepWorld: false);
        spare.Transform.SetSiblingIndex(0);
        var spareRenderer = spare.AddComponent<MeshRenderer>();
        spare.SetActive(false);
        Run(Factory.ApplyNumberPlate(car, PlateItem));
        Assert.Null(spareRenderer.SharedMaterial);
        Assert.Equal(SampleDecorations.PlateMaterial, plates[0].SharedMaterial!.Name);
    }

    /// <summary>
    /// Unlike serial 555, this item has a row, so there is no fallback to the standard plate and
    /// the lookup of its decoration throws. That happens before a plate object is placed, which the
    /// zero child counts confirm.
    /// </summary>
    [Fact]
    public void A_plate_item_without_a_decoration_row_fails_before_anything_changes()
    {
        var car = Car();
        Assert.ThrowsAny<Exception>(() => Run(Factory.ApplyNumberPlate(car, BarePlateItem)));
        Assert.All(car.NumberPlatePoints, p => Assert.Equal(0, p.ChildCount));
    }

    /// <summary>
    /// The callback count tells loading from skipping: it rises when a slot is loaded and stays put
    /// when the slot already holds that item or the index has no slot.
    /// </summary>
    [Fact]
    public void Accessory_slots_load_once_keep_slots_past_the_list_and_empty_on_unknown_items()
    {
        var car = Car(extraSlots: 2);
        Assert.Equal(4, car.AccessoryPoints.Count);
        int calls = 0;
        Run(Factory.ApplyAccessory(car, 0, RoofItem, () => calls++));
        var first = car.AccessoryPoints[0].GetChild(0).SceneObject;
        // The same item in the same slot keeps its object and does not run the callback, so calls
        // stays at 1.
        Run(Factory.ApplyAccessory(car, 0, RoofItem, () => calls++));
        Assert.Equal(1, calls);
        Assert.Same(first, car.AccessoryPoints[0].GetChild(0).SceneObject);
        // The accessory must be switched on itself; it may be hidden only because the car's root
        // is.
        Assert.True(first.ActiveInHierarchy || !car.Root.ActiveInHierarchy);

        // Fills all four slots, so the shorter list that follows has something to replace, to
        // clear and to leave alone.
        Run(Factory.ApplyAccessories(car, [RoofItem, RoofItem, RoofItem, RoofItem], null));
        int listCalls = 0;
        // Slot 0 gets the other accessory, and slot 1 is emptied by the 0. Slots 2 and 3 lie past
        // the end of the list and keep what they had. The callback runs once for the whole list,
        // not once per slot.
        Run(Factory.ApplyAccessories(car, [OtherRoofItem, 0], () => listCalls++));
        Assert.Equal(1, listCalls);
        Assert.Equal("Acc_Other", car.AccessoryPoints[0].GetChild(0).SceneObject.Name);
        Assert.Equal(0, car.AccessoryPoints[1].ChildCount);
        Assert.Equal(SampleDecorations.Accessory, car.AccessoryPoints[2].GetChild(0).SceneObject.Name);
        Assert.Equal(SampleDecorations.Accessory, car.AccessoryPoints[3].GetChild(0).SceneObject.Name);

        // Index 9 is past the four slots: the call returns without an exception and without the
        // callback.
        Run(Factory.ApplyAccessory(car, 9, RoofItem, () => calls++));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// With no slots the list call returns early, so a caller must not rely on the callback to
    /// learn that dressing has ended.
    /// </summary>
    [Fact]
    public void Accessories_on_a_model_without_slots_return_without_the_callback_and_the_flag_goes_on_its_point()
    {
        var car = Car();
        car.AccessoryPoints.Clear();
        bool called = false;
        Run(Factory.ApplyAccessories(car, [RoofItem], () => called = true));
        Assert.False(called);

        Run(Factory.ApplyFlagBalloon(car, FlagItem));
        Assert.Equal(SampleDecorations.FlagBalloon, car.FlagPoint!.GetChild(0).SceneObject.Name);
        // Item 0 takes the balloon off again and leaves the point empty.
        Run(Factory.ApplyFlagBalloon(car, 0));
        Assert.Equal(0, car.FlagPoint.ChildCount);
    }

    /// <summary>
    /// Compares a balloon on a race car, which has an actor to follow, with one on a lobby model,
    /// which has none and stays in its idle loop however fast the model moves.
    /// </summary>
    [Fact]
    public void A_race_car_s_flag_balloon_follows_it_from_its_set_up_and_a_lobby_balloon_keeps_its_idle_loop()
    {
        var p = ActorFixture.Participant(ActorFixture.PlayerNo, 0);
        // The flag has to be in the participant's record before the car is built, because the
        // build does the dressing.
        p.VehicleInfo.Flag = FlagItem;
        Game.Race.Session.RaceStorage.Initialize([p]);
        var player = _fx.Build(p);
        var point = OrvanUtility.FindGameObjectByNameRecursive(player.SceneObject, Factory.NAME_FLAG_POINT)!.Transform;
        var flag = point.GetChild(0).SceneObject.GetComponent<FlagMovementController>();
        Assert.NotNull(flag);
        Assert.Same(player, flag.Actor); // bound by the vehicle's set-up, before the balloon's first frame

        // The first frame starts the idle loop, and the car's position from here is the base for
        // the motion below.
        _fx.Runtime.Step(0.1f);
        var anim = flag.SceneObject.GetComponent<ClipAnimation>()!;
        Assert.True(anim.IsPlayingClip(SampleDecorations.FlagBalloon + FlagMovementController.IDLE_SUFFIX));
        var start = player.Transform.Position;
        // Moves 0.5 m in each 0.1 s frame, which is 5 m/s or 18 km/h and so above the 10 km/h at
        // which the balloon changes to its run loop.
        for (int i = 1; i <= 10; i++)
        {
            player.Transform.Position = start + player.Transform.Forward * (0.5f * i); // 5 m/s
            _fx.Runtime.Step(0.1f);
        }
        Assert.Equal(FlagMovementController.AnimState.Run, flag.CurrentState);
        Assert.True(anim.IsPlayingClip(SampleDecorations.FlagBalloon + FlagMovementController.RUN_SUFFIX));

        var lobby = Car();
        Run(Factory.ApplyFlagBalloon(lobby, FlagItem));
        var lobbyFlag = lobby.FlagPoint!.GetChild(0).SceneObject.GetComponent<FlagMovementController>()!;
        _fx.Runtime.Step(0.1f);
        // 3 m in one 0.1 s frame is 30 m/s, far above the run threshold, so staying idle can only
        // come from the missing actor.
        lobby.Root.Transform.Position += new Vector3(0f, 0f, 3f);
        _fx.Runtime.Step(0.1f);
        Assert.Null(lobbyFlag.Actor);
        Assert.Equal(FlagMovementController.AnimState.Idle, lobbyFlag.CurrentState);
    }

    /// <summary>
    /// An empty or null list returns without queuing a job and leaves the current texture, while a
    /// real list puts a new texture on the car once its job has run.
    /// </summary>
    [Fact]
    public void Decals_are_painted_in_later_frames_and_an_empty_list_keeps_the_decal_texture()
    {
        var car = Car();
        var kept = new Texture(4, 4, "kept");
        car.DecalTexture = kept;
        Factory.ApplyDecal(car, [], true);
        Factory.ApplyDecal(car, null, true);
        Assert.Same(kept, car.DecalTexture);
        Assert.True(DecalManager.Instance.IsFinish);

        var decal = new VehicleDecal { SerialNo = DecalItem };
        // Places the decal where it meets the body, which the last check relies on: a decal that
        // missed the mesh would leave the texture fully transparent.
        decal.Transform.Position = new Vector3(0f, 0.55f, 2f);
        decal.Transform.Scale = 1f;
        // With isLobby false the texture is made at RACE_TEXTURE_SIZE, and the job is filed under
        // NoUser. It is still pending right after the call.
        Factory.ApplyDecal(car, [decal], isLobby: false);
        Assert.True(DecalManager.Instance.IsWorking(DecalManager.NoUser));
        // Steps at most ten frames, so a job that never ends fails the next check instead of
        // hanging the test.
        for (int i = 0; i < 10 && !DecalManager.Instance.IsFinish; i++) _fx.Runtime.Step(1f / 60f);
        Assert.True(DecalManager.Instance.IsFinish);
        var painted = Assert.IsType<Texture>(car.DecalTexture);
        Assert.NotSame(kept, painted);
        Assert.Equal(DecalManager.RACE_TEXTURE_SIZE, painted.Width);
        Assert.Contains(painted.Pixels, p => p.A > 0);
    }

    /// <summary>
    /// A queued job is held while its target is inactive and removed once the target is destroyed,
    /// without running its callback. Code that waits for the callback therefore gets no call for a
    /// destroyed model.
    /// </summary>
    [Fact]
    public void Decal_jobs_wait_for_an_inactive_target_and_a_destroyed_target_is_dropped()
    {
        var manager = DecalManager.Instance;
        var target = new SceneObject("Body");
        target.SetActive(false);
        bool done = false;
        manager.PaintDecals(true, target, [new VehicleDecal { SerialNo = DecalItem }], 3, () => done = true);
        // Calls the manager's Step directly, so the test controls how often the job is tried. Five
        // tries leave it waiting under number 3.
        for (int i = 0; i < 5; i++) manager.Step();
        Assert.True(manager.IsWorking(3));
        EngineObject.DestroyImmediate(target);
        manager.Step();
        Assert.False(manager.IsWorking(3));
        Assert.False(done);
    }

    /// <summary>
    /// Paints a half-opaque decal through a unit box onto a flat mesh and counts the pixels
    /// written, then repeats it with a negative X scale to check the mirroring.
    /// </summary>
    [Fact]
    public void The_painter_writes_the_decal_only_inside_its_box_and_mirrors_it()
    {
        var mesh = Mesh.Plane(2f, 2f);
        // Opaque on its left half only.
        var decal = new Texture(16, 16, "half") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
            decal.SetPixel(x, y, new Color32(255, 0, 0, (byte)(x < 8 ? 255 : 0)));
        decal.Apply();
        // A quarter turn about X points the decal box at the flat mesh, so the box projects onto
        // its face.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        // The 2 by 2 plane spans 32 by 32 pixels, so the 1 by 1 box covers 16 × 16 = 256 of them.
        // Half of the decal is opaque, giving about 128 written; the range of 104 to 152 allows
        // for rounding along the edges.
        var target = new Texture(32, 32);
        int written = DecalPainter.Paint(target, mesh, DecalPainter.MeshToDecal(Vector3.Zero, down, 0f, new Vector3(1f, 1f, 1f)), decal);
        Assert.InRange(written, 16 * 16 / 2 - 24, 16 * 16 / 2 + 24);
        // Opposite corners of the plane lie outside the box and must stay transparent.
        Assert.Equal(0, target.GetPixel(0, 0).A);
        Assert.Equal(0, target.GetPixel(31, 31).A);

        var mirrored = new Texture(32, 32);
        DecalPainter.Paint(mirrored, mesh, DecalPainter.MeshToDecal(Vector3.Zero, down, 0f, new Vector3(-1f, 1f, 1f)), decal);
        // Counts the written pixels in the left 16 of the 32 columns.
        int Left(Texture t) => Enumerable.Range(0, 32).Sum(y => Enumerable.Range(0, 16).Count(x => t.GetPixel(x, y).A > 0));
        // The comparisons bind tighter than !=, so this asks that exactly one of the two textures
        // has more than half of its pixels on the left. It does not fix which one, only that
        // mirroring moves the decal to the other side.
        Assert.True(Left(target) > written / 2 != Left(mirrored) > written / 2);
    }

    /// <summary>
    /// Wheels are ordered by the names of their meshes and not by their place in the model:
    /// Wheel_01 comes first although it sits under Wheel_B. Code that indexes WheelMesh depends on
    /// this order.
    /// </summary>
    [Fact]
    public void Lobby_wheels_follow_the_wheel_name_order_and_the_box_corners_their_fixed_order()
    {
        var bike = Factory.CreateVehicleInfo<LobbyVehicleInfo>(RaceModelTemplates.BuildBike(RaceModelTemplates.BikePrefab, Color.White));
        Factory.CreateLobbyVehicleSubA(TableLookups.Row<VehicleDataTable>(ActorFixture.BikeItem)!, bike);
        Assert.Equal(["Wheel_01", "Wheel_02"], bike.WheelMesh.Select(t => t.SceneObject.Name));
        var rear = OrvanUtility.FindGameObjectByNameRecursive(bike.Root, "Wheel_B")!;
        Assert.Same(OrvanUtility.FindGameObjectByNameRecursive(rear, "Wheel_01"), bike.WheelMesh[0].SceneObject);
        Assert.All(bike.WheelMesh, t => Assert.Equal(Var.LAYER_VEHICLE_PARTS, t.SceneObject.Layer));
        // A lobby model is for show, so its colliders are switched off by this step.
        Assert.All(bike.Root.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled));
        Assert.NotNull(bike.VehicleAnimation);

        // Centre (0, 1, 0) with size (2, 2, 4) gives x of ±1, y from 0 to 2 and z of ±2. The order
        // is not uniform: z changes fastest on the x = -1 side and y on the x = 1 side, so a plain
        // nested loop would not reproduce it.
        Vector3[] expected = [new(-1, 0, -2), new(-1, 0, 2), new(-1, 2, -2), new(-1, 2, 2), new(1, 0, -2), new(1, 2, -2), new(1, 0, 2), new(1, 2, 2)];
        Assert.Equal(expected, Factory.BoxCorners(new Vector3(0, 1, 0), new Vector3(2, 2, 4)));
    }

    /// <summary>
    /// Builds a dressed lobby car in one call. The accessory and plate must show up in
    /// RendererList, which means the list is collected after the dressing.
    /// </summary>
    [Fact]
    public void Lobby_renderer_lists_skip_inactive_parts_and_the_lobby_vehicle_is_dressed()
    {
        var vehicle = new Game.ClientState.UserData.VehicleData(ActorFixture.CarItem,
            Record(plate: PlateItem, flag: FlagItem, accessories: [RoofItem]), TableLookups.Row<ItemDataTable>(ActorFixture.CarItem));
        var info = Run2(Factory.CreateLobbyVehicle(vehicle, true));
        Assert.Equal(4, info.WheelMesh.Count);
        Assert.Equal(8, info.ColliderPoints.Count);
        Assert.Contains(info.RendererList, r => r.SceneObject.Name.StartsWith(SampleDecorations.Accessory, StringComparison.Ordinal));
        Assert.Contains(info.RendererList, r => r.SceneObject.Name.StartsWith(Var.DEFAULT_NUMBER_PLATE_NANE, StringComparison.Ordinal));
        Assert.False(OrvanUtility.FindGameObjectByNameRecursive(info.Root, VehicleLightController.NAME_HEADLIGHT)!.ActiveSelf);
        int count = info.RendererList.Count;

        info.AccessoryPoints[0].GetChild(0).SceneObject.SetActive(false);
        // SubC collects the lists anew, so it has to run again after parts are switched on or off.
        // MatArray keeps one entry per listed renderer.
        Factory.CreateLobbyVehicleSubC(info);
        Assert.True(info.RendererList.Count < count);
        Assert.Equal(info.RendererList.Count, info.MatArray.Length);
    }

    /// <summary>
    /// While the root is inactive the searches see just the components on the root itself, so the
    /// lists made then are incomplete and SubC must run again once the model is active.
    /// </summary>
    [Fact]
    public void An_inactive_lobby_model_is_searched_on_its_root_alone_until_it_is_active()
    {
        var root = RaceModelTemplates.BuildCar(RaceModelTemplates.CarPrefab, Color.White);
        // Gives the root a renderer and a collider of its own, so there is something the search
        // can find while all the children are skipped.
        var own = root.AddComponent<MeshRenderer>();
        own.SharedMaterial = new Material(Color.White, "RootPaint");
        var rootBox = root.AddComponent<BoxCollider>();
        root.SetActive(false);
        var info = Factory.CreateVehicleInfo<LobbyVehicleInfo>(root);
        Factory.CreateLobbyVehicleSubA(_car, info);
        Factory.CreateLobbyVehicleSubC(info);

        Assert.Equal([own], info.RendererList);
        Assert.Single(info.MatArray);
        Assert.False(rootBox.Enabled);
        // Passing true includes inactive objects, which shows that the children's colliders exist
        // and were left enabled.
        Assert.Contains(root.GetComponentsInChildren<Collider>(true), c => c != rootBox && c.Enabled);

        root.SetActive(true);
        Factory.CreateLobbyVehicleSubC(info);
        // The root's renderer stays first once the children join the list.
        Assert.Same(own, info.RendererList[0]);
        Assert.True(info.RendererList.Count > 1);
        Assert.Equal(info.RendererList.Count, info.MatArray.Length);
    }

    /// <summary>
    /// The same blocking wait as Run, for tasks that return a value.
    /// </summary>
    private static T Run2<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
