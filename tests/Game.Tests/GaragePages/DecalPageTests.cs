/*
 * Drives the decal page through the lobby HUD and checks it against the stored car, the requests
 * it sends, the toasts and the painted texture. A test seeds Car, opens the page with Decals(),
 * picks an entry and presses a button, then delivers the server's answer by hand through _wrapper,
 * because stored decals change only on that answer. Previews and popups take frames to appear, so
 * the helpers run frames before they assert. DecalManager is a shared instance, reset before and
 * after each test. The last groups check the drag handles and the camera arithmetic without
 * opening the page.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Core;
using Game.Race.Hud;
using Game.Race.Presentation;
using Game.Tests.Lobby;
using Game.UI;
using Sample;
using static Game.ClientState.LobbyPageType;
using Codes = Game.Protocol.LobbyS2C.ProtocolCode;

namespace Game.Tests.GaragePages;

/// <summary>The decal page over the code-built lobby HUD: the catalogue, picks, saving and deleting, the handles and the camera figures.</summary>
public sealed class DecalPageTests : GaragePageTest
{
    private const int Ring = 2011, Bolt = 2012, Chevron = 2013, Stripes = 2014, Flag = 2015;
    private readonly List<string> _toasts = [];
    private readonly List<VibrationPatternType> _vibrations = [];

    public DecalPageTests()
    {
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupToastMessage toast && toast.MessageText is { } text) _toasts.Add(text.Text);
        });
        HudVibration.Played.Listen(_vibrations.Add);
        // A paint target or preview left in the shared manager would otherwise carry over into
        // this test.
        DecalManager.ResetInstance();
        SampleDecorations.RegisterAll();
        Engine.Settings.SetInt("0_EnterGarage", 1);
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, Owned: true));
        // Basic E, held C, locked B, invisible A, held S.
        (int Item, ItemGrade Grade, UnlockType Unlock, int Order, string Resource)[] decals =
        [
            (Ring, ItemGrade.E, UnlockType.Basic, 5, "Decal_Ring"), (Bolt, ItemGrade.C, UnlockType.Unlock, 6, "Decal_Bolt"),
            (Chevron, ItemGrade.B, UnlockType.Unlock, 7, "Decal_Chevron"), (Stripes, ItemGrade.A, UnlockType.Unvisible, 8, "Decal_Stripes"),
            (Flag, ItemGrade.S, UnlockType.Unlock, 1, "Decal_Flag"),
        ];
        var tables = DataTableManager.Instance;
        // The item list has to be registered by now; it is extended and registered again, so its
        // existing rows stay, while the decoration list is built from nothing.
        var items = tables.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME)!;
        var decos = new VehicleDecoDataTable_List();
        foreach (var (item, grade, unlock, order, resource) in decals)
        {
            items.Add(item, new ItemDataTable { SerialNo = item, ItemType = ItemType.Decal, ItemTypeId = item, ItemGrade = grade, Name = "Decal " + item, Icon = resource });
            decos.Add(item, new VehicleDecoDataTable { SerialNo = item, Type = VehicleDecoType.Decal, Resource = resource, DisplayOrder = (byte)order, UnlockType = unlock, UnlockMessage = "Unlock " + item });
        }
        tables.AddDataTable(ItemDataTable_List.NAME, items);
        tables.AddDataTable(VehicleDecoDataTable_List.NAME, decos);
        // Only Bolt and Flag are held. Ring is usable because its unlock type is Basic, which
        // leaves Chevron and Stripes as the two the player can't use.
        UserData.Instance.Inventory.SetInventory(Bolt, 1, false);
        UserData.Instance.Inventory.SetInventory(Flag, 1, false);
        UserData.Instance.UserInfo.SelectedVehicleItemSN = 1001;
    }

    public override void Dispose()
    {
        // Delegates made from the same list and method compare equal, so naming the method again
        // identifies the listener added in the constructor.
        HudVibration.Played.Unlisten(_vibrations.Add);
        DecalManager.ResetInstance();
        base.Dispose();
    }

    /// <summary>
    /// The stored car, where saved decals and the wrapping live. Tests seed it before opening the
    /// page and read it again to see what an answer really wrote.
    /// </summary>
    private Vehicle Car => UserData.Instance.UserInfo.Vehicles[1001];

    /// <summary>
    /// Opens the lobby, then the decal page, and swaps in a paintable body. Stored decals and the
    /// wrapping must be set on Car before this call, so that the page opens with them.
    /// </summary>
    private UIDecalPageView Decals()
    {
        Build();
        Show(LobbyWorld);
        Show(Decal);
        // The page's own paint target is the lobby car's body; this HUD has no car, so a plain body stands in.
        var body = new SceneObject("Body") { Layer = Game.Core.Var.LAYER_VEHICLE };
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = RaceModelTemplates.UnwrappedBox(new Vector3(1.8f, 0.6f, 4f));
        renderer.SharedMaterial = new Material(Color.White, "Body");
        // The collider shares the rendered mesh, so an aim ray meets the same surface that gets
        // painted; the vehicle layer above is the one the ray is masked to.
        body.AddComponent<MeshCollider>().Mesh = renderer.Mesh;
        // This has to follow Show(Decal), so that the body replaces whatever target the page set
        // while opening.
        DecalManager.Instance.SetDecalTarget(true, body);
        _body = body;
        return Assert.IsType<UIDecalPageView>(Hud.CurPage!.PageView);
    }

    private SceneObject _body = null!;

    /// <summary>Texels of the body's shown decal texture that carry paint.</summary>
    private static int Painted(Texture? t) => t is null ? 0 : t.Pixels.Count(p => p.A > 0);

    /// <summary>A camera on the body's front (−z) side, looking at it along +z from <paramref name="x"/> across.</summary>
    private static Camera FrontCamera(float x)
    {
        var cam = new SceneObject("Eye").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, 0f, -6f);
        return cam;
    }

    /// <summary>
    /// Single fails on a missing or doubled serial, so an entry the catalogue leaves out, such as
    /// Stripes, can't be fetched here.
    /// </summary>
    private UIDecorationPageView.DecorationItem Entry(UIDecalPageView view, int serial) => view.ListItems.Single(e => e.SerialNo == serial);

    /// <summary>
    /// Scale 0.3 and rotation 10 differ from a fresh pick's 0.5 and 0, so a test can tell stored
    /// values from defaults.
    /// </summary>
    private static VehicleDecal Placed(int serial, float x) => new() { SerialNo = serial, Transform = new OrvanTransform { Position = new Vector3(x, 0f, 0f), Scale = 0.3f, Rotation = 10f } };

    /// <summary>Picks <paramref name="serial"/> and runs frames until its preview exists.</summary>
    private void Pick(UIDecalPageView view, int serial)
    {
        view.OnClickDecorationItem(Entry(view, serial));
        // The preview arrives some frames after the click. The limit of 30 turns a preview that
        // never comes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 30 && DecalManager.Instance.CurDecal is null; i++) Frames(1);
        Assert.NotNull(DecalManager.Instance.CurDecal);
    }

    /// <summary>
    /// Selects by position in the applied list, not by serial, because several applied decals may
    /// share one serial, as on the full car.
    /// </summary>
    private void PickApplied(UIDecalPageView view, int index)
    {
        view.OnClickAppliedItem(view.GetAppliedData(index));
        for (int i = 0; i < 30 && DecalManager.Instance.CurDecal is null; i++) Frames(1);
        Frames(2); // the repaint's frame, then the values go into the controls
        Assert.NotNull(DecalManager.Instance.CurDecal);
    }

    private void ConfirmPopup()
    {
        // The popup is looked up only after two frames; if none is open, the lookup below throws
        // and the test fails.
        Frames(2);
        UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
    }

    [Fact]
    public void The_catalogue_lists_usable_decals_first_by_grade_and_leaves_invisible_unheld_ones_out()
    {
        var view = Decals();
        // Usable entries come first by rising grade: E, C, S. Chevron is grade B but locked, so it
        // follows Flag, and Flag's display order of 1 doesn't move it ahead. Stripes is invisible
        // and not held, so it is missing.
        Assert.Equal([Ring, Bolt, Flag, Chevron], view.ListItems.Select(e => e.SerialNo));
        Assert.Equal([true, true, true, false], view.ListItems.Select(e => e.HasItem));
        Assert.False(view.IsApplyEnabled);
        Assert.False(view.IsResetEnabled); // nothing on the car yet
    }

    [Fact]
    public void A_pick_previews_at_no_turn_and_half_size_and_saving_appends_at_the_count()
    {
        // One stored decal makes the count 1, so the new one must be sent with index 1.
        Car.Decals.Add(Placed(Ring, 0.1f));
        var view = Decals();
        Pick(view, Bolt);
        var preview = DecalManager.Instance.CurDecal!;
        Assert.Equal((0f, 0.5f, false), (preview.Rotation, preview.Scale, preview.IsReverse));
        Assert.True(view.Control.IsControllerShown);
        Assert.True(view.IsApplyEnabled);
        view.OnClickApplyButton();
        view.OnClickApplyButton(); // locked until the answer
        // Single also proves that the second press sent nothing.
        var sent = Assert.IsType<RequestUpsertDecal>(Assert.Single(_sent));
        Assert.Equal((1001, 1, Bolt), (sent.VehicleSN, sent.Index, sent.Decal.SerialNo));
        Assert.Single(Car.Decals); // written only on the answer
        // Nothing answers by itself here; this call plays the server's success and lets the page
        // write the decal to the car.
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_UPSERT_DECAL, new ResponseUpsertDecal(), true);
        Assert.Equal([Ring, Bolt], Car.Decals.Select(d => d.SerialNo));
        Assert.Equal(2, view.AppliedItems.Count);
        // -1 is no applied decal and 0 is no catalogue entry; a save clears both selections.
        Assert.Equal(-1, view.SelectAppliedIndex);
        Assert.Equal(0, view.SelectDecorationSN);
        Assert.Contains("데칼이 부착되었습니다.", _toasts);
        Assert.Contains(VibrationPatternType.ShortEffect, _vibrations);
        var animation = PostedOf(LobbyEvent.EventType.VehicleAnimation).Last();
        Assert.Equal("Select", animation.GetStringValue(0));
        Assert.True(view.IsEquip(Bolt));
    }

    [Fact]
    public void A_locked_pick_toasts_its_unlock_text_and_previews_but_cannot_be_saved()
    {
        var view = Decals();
        // Pick asserts that a preview exists, which covers the previewing half of this test.
        Pick(view, Chevron);
        Assert.Contains("Unlock " + Chevron, _toasts);
        Assert.Equal(Chevron, view.SelectDecorationSN);
        Assert.False(view.IsApplyEnabled);
        // The method is called past the disabled button, so the refusal has to come from the page
        // itself.
        view.OnClickApplyButton();
        Assert.Empty(_sent);
    }

    [Fact]
    public void With_the_car_full_a_catalogue_pick_only_toasts_while_applied_decals_stay_editable()
    {
        // Ten decals fill the car.
        for (int i = 0; i < 10; i++) Car.Decals.Add(Placed(Ring, i * 0.1f));
        var view = Decals();
        // Clicked directly and not through Pick, which would fail because no preview may appear.
        view.OnClickDecorationItem(Entry(view, Bolt));
        Assert.Contains("더 이상 데칼을 부착할 수 없습니다.", _toasts);
        Assert.Equal(0, view.SelectDecorationSN);
        // Index 9 is the last of the ten. An edit reuses its own slot, so the full car doesn't
        // block it.
        PickApplied(view, 9);
        Assert.Equal(9, view.SelectAppliedIndex);
        Assert.True(view.IsApplyEnabled);
    }

    [Fact]
    public void An_edit_saves_at_its_own_index_and_a_refused_edit_keeps_the_stored_placement()
    {
        Car.Decals.Add(Placed(Ring, 0.1f));
        Car.Decals.Add(Placed(Bolt, 0.2f));
        var view = Decals();
        PickApplied(view, 1);
        // The new scale goes into the request as 0.9 while the stored decal keeps 0.3, which the
        // refusal below must leave alone.
        view.Control.CallbackScale(0.9f, true);
        view.OnClickApplyButton();
        var sent = Assert.IsType<RequestUpsertDecal>(Assert.Single(_sent));
        Assert.Equal((1, Bolt, 0.9f), (sent.Index, sent.Decal.SerialNo, sent.Decal.Transform.Scale));
        _wrapper.InvokeResponssFailureCallBack(Codes.RESPONSE_UPSERT_DECAL, ResponseCode.InvalidDecalIndex, true);
        Assert.Equal(0.3f, Car.Decals[1].Transform.Scale);
        // A refusal drops the selection just as a success does.
        Assert.Equal(-1, view.SelectAppliedIndex);
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("Request failed : InvalidDecalIndex", StringComparison.Ordinal));
        Assert.Equal(0, view.PendingAnswer); // unlocked again
    }

    [Fact]
    public void Deleting_one_decal_and_all_decals_needs_a_confirmation_and_follows_the_answer()
    {
        Car.Decals.Add(Placed(Ring, 0.1f));
        Car.Decals.Add(Placed(Bolt, 0.2f));
        var view = Decals();
        PickApplied(view, 0);
        view.Control.OnClickDelete();
        Assert.Empty(_sent); // waits for the confirmation
        ConfirmPopup();
        // The var pattern always matches and only names the checked request, so the default branch
        // is never taken. Index 0 is Ring.
        Assert.Equal((1001, 0), Assert.IsType<RequestDeleteDecal>(Assert.Single(_sent)) is var d ? (d.VehicleSN, d.Index) : default);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_DELETE_DECAL, new ResponseDeleteDecal(), true);
        // With Ring gone, Bolt moves down to index 0.
        Assert.Equal([Bolt], Car.Decals.Select(x => x.SerialNo));
        Assert.True(view.IsResetEnabled);
        view.OnClickResetButton();
        ConfirmPopup();
        // The earlier single delete is still in the list, so the newest request is read from the
        // end.
        Assert.IsType<RequestDeleteAllDecals>(_sent[^1]);
        _wrapper.InvokeResponssSuccessCallBack(Codes.RESPONSE_DELETE_ALL_DECALS, new ResponseDeleteAllDecals(), true);
        Assert.Empty(Car.Decals);
        Assert.Empty(view.AppliedItems);
        Assert.False(view.IsResetEnabled);
    }

    [Fact]
    public void The_handles_turn_and_size_the_preview_and_a_tap_drops_the_selection()
    {
        Car.Decals.Add(Placed(Ring, 0.1f));
        var view = Decals();
        PickApplied(view, 0);
        // The stored rotation of 10 is loaded into the control as the angle a turn starts from.
        Assert.Equal(10f, view.Control.StrRotation);
        view.Control.CallbackRotation(30f, false);
        // A turn is added to the starting angle, 10 + 30 = 40, unlike a scale, which replaces the
        // old value.
        Assert.Equal(40f, DecalManager.Instance.CurDecal!.Rotation);
        view.Control.OnClickReverse();
        Assert.True(DecalManager.Instance.CurDecal!.IsReverse);
        view.OnPointerClick(null);
        Assert.Equal(-1, view.SelectAppliedIndex);
        Assert.False(view.Control.IsControllerShown);
        // Unlike a missed aim, which keeps the preview and only removes its paint, a tap discards
        // it.
        Assert.Null(DecalManager.Instance.CurDecal);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]          // straight at the car
    [InlineData(0.5f, 0f, 0.866f, 30f, 0f)]    // at a slant: along the camera, not into the surface
    [InlineData(0f, -0.7f, 0.7f, 0f, 45f)]     // from above
    public void A_decal_is_projected_along_the_cameras_view_with_world_up(float fx, float fy, float fz, float yaw, float pitch)
    {
        // The rows are rounded, for example (0, -0.7, 0.7) has length 0.99, so they are normalised
        // first. Yaw is the angle from +z towards +x, giving 30 for (0.5, 0, 0.866), and looking
        // down gives a positive pitch.
        var look = UIDecalPageView.ControlPanel.ProjectionLook(Vector3.Normalize(new Vector3(fx, fy, fz)));
        var angles = MathEx.ToEuler(look);
        Assert.Equal(yaw, angles.Y, 1);
        Assert.Equal(pitch, angles.X, 1);
        // No roll means that the decal stays upright against world up.
        Assert.Equal(0f, angles.Z, 1);
    }

    [Fact]
    public void The_aim_ray_puts_the_preview_where_it_meets_the_body_and_a_miss_takes_it_off()
    {
        var view = Decals();
        // A camera at a known place makes the aim ray predictable; it looks along +z at the front
        // face.
        view.Camera3D = FrontCamera(0f);
        Pick(view, Bolt);
        var manager = DecalManager.Instance;
        var aim = view.Control.AimScreenPoint();
        var (origin, direction) = view.Camera3D!.ScreenPointToRay(aim);
        // The test casts the same aim ray itself, limited to 20 units and the vehicle layer, to
        // get the point the page should find.
        Assert.True(Physics.Raycast(origin, direction, out var expected, 20f, 1 << Game.Core.Var.LAYER_VEHICLE));
        view.Control.UpdatePaintAt();
        var preview = manager.CurDecal!;
        // The body stands unmoved at the origin, so the world hit point and the body-space
        // position can be compared directly.
        Assert.Equal(expected.Point.Z, preview.Position.Z, 3); // on the front face, in the body's space
        Assert.Equal(0f, preview.Angles.Y, 1); // facing along the camera
        // Kept so that the paint can be compared after the aim has left the body and come back.
        int shown = Painted(manager.DecalTexture);
        Assert.True(shown > 0);
        // 30 units to the side, still looking along +z, is far outside a body 1.8 wide.
        view.Camera3D.Transform.Position = new Vector3(30f, 0f, -6f); // the aim now misses the car
        view.OnDrag(null);
        Frames(1);
        Assert.Equal(0, Painted(manager.DecalTexture));
        Assert.NotNull(manager.CurDecal); // kept, only taken off
        view.Camera3D.Transform.Position = new Vector3(0f, 0f, -6f);
        // Ending a drag re-aims just as dragging does, so the paint returns without another pick.
        view.OnEndDrag(null);
        Frames(1);
        Assert.Equal(shown, Painted(manager.DecalTexture));
    }

    [Fact]
    public void Leaving_with_an_unsaved_preview_bakes_only_the_saved_decals()
    {
        // z = -2 is half the body's length of 4, which puts the decal on the front face.
        Car.Decals.Add(new VehicleDecal { SerialNo = Bolt, Transform = new OrvanTransform { Position = new Vector3(0f, 0f, -2f), Scale = 0.2f } });
        var view = Decals();
        var manager = DecalManager.Instance;
        // The reference is taken now because leaving the page releases the manager's target, and
        // the texture still has to be counted after that.
        var texture = manager.DecalTexture;
        bool done = false;
        // Bakes the stored decals alone to get a baseline count. The task isn't awaited: the
        // callback sets the flag while the loop below runs the frames it needs.
        manager.SetDecals([.. Car.Decals], () => done = true, -1).Forget();
        for (int i = 0; i < 30 && !done; i++) Frames(1);
        int saved = Painted(texture);
        Assert.True(saved > 0);
        PickApplied(view, 0);
        // Going from 0.2 to 1 makes the unsaved preview cover clearly more texels than the saved
        // decal.
        view.Control.CallbackScale(1f, true);
        manager.SubmitPreviewPoint();
        Assert.True(Painted(texture) > saved); // the bigger preview shows
        Show(LobbyWorld);
        // Leaving finishes over several frames, and a null target marks its end.
        for (int i = 0; i < 30 && manager.Target is not null; i++) Frames(1);
        Assert.Null(manager.Target); // committed and released
        Assert.Equal(saved, Painted(texture));
        // The count above shows that the bake dropped the preview; this shows that the stored
        // placement wasn't touched either.
        Assert.Equal(0.2f, Car.Decals[0].Transform.Scale);
    }

    [Fact]
    public void A_wrapped_car_is_shown_bare_on_the_page_and_gets_its_wrapping_back_on_leaving()
    {
        Car.Wrapping = 2002;
        Decals();
        // A wrapping event with value 0 is what shows the car bare.
        Assert.Contains(PostedOf(LobbyEvent.EventType.VehicleWrapping), e => e.GetIntValue(0) == 0);
        // Cleared so that the checks below count only the events posted by leaving.
        Posted.Clear();
        Show(LobbyWorld);
        Assert.Single(PostedOf(LobbyEvent.EventType.CacheVehicleDecal));
        Assert.Equal(2002, PostedOf(LobbyEvent.EventType.VehicleWrapping).Single().GetIntValue(0));
    }

    // ---- the handles alone ------------------------------------------------------------------------------------

    private static HudDecalZoomControllComponent Handle(UIDecalPageView.ControlMode mode)
    {
        var canvas = UiFactory.CreateCanvas("Handles", 0);
        var rect = UiFactory.CreateRect("Handle", canvas.Transform, new Vector2(100f, 100f));
        // Anchored to the bottom-left corner with its pivot in the middle, the 100 by 100 handle
        // is centred on (200, 200), the centre the drag tests use.
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(200f, 200f), new Vector2(100f, 100f));
        var handle = rect.SceneObject.AddComponent<HudDecalZoomControllComponent>();
        // The kind has to be set before Initialize, so that the handle is set up for it.
        handle.ControllerType = mode;
        handle.Initialize(new UIDecalPageView.ControlPanel());
        return handle;
    }

    /// <summary>
    /// The size is 0.5 + degrees / 180, held between 0 and 1. So 45 gives 0.75, 135 would give 1.25
    /// and stops at 1, -170 would fall below zero and stops at 0, and a tiny turn stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(135f, 1f)]
    [InlineData(-90f, 0f)]
    [InlineData(-170f, 0f)]
    [InlineData(45f, 0.75f)]
    [InlineData(0.001f, 0.5f)]
    public void The_scale_dial_maps_a_turn_from_the_drag_start_to_a_size(float degrees, float expected)
    {
        var handle = Handle(UIDecalPageView.ControlMode.Scaling);
        // No frame runs here, so the layout is forced to put the handle in place before angles are
        // measured around its centre.
        Canvas.ForceUpdateCanvases();
        var centre = new Vector2(200f, 200f);
        // Directly right of the centre is 0 degrees, so the angle dragged to is also the turn from
        // the start.
        var start = centre + new Vector2(50f, 0f);
        var scale = handle.ScaleControl!;
        scale.OnBeginDrag(start);
        float r = degrees * MathF.PI / 180f;
        // The radius stays 50, so only the angle changes.
        scale.OnDrag(centre + 50f * new Vector2(MathF.Cos(r), MathF.Sin(r)));
        Assert.Equal(expected, scale.Factor, 3);
    }

    [Fact]
    public void The_rotation_handle_reports_its_absolute_angle_and_ignores_a_return_to_the_start()
    {
        var handle = Handle(UIDecalPageView.ControlMode.Rotation);
        Canvas.ForceUpdateCanvases();
        var centre = new Vector2(200f, 200f);
        var rotation = handle.RotationControl!;
        rotation.OnBeginDrag(centre + new Vector2(50f, 0f));
        // From right of the centre to straight above it is a quarter turn, 90 degrees.
        rotation.OnDrag(centre + new Vector2(0f, 50f));
        Assert.Equal(90f, rotation.Factor, 2);
        Assert.Equal(90f, HudDecalZoomControllComponent.AngleOf(handle.Root!.Transform.LocalRotation), 1);
        // Adding 1e-7 to a float of 250 changes nothing, so this point equals the start. Without
        // the rule the factor would fall back from 90 to 0.
        rotation.OnDrag(centre + new Vector2(50f, 0f) + new Vector2(1e-7f, 0f)); // back at the start: ignored
        Assert.Equal(90f, rotation.Factor, 2);
        rotation.OnEndDrag(centre + new Vector2(0f, 50f));
        // A second turn starts from the rectangle's angle.
        rotation.OnBeginDrag(centre + new Vector2(0f, 50f));
        // Another quarter turn, from above to the left, is added to the 90 already there and gives
        // 180.
        rotation.OnDrag(centre + new Vector2(-50f, 0f));
        Assert.Equal(180f, HudDecalZoomControllComponent.AngleOf(handle.Root!.Transform.LocalRotation), 1);
    }

    [Fact]
    public void The_move_handle_reports_nothing_while_dragging_and_the_whole_offset_at_the_end()
    {
        // Only differences between touch points matter for a move, so no layout pass is needed.
        var handle = Handle(UIDecalPageView.ControlMode.Movement);
        var move = handle.MoveControl!;
        var origin = handle.Root!.AnchoredPosition;
        move.OnBeginDrag(new Vector2(10f, 10f));
        move.OnDrag(new Vector2(30f, 25f));
        // The rectangle follows the finger, (30, 25) - (10, 10) = (20, 15), while the factor stays
        // zero until the drag ends.
        Assert.Equal(Vector2.Zero, move.Factor);
        Assert.Equal(origin + new Vector2(20f, 15f), handle.Root.AnchoredPosition);
        move.OnEndDrag(new Vector2(40f, 5f));
        // The end is measured from the first touch, not from the last drag: (40, 5) - (10, 10) =
        // (30, -5).
        Assert.Equal(origin + new Vector2(30f, -5f), handle.Root.AnchoredPosition);
        Assert.Equal(Vector2.Zero, move.Factor); // reset after the end
    }

    [Fact]
    public void A_handle_of_no_kind_logs_once_and_ignores_touches()
    {
        var handle = Handle(UIDecalPageView.ControlMode.None);
        Assert.Single(LogSink.Entries, e => e.Text.Contains(HudDecalZoomControllComponent.NoneTypeError, StringComparison.Ordinal));
        // The chain is null only if all three controls are null; the cast is needed because their
        // types differ.
        Assert.Null(handle.MoveControl ?? (object?)handle.RotationControl ?? handle.ScaleControl);
        handle.CallbackFinishedControll(true); // nothing to call
    }

    // ---- the camera figures -----------------------------------------------------------------------------------

    [Fact]
    public void The_camera_looks_straight_at_a_decal_and_keeps_it_under_the_aim()
    {
        // A decal on the car's right flank (normal +x), the pivot at the origin, the aim at the screen's middle.
        var (angles, offset) = UIDecalPageView.ControlPanel.DecalCameraPlacement(new Vector3(0.9f, 0.2f, 0.5f), Vector3.UnitX, Vector3.Zero,
            aimY: 360f, screenHeight: 720f, baseDistance: 8f, fieldOfView: 60f);
        // Yaw 90 looks along +x, so facing the flank against its normal is 270.
        Assert.Equal(270f, angles.Y, 2); // looking along -x
        Assert.Equal(0f, angles.X, 2);
        // Only the size of the side offset is checked, so the test leaves its sign open.
        Assert.Equal(0.5f, MathF.Abs(offset.X), 3); // the flank point's side offset in the look's space
        Assert.Equal(0.2f, offset.Y, 3);
        Assert.Equal(0f, offset.Z);
        // An aim above the middle lowers the offset by the frustum height there.
        var (_, raised) = UIDecalPageView.ControlPanel.DecalCameraPlacement(new Vector3(0.9f, 0.2f, 0.5f), Vector3.UnitX, Vector3.Zero,
            aimY: 540f, screenHeight: 720f, baseDistance: 8f, fieldOfView: 60f);
        // 540 is 180 above the middle of 360, half of the half-screen, hence 0.5. The half-height
        // of the view at 8 - 0.9 = 7.1 units is 7.1 * tan(30°), about 4.10, so the shift is about
        // 2.05 and the offset about -1.85.
        float shift = 0.5f * ((8f - 0.9f) * MathF.Tan(MathF.PI / 6f));
        Assert.Equal(0.2f - shift, raised.Y, 3);
    }
}
