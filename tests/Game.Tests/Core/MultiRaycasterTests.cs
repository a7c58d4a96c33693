/*
 * Tests the MultiRaycaster wrappers over the physics queries in a scene of two stacked boxes: a
 * solid road and, above it, a trigger. Rays start above both, so the trigger is the nearer hit
 * whenever triggers count and the road is the hit when they do not. Single casts report a hit or a
 * default value, while RaycastAll returns an array of fixed length.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class MultiRaycasterTests : CoreEngineTest
{
    public MultiRaycasterTests()
    {
        // The road's top lies at y = 0.5 and the trigger spans 2.5 to 3.5. A ray straight down
        // from y = 10 therefore meets the trigger after 6.5 and the road after 9.5.
        Box("road", new Vector3(0, 0, 0), new Vector3(10, 1, 10), Var.LAYER_TRACK_ROAD, trigger: false);
        Box("reset", new Vector3(0, 3, 0), new Vector3(2, 1, 2), Var.LAYER_TRACK_TRIGGER, trigger: true);
        Frames(1);
    }

    private static void Box(string name, Vector3 position, Vector3 size, int layer, bool trigger)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    /// <summary>
    /// The small x and z offsets stay inside both footprints and keep the ray off the exact centre
    /// of the boxes.
    /// </summary>
    private static readonly Vector3 Above = new(0.2f, 10f, 0.3f);

    /// <summary>
    /// The first row passes a direction of length 5, which must be normalised before the cast; the
    /// last one points up, away from both boxes.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f, -1, true)]
    [InlineData(0f, -1e-6f, 0f, -1, false)]   // shorter than the guard: zero direction, no hit
    [InlineData(0f, -1f, 0f, 0, false)]       // mask 0 hits nothing
    [InlineData(0f, 1f, 0f, -1, false)]
    public void Raycast_normalises_and_masks(float dx, float dy, float dz, int mask, bool expected)
    {
        Assert.Equal(expected, MultiRaycaster.Raycast(Above, new Vector3(dx, dy, dz), float.PositiveInfinity, mask));
        Assert.Equal(expected, MultiRaycaster.Raycast(Above, new Vector3(dx, dy, dz), out var hit, float.PositiveInfinity, mask));
        Assert.Equal(expected, hit.Collider is not null);
        // A miss has to clear the whole out value, not just its collider.
        if (!expected) Assert.Equal(default, hit);
    }

    [Fact]
    public void RaycastAll_returns_ten_slots_with_the_nearest_first()
    {
        var none = MultiRaycaster.RaycastAll(Above, Vector3.UnitY);
        // The length is 10 even when nothing was hit, so callers must test Collider and cannot
        // rely on Length.
        Assert.Equal(10, none.Length);
        Assert.All(none, h => Assert.Null(h.Collider));

        var hits = MultiRaycaster.RaycastAll(Above, -Vector3.UnitY, 100f, Var.LAYER_MASK_ROAD);
        Assert.Equal(10, hits.Length);
        Assert.Equal("road", hits[0].Collider!.Name);
        Assert.All(hits.Skip(1), h => Assert.Null(h.Collider));
    }

    [Fact]
    public void RaycastAll_gives_each_call_its_own_array()
    {
        var hits = MultiRaycaster.RaycastAll(Above, -Vector3.UnitY, 100f, Var.LAYER_MASK_ROAD);
        Assert.Equal("road", hits[0].Collider!.Name);
        // If results shared one buffer, this write would turn up in the next call's slots, or that
        // call would wipe the result held here.
        hits[3] = hits[0];   // a caller scribbling in a slot

        var miss = MultiRaycaster.RaycastAll(Above, Vector3.UnitY);
        Assert.NotSame(hits, miss);
        Assert.All(miss, h => Assert.Null(h.Collider));
        Assert.Equal("road", hits[0].Collider!.Name);   // an earlier result is left as it was

        var again = MultiRaycaster.RaycastAll(new Ray(Above, -Vector3.UnitY), 100f, Var.LAYER_MASK_ROAD);
        Assert.NotSame(hits, again);
        Assert.Equal("road", again[0].Collider!.Name);
        Assert.All(again.Skip(1), h => Assert.Null(h.Collider));
    }

    [Fact]
    public void RaycastAll_hit_triggers_overrides_the_global_setting()
    {
        // Switched off globally so that the first cast, which gives no trigger option, passes
        // through "reset" and finds the road; Collide then overrules the setting for a single
        // call.
        Physics.QueriesHitTriggers = false;
        // The road constant is already a bit mask, but the trigger constant is a layer number and
        // has to be shifted into one.
        int mask = Var.LAYER_MASK_ROAD | (1 << Var.LAYER_TRACK_TRIGGER);
        Assert.Equal("road", MultiRaycaster.RaycastAll(Above, -Vector3.UnitY, 100f, mask)[0].Collider!.Name);
        Assert.Equal("reset", MultiRaycaster.RaycastAll(Above, -Vector3.UnitY, 100f, mask, QueryTriggerInteraction.Collide)[0].Collider!.Name);
        Assert.True(MultiRaycaster.Raycast(new Ray(Above, -Vector3.UnitY), out var single, 100f, mask));
        Assert.Equal("road", single.Collider!.Name);
    }
}
