/*
 * Makes the physical pieces of the lobby world, which Build calls for one after another under the
 * World area. Places come from the tables and constants of the class, and the shapes from its
 * Node, Box, Paint and KeepOut helpers. The parent nodes made here sit at the origin, except for
 * the pads and the gate, so table positions serve directly as local ones. What a car can hit or
 * set off depends on layer, tag and trigger flag, while shapes without a collider are only drawn.
 * RoadRects feeds both the ground and the minimap picture, so its order decides what covers what
 * in both.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Track;

namespace Sample;

// The pieces of the lobby world: ground and roads, fences, the ramp, spawn points, coins, trigger areas and their
// buildings, boost pads and the split gate.
public static partial class SampleLobbyWorld
{
    public static readonly Color Grass = new(0.36f, 0.56f, 0.3f);
    public static readonly Color Asphalt = new(0.3f, 0.31f, 0.34f);
    public static readonly Color Plaza = new(0.62f, 0.6f, 0.55f);
    public static readonly Color FenceColor = new(0.85f, 0.85f, 0.88f);

    public const float RoadWidth = 12f;

    /// <summary>The ring road's centre line, this far from the middle on every side.</summary>
    public const float Ring = 90f;

    /// <summary>The painted roads as (centre, size) rectangles on the ground: the cross, the ring and the plaza.</summary>
    public static IEnumerable<(Vector3 Centre, Vector2 Size, Color Color)> RoadRects()
    {
        // The cross runs to 95 on each side, just past the ring road's outer edge at 94, so the
        // roads join without a strip of grass.
        yield return (Vector3.Zero, new Vector2(RoadWidth, Size - 10f), Asphalt);
        yield return (Vector3.Zero, new Vector2(Size - 10f, RoadWidth), Asphalt);
        foreach (float s in new[] { -1f, 1f })
        {
            // The extra 8 is one ring road width: each side reaches 94 instead of 90 and fills the
            // corners.
            yield return (new Vector3(0f, 0f, s * Ring), new Vector2(2f * Ring + 8f, 8f), Asphalt);
            yield return (new Vector3(s * Ring, 0f, 0f), new Vector2(8f, 2f * Ring + 8f), Asphalt);
        }
        yield return (Vector3.Zero, new Vector2(36f, 36f), Plaza);
        // The painted square has the same 10 × 10 footprint as the trigger in BuildArea, so the
        // paint shows where the area reacts.
        foreach (var (type, zone, _, color) in Areas) yield return (zone, new Vector2(10f, 10f), color * 0.85f);
    }

    private static void BuildGround(Transform parent)
    {
        var ground = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        ground.Transform.SetParent(parent, keepWorld: false);
        var mesh = Mesh.Plane(Size, Size, 8, 8);
        ground.AddComponent<MeshRenderer>().Mesh = mesh;
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Grass, "Grass");
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        // The index sets the lift. The 11 rectangles end at 0.01 + 0.012 × 10 = 0.13, under the
        // dashes at 0.15; a thirteenth would reach 0.154 and cover them.
        int i = 0;
        // Later paint lies higher, so crossings never flicker.
        foreach (var (centre, size, color) in RoadRects()) Paint("RoadPaint" + i, ground.Transform, centre, size, color, 0.01f + 0.012f * i++);
        // One counter serves both roads, as z on one and as x on the other. It runs from -90 to 86
        // in steps of 8.
        for (float z = -90f; z <= 90f; z += 8f)
        {
            // The plaza ends at 18 and a dash is 3 long, so leaving out the middle keeps the
            // dashes off it.
            if (MathF.Abs(z) < 20f) continue;
            Paint("Dash" + z, ground.Transform, new Vector3(0f, 0f, z), new Vector2(0.3f, 3f), new Color(0.95f, 0.95f, 0.9f), 0.15f);
            Paint("DashX" + z, ground.Transform, new Vector3(z, 0f, 0f), new Vector2(3f, 0.3f), new Color(0.95f, 0.95f, 0.9f), 0.15f);
        }
    }

    /// <summary>The fence round the edge, and four short fences between the roads.</summary>
    private static void BuildFences(Transform parent)
    {
        var root = Node("Fences", parent, Vector3.Zero);
        float h = FenceHeight, half = Size / 2f;
        // The extra unit of length makes the walls, each 1 thick, overlap at the corners and
        // leaves no gap. Centring at half the height stands them on the ground.
        Box("FenceNorth", root, new Vector3(0f, h / 2f, half), new Vector3(Size + 1f, h, 1f), FenceColor, Var.LAYER_TRACK_FENCE);
        Box("FenceSouth", root, new Vector3(0f, h / 2f, -half), new Vector3(Size + 1f, h, 1f), FenceColor, Var.LAYER_TRACK_FENCE);
        Box("FenceEast", root, new Vector3(half, h / 2f, 0f), new Vector3(1f, h, Size + 1f), FenceColor, Var.LAYER_TRACK_FENCE);
        Box("FenceWest", root, new Vector3(-half, h / 2f, 0f), new Vector3(1f, h, Size + 1f), FenceColor, Var.LAYER_TRACK_FENCE);
        int i = 0;
        foreach (float x in new[] { -32f, 32f })
        foreach (float z in new[] { -75f, 75f })
            Box("FenceInner" + i++, root, new Vector3(x, h / 2f, z), new Vector3(24f, h, 0.6f), new Color(0.9f, 0.4f, 0.3f), Var.LAYER_TRACK_FENCE);
    }

    /// <summary>A ramp on the road layer rising along +x from its foot to about 2 m, so a car at speed leaves the ground.</summary>
    private static void BuildRamp(Transform parent)
    {
        // Here thick is half the box's thickness; the box below is made 2 * thick high.
        float angle = RampPitch * MathF.PI / 180f, half = RampLength / 2f, thick = 0.5f;
        // Sinks the box so that its top face, not its centre line, starts at ground level. With 12
        // degrees and half = 5 this is 1.04 - 0.49 = 0.55; the top's low edge then lies at y = 0
        // and its high edge at 2.08. Without the second term a car would meet a step at the foot.
        float y = half * MathF.Sin(angle) - thick * MathF.Cos(angle);
        var centre = RampFoot + new Vector3(half * MathF.Cos(angle), y, 0f);
        // Turning the box about z lifts its +x end.
        Box("JumpRamp", parent, centre, new Vector3(RampLength, 2f * thick, 8f), new Color(0.8f, 0.55f, 0.25f), Var.LAYER_TRACK_ROAD,
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }

    private static Transform BuildSpawnPoints(Transform parent)
    {
        var root = Node("SpawnPoints", parent, Vector3.Zero);
        for (int i = 0; i < SpawnPoints.Length; i++) Node("Spawn" + i, root, SpawnPoints[i].Position, SpawnPoints[i].Yaw);
        return root;
    }

    /// <summary>The coins: a trigger on the track object layer carrying the <see cref="WorldCoin"/>, a turning gold disc and a burst shown on pick-up.</summary>
    private static Transform BuildCoins(Transform parent)
    {
        var root = Node("Coins", parent, Vector3.Zero);
        // Serials start at 1 and follow the table's order, so reordering CoinSpots renumbers the
        // coins.
        for (int i = 0; i < CoinSpots.Length; i++) BuildCoin(root, i + 1, CoinSpots[i]);
        return root;
    }

    /// <summary>
    /// The root holds the trigger and the WorldCoin, with the coin and the burst as separate
    /// children, so either can be hidden while the root stays active. The caller must keep serials
    /// distinct.
    /// </summary>
    public static WorldCoin BuildCoin(Transform parent, int serial, Vector3 at)
    {
        var o = new SceneObject("WorldCoin" + serial) { Layer = Var.LAYER_TRACK_OBJECT };
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = at;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
        var coin = o.AddComponent<WorldCoin>();
        coin._serialNo = serial;

        var visual = new SceneObject("Coin");
        visual.Transform.SetParent(o.Transform, keepWorld: false);
        var disc = new SceneObject("Disc");
        disc.Transform.SetParent(visual.Transform, keepWorld: false);
        // The disc is stood on edge here, on a child, because the turning clip drives the rotation
        // of the parent.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cylinder(0.6f, 0.12f, 20);
        r.SharedMaterial = new Material(new Color(1f, 0.8f, 0.15f), "Coin");
        var spin = visual.AddComponent<ClipAnimation>();
        var turn = new AnimationClip("Coin_Turn", 2f, AnimationWrapMode.Loop);
        // 0 and 360 degrees are the same pose, so the loop has no visible jump.
        turn.SetCurve(string.Empty, AnimatedProperty.LocalEulerY, new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(2f, 360f)));
        spin.AddClip(turn);
        coin._coin = visual;

        var fx = new SceneObject("FX_Get");
        fx.Transform.SetParent(o.Transform, keepWorld: false);
        var burst = fx.AddComponent<MeshRenderer>();
        burst.Mesh = Mesh.Sphere(0.9f, 12, 8);
        burst.SharedMaterial = new Material(new Color(1f, 0.95f, 0.5f, 0.5f), "CoinBurst");
        fx.SetActive(false);
        coin._fxGet = fx;
        return coin;
    }

    /// <summary>The height of an area's sign over its zone.</summary>
    public const float SignHeight = 6f;

    /// <summary>A trigger area with its coloured zone and the building behind it (solid on the fence layer, kept out of by the camera).</summary>
    private static WorldArea BuildArea(Transform parent, WorldArea.AreaType type, Vector3 zone, string askKey, Color color, List<BoxCollider> keepOut)
    {
        // The building goes on the side away from the middle: -1 for west, 1 for east. A zone at x
        // = 0 would give 0 and put the building on top of its own zone, so zones must lie off that
        // axis.
        float side = MathF.Sign(zone.X);
        var building = new Vector3(zone.X + side * 14f, 3.5f, zone.Z);
        var root = Node("Area_" + type, parent, Vector3.Zero);
        // Scaling by 0.9 and adding 0.1 lightens the colour yet keeps channels from 0 to 1 in
        // range.
        Box("Building", root, building, new Vector3(14f, 7f, 14f), color * 0.9f + new Color(0.1f, 0.1f, 0.1f, 0f), Var.LAYER_TRACK_FENCE);
        Box("Roof", root, building + new Vector3(0f, 3.8f, 0f), new Vector3(15f, 0.6f, 15f), color * 0.6f);
        // The wall is 7 from the zone's centre; at 6.95 the door, 0.2 thick, stands 0.15 proud of
        // it and stays visible.
        Box("Door", root, new Vector3(zone.X + side * 6.95f, 2f, zone.Z), new Vector3(0.2f, 4f, 6f), new Color(0.15f, 0.15f, 0.18f));
        // One unit wider than the walls on each side, and up to 8.5, above the roof's top at 7.6.
        keepOut.Add(KeepOut(root, building, new Vector3(16f, 10f, 16f)));
        // A sign over the zone that turns about its post to face the camera.
        var sign = Node("Sign", root, zone + new Vector3(0f, SignHeight, 0f));
        Box("Board", sign, Vector3.Zero, new Vector3(4f, 1.4f, 0.15f), color);
        Box("Stripe", sign, new Vector3(0f, 0f, 0.09f), new Vector3(3.2f, 0.3f, 0.02f), Color.White);
        sign.SceneObject.AddComponent<Game.UI.BillboardObject>();

        var volume = new SceneObject("WorldArea_" + type);
        volume.Transform.SetParent(root, keepWorld: false);
        // Half the trigger's height of 3, so the volume rises from the ground.
        volume.Transform.LocalPosition = zone + new Vector3(0f, 1.5f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 3f, 10f);
        box.IsTrigger = true;
        var area = volume.AddComponent<WorldArea>();
        area._areaType = type;
        area._askMessageKey = askKey;
        return area;
    }

    /// <summary>A boost pad: a flat trigger on the track trigger layer with its boost tag, drawn as chevrons.</summary>
    private static void BuildBoostPad(Transform parent, string tag, Vector3 at, float yaw)
    {
        var pad = Node("BoostPad_" + tag, parent, at, yaw);
        var trigger = pad.SceneObject;
        trigger.Layer = Var.LAYER_TRACK_TRIGGER;
        trigger.Tag = tag;
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 1.2f, 5f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.IsTrigger = true;
        // Any tag other than type 1 gets the blue colour.
        var glow = tag == Var.TAG_TRIGGER_BOOST_TYPE1 ? new Color(1f, 0.55f, 0.1f) : new Color(0.2f, 0.8f, 1f);
        Paint("Pad", pad, Vector3.Zero, new Vector2(7f, 5f), glow * 0.7f, 0.03f);
        for (int i = 0; i < 3; i++)
        {
            var chevron = Node("Chevron" + i, pad, new Vector3(0f, 0.04f, -1.5f + 1.5f * i));
            // The opposite turns bring the inner ends together towards local +z, so the chevron
            // points along the pad's heading. Swapping the signs would make it point backwards.
            Box("L", chevron, new Vector3(-0.9f, 0f, 0f), new Vector3(2.2f, 0.02f, 0.4f), glow, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f));
            Box("R", chevron, new Vector3(0.9f, 0f, 0f), new Vector3(2.2f, 0.02f, 0.4f), glow, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        }
    }

    /// <summary>The split gate: two panels across the north road that slide apart while a car passes (a gimmick trigger).</summary>
    private static GimmickObjectsSplit BuildSplitGate(Transform parent)
    {
        var gate = Node("SplitGate", parent, SplitGate);
        var post = new Color(0.3f, 0.3f, 0.35f);
        Box("PostL", gate, new Vector3(-7.5f, 2f, 0f), new Vector3(1f, 4f, 1f), post, Var.LAYER_TRACK_FENCE);
        Box("PostR", gate, new Vector3(7.5f, 2f, 0f), new Vector3(1f, 4f, 1f), post, Var.LAYER_TRACK_FENCE);
        Box("Beam", gate, new Vector3(0f, 4.2f, 0f), new Vector3(16f, 0.5f, 1f), post);
        var panels = Node("Panels", gate, Vector3.Zero);
        // The panels have no collider, so a car can pass even when they are closed. Each is 7 wide
        // and centred 3.5 out, so they meet in the middle and reach the posts' inner faces at 7.
        Box("PanelL", panels, new Vector3(-3.5f, 1.6f, 0f), new Vector3(7f, 3f, 0.3f), new Color(0.95f, 0.8f, 0.2f));
        Box("PanelR", panels, new Vector3(3.5f, 1.6f, 0f), new Vector3(7f, 3f, 0.3f), new Color(0.95f, 0.8f, 0.2f));

        var anim = panels.SceneObject.AddComponent<ClipAnimation>();
        anim.AddClip(Slide("Split_Idle", 0.1f, 3.5f, 3.5f));
        // At 10.5 a panel's inner edge is at 7, which clears the whole opening. Each clip of the
        // sequence starts where the one before it ends, so the panels do not jump although
        // blending is off; keep these values matched.
        anim.AddClip(Slide("Split_Open", 0.5f, 3.5f, 10.5f));
        anim.AddClip(Slide("Split_Hold", 1.5f, 10.5f, 10.5f));
        anim.AddClip(Slide("Split_Close", 0.6f, 10.5f, 3.5f));
        var split = gate.SceneObject.AddComponent<GimmickObjectsSplit>();
        split._playCount = int.MaxValue;
        split._animList = [anim];
        // These names must match the clips added above, and the blend list needs one entry per
        // name. A full run lasts 0.5 + 1.5 + 0.6 = 2.6 seconds.
        split._playSequenceClipList = ["Split_Open", "Split_Hold", "Split_Close"];
        split._playSequenceClipBlendUseabled = [false, false, false];

        var trigger = new SceneObject("SplitTrigger") { Layer = Var.LAYER_TRACK_TRIGGER, Tag = Var.TAG_GIMMICK_TRIGGER_1 };
        trigger.Transform.SetParent(gate, keepWorld: false);
        var box = trigger.AddComponent<BoxCollider>();
        // Reaches 9 units before and behind the gate. At the tuning's top speed of 60 km/h, about
        // 16.7 units a second, that takes 0.54 seconds, just longer than the opening clip.
        box.Size = new Vector3(14f, 2f, 18f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        trigger.AddComponent<GimmickObjectTrigger>().gimmick = split;
        return split;
    }

    /// <summary>
    /// Moves both panels as mirror images; from and to are distances from the middle, negated for
    /// the left one. Equal values make a clip that holds still. The curves find the panels by child
    /// name, so renaming the boxes in BuildSplitGate would break the link.
    /// </summary>
    private static AnimationClip Slide(string name, float length, float from, float to)
    {
        var clip = new AnimationClip(name, length, AnimationWrapMode.ClampForever);
        clip.SetCurve("PanelL", AnimatedProperty.LocalPositionX, new KeyframeCurve(new Keyframe(0f, -from), new Keyframe(length, -to)));
        clip.SetCurve("PanelR", AnimatedProperty.LocalPositionX, new KeyframeCurve(new Keyframe(0f, from), new Keyframe(length, to)));
        return clip;
    }
}
