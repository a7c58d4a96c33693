/*
 * Tests the two halves of skid marks. The mesh tests add sections to a VehicleSkidMark by hand:
 * AddSkidMark returns the index of the new section and takes the index of the one before it, or -1
 * to start a strip, and LateUpdateSkidMark then brings the mesh up to date. The painter tests
 * install and remove reasons for marks on the player's car. There the loading of a look is
 * replaced by a list of callbacks, so a test decides when, or whether, a look arrives.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;
using SkidMarkType = Game.Race.Presentation.VehicleSkidMarkPainter.SkidMarkType;

namespace Game.Tests.Presentation;

/// <summary>Skid marks: the mesh ring of strip sections and the focused vehicle's painter.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkidMarkTests : IDisposable
{
    private readonly ActorFixture _f = new();

    public void Dispose()
    {
        // The quality level is static and one test lowers it, so it is put back for the tests that
        // follow.
        GameManager.qualityLevel = GameManager.QualityLevel.Default;
        _f.Dispose();
    }

    /// <summary>
    /// Makes a mark ready for sections. The width is the full one: 0.2 puts the edges 0.1 to either
    /// side of the centre line.
    /// </summary>
    private static VehicleSkidMark Mesh(float width = 0.2f)
    {
        var o = new SceneObject("Skid");
        o.AddComponent<MeshRenderer>();
        var mark = o.AddComponent<VehicleSkidMark>();
        mark.Initialize(width);
        return mark;
    }

    [Fact]
    public void Two_sections_one_apart_make_a_quad_with_edges_a_tenth_either_side_at_the_lift()
    {
        var m = Mesh();
        Assert.Equal(0, m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1));
        Assert.Equal(1, m.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.8f, 0));
        m.LateUpdateSkidMark();
        var v = m.Vertices;
        for (int i = 0; i < 4; i++) Assert.Equal(Vector3.Zero, v[i]); // the strip's first quad is degenerate
        // Each section owns four vertices, so section 1 has 4 to 7: first the left and right edge
        // at the previous section, then its own. The height of 0.07 is the lift above the ground.
        Assert.Equal(new Vector3(-0.1f, 0.07f, 0f), v[4]);
        Assert.Equal(new Vector3(0.1f, 0.07f, 0f), v[5]);
        Assert.Equal(new Vector3(-0.1f, 0.07f, 1f), v[6]);
        Assert.Equal(new Vector3(0.1f, 0.07f, 1f), v[7]);
        Assert.Equal(1f, m.Colors[4].A);
        // The far edge of the newest quad is transparent, so a strip fades out at its end. The 0.8
        // given for the section shows once another one follows.
        Assert.Equal(0f, m.Colors[6].A);
        Assert.Equal(1f, m.Section(1).Dis);
        Assert.Equal(new Vector4(-1, 0, 0, 1), m.Tangents[6]);
    }

    [Fact]
    public void A_third_section_smooths_the_joint_and_opens_the_previous_quad_far_edge()
    {
        var m = Mesh();
        m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        m.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.8f, 0);
        m.LateUpdateSkidMark();
        m.AddSkidMark(new Vector3(1, 0, 2), Vector3.UnitY, 0.6f, 1);
        m.LateUpdateSkidMark();
        // The joint takes the normalised mean of the directions before and after it. Straight
        // ahead and 45 degrees to the side give about (0.383, 0, 0.924), which is 22.5 degrees.
        var expected = Vector3.Normalize((Vector3.UnitZ + Vector3.Normalize(new Vector3(1, 0, 1))) / 2f);
        Assert.Equal(expected.X, m.Section(1).Dir.X, 5);
        Assert.Equal(expected.Z, m.Section(1).Dir.Z, 5);
        Assert.Equal(m.Section(1).PosLeft, m.Vertices[6]); // the shared edge moved with the joint
        // Vertex 6 ends the second quad and vertex 8 starts the third. Both must follow the turned
        // joint, or a gap would open between the quads.
        Assert.Equal(m.Section(1).PosLeft, m.Vertices[8]);
        Assert.Equal(0.8f, m.Colors[6].A);
    }

    [Fact]
    public void The_same_point_again_keeps_direction_and_length_a_negative_alpha_adds_nothing_and_2048_wraps()
    {
        var m = Mesh();
        m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        m.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 1f, 0);
        // This section lies on the one before it, so there is no direction to compute from the
        // distance. It takes over the direction and length of its predecessor.
        m.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 1f, 1);
        Assert.Equal(Vector3.UnitZ, m.Section(2).Dir);
        Assert.Equal(1f, m.Section(2).Dis);
        Assert.Equal(-1, m.AddSkidMark(Vector3.One, Vector3.UnitY, -0.5f, 2));
        // The refused section returned -1, so the strip goes on from section 2.
        int prev = 2;
        while (m.NumMarks < VehicleSkidMark.MAX_MARKS) prev = m.AddSkidMark(new Vector3(0, 0, m.NumMarks), Vector3.UnitY, 1f, prev);
        var slot0 = m.Section(0);
        // The returned index keeps counting and does not start again at 0. The lookup wraps it
        // instead, so index MAX_MARKS is the object that held section 0, overwritten with the new
        // number.
        Assert.Equal(VehicleSkidMark.MAX_MARKS, m.AddSkidMark(new Vector3(5, 0, 0), Vector3.UnitY, 1f, -1));
        Assert.Same(slot0, m.Section(VehicleSkidMark.MAX_MARKS));
        Assert.Equal(VehicleSkidMark.MAX_MARKS, slot0.SegmentIndex);
    }

    /// <summary>
    /// An update without new sections uploads nothing, so the second of two updates in a row leaves
    /// the count at 1. The mesh has room for the whole ring from the start, four vertices per
    /// section.
    /// </summary>
    [Fact]
    public void The_mesh_is_uploaded_once_a_frame_and_only_after_new_sections()
    {
        var m = Mesh();
        m.LateUpdateSkidMark();
        Assert.Equal(0, m.UploadCount);
        m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        m.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, 1f, 0);
        m.LateUpdateSkidMark();
        m.LateUpdateSkidMark();
        Assert.Equal(1, m.UploadCount);
        Assert.Equal(VehicleSkidMark.MAX_MARKS * 4, m.Mesh!.VertexCount);
    }

    // ---- painter ----

    private (ActorPlayer car, VehicleSkidMarkPainter painter, List<(string name, Action<SceneObject?> done)> loads) Painter()
    {
        // LoadLook is swapped for one that records the name and the callback. No look arrives
        // until a test calls done itself.
        var car = _f.BuildPlayer();
        var painter = car.SkidMarkPainter;
        var loads = new List<(string, Action<SceneObject?>)>();
        painter.LoadLook = (_, name, done) => loads.Add((name, done));
        return (car, painter, loads);
    }

    private static SceneObject Look(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<VehicleSkidMark>();
        return o;
    }

    [Fact]
    public void Drift_and_oversteer_share_a_look_and_an_item_look_replaces_it_until_removed()
    {
        var (_, p, loads) = Painter();
        p.Install(SkidMarkType.Drift, "FX_SkidMark", 0.2f);
        p.Install(SkidMarkType.OverSteering, "FX_SkidMark", 0.2f);
        // The second reason asks for the look that is already being loaded, so no further load is
        // started.
        Assert.Single(loads);
        loads[0].done(Look("FX_SkidMark"));
        var drift = p.CurrentMark;
        Assert.NotNull(drift);
        // The look stays as long as one reason for it is left, here the oversteer.
        p.Uninstall(SkidMarkType.Drift);
        Assert.True(p.IsActive);
        Assert.Same(drift, p.CurrentMark);

        p.Install(SkidMarkType.TrackItem, "FX_SkidMark_Item", 0.5f);
        Assert.Equal("FX_SkidMark_Item", p.CurrentName);
        // The item look is current by name as soon as it is installed, but its load is never
        // completed in this test, so there is no mark to paint on.
        Assert.Null(p.CurrentMark);
        p.Uninstall(SkidMarkType.TrackItem);
        Assert.Same(drift, p.CurrentMark); // the old look and its marks come back
        Assert.Equal(2, loads.Count);
        p.Uninstall(SkidMarkType.OverSteering);
        Assert.False(p.IsActive);
        Assert.Null(p.CurrentMark);
        // Removing a reason that was never installed must pass without an exception.
        p.Uninstall(SkidMarkType.Gimmick);
    }

    /// <summary>
    /// A cycle installs both reasons and removes them again, so the painter starts and ends without
    /// one.
    /// </summary>
    [Fact]
    public void Installing_and_removing_reasons_of_a_loaded_look_allocates_nothing()
    {
        var (_, p, loads) = Painter();
        p.Install(SkidMarkType.OverSteering, "FX_SkidMark", 0.2f);
        loads[0].done(Look("FX_SkidMark"));
        void Cycle()
        {
            p.Install(SkidMarkType.OverSteering, "FX_SkidMark", 0.2f);
            p.Install(SkidMarkType.Drift, "FX_SkidMark", 0.3f);
            Assert.True(p.IsInstalled(SkidMarkType.Drift));
            p.Uninstall(SkidMarkType.OverSteering);
            p.Uninstall(SkidMarkType.Drift);
        }

        // One cycle runs before the measurement, so that first-time costs such as compiling the
        // methods stay out of the count.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(p.IsActive);
        Assert.Single(loads);
    }

    [Fact]
    public void Nothing_is_installed_on_a_low_end_device_or_with_an_empty_name()
    {
        var (_, p, loads) = Painter();
        // The empty name is tried before the quality is lowered, so here the name alone is the
        // ground for refusal.
        p.Install(SkidMarkType.Drift, "", 0.2f);
        GameManager.qualityLevel = GameManager.QualityLevel.Low;
        p.Install(SkidMarkType.Drift, "FX_SkidMark", 0.2f);
        Assert.False(p.IsActive);
        Assert.Empty(loads);
    }

    [Fact]
    public void Points_painted_while_the_look_loads_are_replayed_with_their_breaks_every_fifth_of_a_unit()
    {
        var (car, p, loads) = Painter();
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        road.AddComponent<MeshCollider>().Mesh = Engine.Mesh.Plane(400f, 400f, 4, 4);
        // A kinematic body is not moved by the physics, so the wheel changes place only through
        // Move.
        car.RigidBody.IsKinematic = true;
        _f.Runtime.Step(1f / 60f);
        var wheel = car.WheelRList[0].PositionType;
        p.Install(SkidMarkType.Drift, "FX_SkidMark", 0.2f);
        void Move(float dz)
        {
            // No frame runs: the car's own wheel graphics would paint too.
            car.Transform.Position += new Vector3(0, 0, dz);
            p.UpdatePainting(wheel);
        }

        Move(0f); // first point of a strip
        Move(0.05f); // second point, whatever its distance
        Move(0.05f); // closer than 0.2 to the last point: skipped
        Move(0.3f);
        p.StopPainting(wheel); // a break
        Move(0f);
        Move(0f); // a wheel that has not moved adds nothing
        Move(0.5f);
        // The entries recorded while loading become four sections once the look arrives: three
        // joined in one strip, and one after the break that starts a new strip with a previous
        // index of -1.
        Assert.Equal(5, p.HistoryCount);
        var look = Look("FX_SkidMark");
        loads[0].done(look);
        var mark = look.GetComponent<VehicleSkidMark>()!;
        Assert.Equal(4, mark.NumMarks);
        Assert.Equal([-1, 0, 1, -1], Enumerable.Range(0, 4).Select(i => mark.Section(i).PrevIndex));
        // A strip begins transparent, so it fades in at its start.
        Assert.Equal(0f, mark.Section(0).Alpha);
    }

    // A wheel that stands still under a reason keeps a zero direction, so the minimum step does not apply: it adds a
    // section at the same point every frame.
    [Fact]
    public void A_wheel_standing_still_on_a_loaded_look_adds_a_section_every_frame()
    {
        var (car, p, loads) = Painter();
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        road.AddComponent<MeshCollider>().Mesh = Engine.Mesh.Plane(400f, 400f, 4, 4);
        car.RigidBody.IsKinematic = true;
        _f.Runtime.Step(1f / 60f);
        var wheel = car.WheelRList[0].PositionType;
        p.Install(SkidMarkType.Drift, "FX_SkidMark", 0.2f);
        var look = Look("FX_SkidMark");
        // The look arrives before any painting, so the points go to the mark directly and nothing
        // has to be replayed.
        loads[0].done(look);
        var mark = look.GetComponent<VehicleSkidMark>()!;
        for (int i = 0; i < 4; i++) p.UpdatePainting(wheel);
        Assert.Equal(4, mark.NumMarks);
        Assert.Equal([-1, 0, 1, 2], Enumerable.Range(0, 4).Select(i => mark.Section(i).PrevIndex));
    }
}
