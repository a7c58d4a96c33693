/*
 * Tests the shared decal manager as a garage screen uses it: borrow a vehicle body as the target,
 * set its decals with one as a movable preview, then release it. The same manager also runs queued
 * paint jobs, so several tests check that a job and a garage session don't disturb each other.
 * Results are read by counting painted texels of a box whose flanks have known places in the
 * texture. The manager is a singleton that needs the item and decoration tables, so each test
 * installs the tables and resets it first.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Presentation;

/// <summary>The garage's use of the decal painter: borrowing it, the preview, mirror cloners and the space conversions.</summary>
[Collection(EngineCollection.Name)]
public sealed class DecalGarageTests : IDisposable
{
    private const int DecalItem = 2001;
    /// <summary>
    /// Half the width (0.9) is the x at which Flank puts its decals, and the length of 4 gives z
    /// from -2 to 2.
    /// </summary>
    private static readonly Vector3 BodySize = new(1.8f, 0.6f, 4f);
    private readonly ActorFixture _fx = new();

    /// <summary>
    /// A decal's serial number leads to an item, whose type id leads to the decoration row holding
    /// the texture resource; without either row nothing could be painted.
    /// </summary>
    public DecalGarageTests()
    {
        var items = new ItemDataTable_List();
        items.Add(DecalItem, new ItemDataTable { SerialNo = DecalItem, ItemType = ItemType.Decal, ItemTypeId = DecalItem });
        var decos = new VehicleDecoDataTable_List();
        decos.Add(DecalItem, new VehicleDecoDataTable { SerialNo = DecalItem, Type = VehicleDecoType.Decal, Resource = SampleDecorations.StarDecal });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        DataTableManager.Instance.AddDataTable(VehicleDecoDataTable_List.NAME, decos);
        DecalManager.ResetInstance();
    }

    public void Dispose()
    {
        // Reset while the engine fixture is still alive, so the manager doesn't carry a target or
        // texture into the next test.
        DecalManager.ResetInstance();
        _fx.Dispose();
    }

    private static SceneObject Body(string name = "Body")
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        // The unwrapped mesh gives each face its own texture cell, which is what lets Painted tell
        // the flanks apart.
        r.Mesh = RaceModelTemplates.UnwrappedBox(BodySize);
        r.SharedMaterial = new Material(Color.White, name);
        return o;
    }

    /// <summary>A decal on the right (+x) flank, or on the left with <paramref name="left"/>.</summary>
    private static VehicleDecal Flank(bool left = false, float z = 0f) => new()
    {
        SerialNo = DecalItem,
        Transform = new OrvanTransform
        {
            Position = new Vector3(left ? -0.9f : 0.9f, 0f, z), Angle = new Vector3(0f, left ? -90f : 90f, 0f), Scale = 0.3f,
        },
    };

    // Painted texels in the texture cell of a face: +x is cell (0, 0), −x is cell (1, 0) of the 3 × 2 grid.
    private static int Painted(Texture t, int cellX, float zFrom = -9f, float zTo = 9f)
    {
        // Counts texels with any alpha in one cell, limited to a stretch of the flank; the default
        // range of -9 to 9 is wider than the body and takes it all.
        int w = t.Width / 3, h = t.Height / 2, n = 0;
        for (int y = 0; y < h; y++)
        for (int x = cellX * w; x < (cellX + 1) * w; x++)
        {
            if (t.GetPixel(x, y).A == 0) continue;
            // u runs along the flank's length; +x faces have u growing with z, −x faces against it.
            float u = (x - cellX * w + 0.5f) / w;
            // The half-texel offset above measures at texel centres. For u = 0.75 this gives z = 1
            // on the right flank and z = -1 on the left.
            float z = cellX == 0 ? (u - 0.5f) * BodySize.Z : (0.5f - u) * BodySize.Z;
            if (z >= zFrom && z <= zTo) n++;
        }
        return n;
    }

    /// <summary>
    /// Steps the engine until the task ends and fails the test if it doesn't.
    /// </summary>
    private void Run(Task task) => Assert.True(_fx.Runtime.RunUntilComplete(task));

    [Fact]
    public void The_garage_waits_for_the_queue_then_takes_its_target_with_a_clear_lobby_texture()
    {
        var manager = DecalManager.Instance;
        var queued = Body("Queued");
        bool painted = false;
        // This job is queued first, so the borrow below has to wait for it; painted being true
        // once the borrow completes proves the order.
        manager.PaintDecals(true, queued, [Flank()], 7, () => painted = true);
        var edited = Body("Edited");
        var borrow = manager.SetDecalTagetAwaitComplete(true, edited);
        Assert.False(borrow.IsCompleted);
        Run(borrow);
        Assert.True(painted);
        Assert.Same(edited, manager.Target);
        var shown = Assert.IsType<Texture>(edited.GetComponent<MeshRenderer>()!.Material!.GetTexture(DecalManager.DECAL_VAR_NAME));
        Assert.Same(manager.DecalTexture, shown);
        Assert.Equal(DecalManager.LOBBY_TEXTURE_SIZE, shown.Width);
        Assert.DoesNotContain(shown.Pixels, p => p.A > 0);
        Assert.False(shown.MipMaps); // shown sharp and rewritten in place on every preview
    }

    [Fact]
    public void The_selected_decal_is_only_a_preview_until_committed_and_hiding_takes_it_off()
    {
        var manager = DecalManager.Instance;
        var body = Body();
        Run(manager.SetDecalTagetAwaitComplete(false, body));
        bool done = false;
        // The index 1 selects the second decal as the preview, while the first is painted as a
        // fixed one. The right flank therefore shows fixed paint and the left only the preview.
        Run(manager.SetDecals([Flank(z: 1f), Flank(left: true, z: -1f)], () => done = true, 1));
        Assert.True(done);
        var shown = manager.DecalTexture!;
        // False as the first argument of the borrow gives the race size; true gives the lobby
        // size.
        Assert.Equal(DecalManager.RACE_TEXTURE_SIZE, shown.Width);
        Assert.True(Painted(shown, 0) > 100);
        Assert.True(Painted(shown, 1) > 100); // the preview shows
        var preview = manager.CurDecal!;
        Assert.Equal((new Vector3(-0.9f, 0f, -1f), 0.3f), (preview.Position, preview.Scale));

        manager.HidePreviewDecal();
        Assert.Equal(0, Painted(shown, 1));
        Assert.True(Painted(shown, 0) > 100);
        Assert.NotNull(manager.CurDecal); // hidden, not forgotten

        // The preview follows the finger; only the latest place shows.
        manager.SetPreviewDecalPos(new Vector3(-0.9f, 0f, 1.2f), new Vector3(0f, -90f, 0f));
        manager.SubmitPreviewPoint();
        Assert.Equal(0, Painted(shown, 1, -9f, 0f));
        Assert.True(Painted(shown, 1, 0f, 9f) > 100);

        manager.CommitDecal();
        // The left flank is expected to be empty right after the commit, although the preview
        // showed there just before.
        Assert.Equal(0, Painted(shown, 1));
        manager.ReleasePreviewDecal();
        Assert.Null(manager.CurDecal);
        manager.SetPreviewDecalScale(1f); // ignored without a preview
        manager.FinishDecal();
        Assert.Null(manager.Target);
        // Finishing releases the target, but the vehicle keeps the painted texture.
        Assert.Same(shown, body.GetComponent<MeshRenderer>()!.Material!.GetTexture(DecalManager.DECAL_VAR_NAME));
    }

    [Fact]
    public void A_target_the_garage_set_is_painted_by_the_job_and_another_held_target_is_handed_back()
    {
        var manager = DecalManager.Instance;
        var body = Body();
        // The job below is for this same body, so it paints into the texture already shown and,
        // when done, ends the garage's hold on the target.
        manager.SetDecalTarget(true, body);
        var shown = manager.DecalTexture!;
        bool painted = false;
        manager.PaintDecals(true, body, [Flank()], 4, () => painted = true);
        Assert.True(_fx.Runtime.RunUntil(() => painted, 1f / 60f, 60));
        Assert.Same(shown, body.GetComponent<MeshRenderer>()!.Material!.GetTexture(DecalManager.DECAL_VAR_NAME));
        Assert.Equal(DecalManager.LOBBY_TEXTURE_SIZE, shown.Width);
        Assert.True(Painted(shown, 0) > 100);
        Assert.Null(manager.Target);
        Assert.True(manager.IsFinish);

        // A job for another vehicle while the garage edits one paints its own target and hands the garage's back.
        var edited = Body("Edited");
        manager.SetDecalTarget(false, edited);
        bool previewed = false;
        Run(manager.SetDecals([Flank(z: 1f), Flank(left: true)], () => previewed = true, 1));
        Assert.True(previewed);
        var editedShown = manager.DecalTexture!;
        var preview = manager.CurDecal;
        // Counts taken before the other vehicle's job; the equal counts afterwards show that the
        // job left the edited texture alone.
        int editedRight = Painted(editedShown, 0), editedLeft = Painted(editedShown, 1);
        var queued = Body("Queued");
        painted = false;
        // This decal is on the left only, so paint on the right of the baked texture would mean
        // the garage's decals had leaked into the job.
        manager.PaintDecals(false, queued, [Flank(left: true, z: -1f)], 5, () => painted = true);
        Assert.True(_fx.Runtime.RunUntil(() => painted, 1f / 60f, 60));
        var baked = (Texture)queued.GetComponent<MeshRenderer>()!.Material!.GetTexture(DecalManager.DECAL_VAR_NAME)!;
        Assert.NotSame(editedShown, baked);
        Assert.Equal(DecalManager.RACE_TEXTURE_SIZE, baked.Width);
        Assert.True(Painted(baked, 1) > 100);
        Assert.Equal(0, Painted(baked, 0));
        Assert.Same(edited, manager.Target);
        Assert.Same(editedShown, manager.DecalTexture);
        Assert.Same(preview, manager.CurDecal);
        Assert.Equal((editedRight, editedLeft), (Painted(editedShown, 0), Painted(editedShown, 1)));
        manager.HidePreviewDecal(); // the garage's own preview is still its to hide
        Assert.Equal(0, Painted(editedShown, 1));
        // 5 is the number given with the job above, so this asks whether that job has ended.
        Assert.False(manager.IsWorking(5));
    }

    [Fact]
    public void A_mirror_cloner_paints_each_decal_on_the_other_flank_too()
    {
        var manager = DecalManager.Instance;
        var body = Body();
        body.AddComponent<DecalMirrorCloner>().AddLeftRight();
        Run(manager.SetDecalTagetAwaitComplete(false, body));
        // With -1 no decal is selected, so the paint counted below is fixed paint and not a
        // preview.
        Run(manager.SetDecals([Flank(z: 1f)], null, -1));
        var shown = manager.DecalTexture!;
        int right = Painted(shown, 0, 0f, 9f), left = Painted(shown, 1, 0f, 9f);
        Assert.True(right > 100);
        // Mirrored sampling can catch slightly different edge texels, hence a 10% margin instead
        // of equality.
        Assert.InRange(left, right * 0.9, right * 1.1); // the same star, mirrored, at the same z
        // Only x is mirrored; a copy mirrored in z as well would land here.
        Assert.Equal(0, Painted(shown, 1, -9f, 0f));

        // The queue's painting takes the cloners too.
        var queued = Body("Queued");
        queued.AddComponent<DecalMirrorCloner>().AddLeftRight();
        bool painted = false;
        manager.PaintDecals(false, queued, [Flank(z: 1f)], 1, () => painted = true);
        Assert.True(_fx.Runtime.RunUntil(() => painted, 1f / 60f, 60));
        var baked = (Texture)queued.GetComponent<MeshRenderer>()!.Material!.GetTexture(DecalManager.DECAL_VAR_NAME)!;
        Assert.True(Painted(baked, 1, 0f, 9f) > 100);
    }

    [Fact]
    public void Space_conversions_follow_the_target_and_round_trip()
    {
        var manager = DecalManager.Instance;
        var body = Body();
        // A moved and turned body makes the test fail if a conversion skips the position or the
        // rotation.
        body.Transform.Position = new Vector3(3f, 1f, -2f);
        body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        manager.SetDecalTarget(true, body);
        var local = new Vector3(0.9f, 0.1f, 1.5f);
        var world = manager.GetLocalToWorldPosition(local);
        Assert.Equal(body.Transform.TransformPoint(local), world);
        Assert.True(Vector3.Distance(local, manager.GetWorldToLocalPosition(world)) < 1e-4f);
        var q = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.3f);
        var back = manager.GetWorldToLocalRotation(manager.GetLocalToWorldRotation(q));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared, not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        // The order matters: the local rotation is applied first, then the body's.
        Assert.Equal(body.Transform.Rotation * q, manager.GetLocalToWorldRotation(q));
        manager.ClearTarget();
        Assert.Equal(local, manager.GetLocalToWorldPosition(local)); // without a target: unchanged
    }
}
