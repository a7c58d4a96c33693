using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The sample track's gimmicks, placed by distance along the main road so that every lap meets them: boost pads
/// before the jump gap, a jump link after the landing, props, a mud strip and a dark tunnel on the first straight, a
/// breakable wall on the crest, the record-line switch before the S-bend, a side push and a spinning arm on the way
/// back, the finish-line clear zone, and a second group ("Night") switched on by the room's gimmick type. Clips are
/// made in code. Called by the generator before the track manager starts.
/// </summary>
public static class TrackGimmicks
{
    public const string NightGroup = "Night";
    public const string BoostPadName = "BoostPad";
    public const string MudName = "Mud";
    public const string TunnelName = "Tunnel";
    public const string JumpLinkName = "JumpLink";
    public const string JumpLinkApronName = "JumpLink_Apron";

    /// <summary>Length of the jump link's run-up trigger before its pad, in metres.</summary>
    public const float JumpLinkApronLength = 3f;
    public const string SidePushName = "SidePush";
    public const string SpinArmName = "SpinArm";
    public const string WallName = "BreakingWall";
    public const string PropName = "Barrel";
    public const string RecordLineSwitchName = "RecordLineSwitch";
    public const string FinishClearName = "FinishedUserClear";
    public const string SignName = "TileSign";

    /// <summary>Pieces of the breakable wall (4 across, 2 high).</summary>
    public const int WallPieces = 8;

    /// <summary>Where the breakable wall stands: metres along the main road and to the right of its middle.</summary>
    public const float WallDistance = 262f, WallLateral = 4f;

    private static readonly Material PadBlue = new(new Color(0.15f, 0.55f, 0.95f), "BoostPad1") { Unlit = true };
    private static readonly Material PadGreen = new(new Color(0.2f, 0.9f, 0.45f), "BoostPad2") { Unlit = true };
    private static readonly Material MudBrown = new(new Color(0.33f, 0.24f, 0.14f), "Mud");
    private static readonly Material Concrete = new(new Color(0.55f, 0.55f, 0.58f), "Concrete");
    private static readonly Material Steel = new(new Color(0.75f, 0.2f, 0.15f), "GimmickSteel");
    private static readonly Material Brick = new(new Color(0.72f, 0.38f, 0.25f), "Brick");
    private static readonly Material Barrel = new(new Color(0.95f, 0.55f, 0.1f), "Barrel");
    private static readonly Material LinkPad = new(new Color(0.95f, 0.85f, 0.1f), "JumpLinkPad") { Unlit = true };
    private static readonly Material Sign = new(new Color(1f, 1f, 1f), "TileSign") { Unlit = true };

    /// <summary>Places the gimmicks of the sample track under the gimmick groups <paramref name="groups"/>.</summary>
    public static void Place(SceneObject groups, SplineMainRoad road)
    {
        var main = Group(groups, TrackManager.ROAD_OBJECT_DEFAULT_TYPE);
        var night = Group(groups, NightGroup);
        float length = road.WaypointTotal * road.WaypointDistance;

        FinishedClear(main, road, 8f);
        BoostPad(main, road, 55f, -4f, Var.TAG_TRIGGER_BOOST_TYPE1, PadBlue);
        BoostPad(main, road, 55f, 4f, Var.TAG_TRIGGER_BOOST_TYPE2, PadGreen);
        JumpLink(main, road, 118f, -4f, 60f);
        for (int i = 0; i < 3; i++) Prop(main, road, 140f + 10f * i, -9.5f, i);
        Zone(main, MudName, road, 215f, -9f, new Vector3(5f, 1.5f, 30f), Var.TAG_TRIGGER_SLOW, MudBrown);
        Wall(main, road, WallDistance, WallLateral);
        Tunnel(main, road, 335f, 30f);
        RecordLineSwitch(main, road, 0.58f * length);
        SidePush(main, road, 0.76f * length);
        SpinArm(main, road, 0.86f * length);
        TileSign(main, road, 30f);

        BoostPad(night, road, 0.5f * length, 0f, Var.TAG_TRIGGER_BOOST_TYPE1, PadBlue);
        for (int i = 0; i < 2; i++) Prop(night, road, 0.52f * length + 8f * i, 9.5f, 3 + i);
    }

    private static SceneObject Group(SceneObject groups, string name)
    {
        for (int i = 0; i < groups.Transform.ChildCount; i++)
        {
            var child = groups.Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
        }
        return Child(groups, name);
    }

    /// <summary>The road pose at <paramref name="distance"/>, moved <paramref name="lateral"/> metres to the right.</summary>
    internal static (Vector3 position, Quaternion rotation, Vector3 right) Pose(SplineMainRoad road, float distance, float lateral)
    {
        var (p, dir) = road.GetPositionAtDistance(distance);
        dir.Y = 0f;
        dir = MathEx.Normalized(dir);
        var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
        return (p + right * lateral, MathEx.LookRotation(dir, Vector3.UnitY), right);
    }

    internal static SceneObject Child(SceneObject parent, string name, int? layer = null)
    {
        var o = new SceneObject(name) { Layer = layer ?? parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    internal static SceneObject Placed(SceneObject parent, string name, SplineMainRoad road, float distance, float lateral, int layer = 0)
    {
        var o = Child(parent, name, layer);
        var (p, q, _) = Pose(road, distance, lateral);
        o.Transform.SetPositionAndRotation(p, q);
        return o;
    }

    internal static void Visual(SceneObject o, Vector3 size, Material material, Vector3 offset = default)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.SharedMaterial = material;
        if (offset != Vector3.Zero) o.Transform.LocalPosition += offset;
    }

    internal static BoxCollider TriggerBox(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A trigger zone on the track-trigger layer with a thin visible marking on the road.</summary>
    private static SceneObject Zone(SceneObject parent, string name, SplineMainRoad road, float distance, float lateral, Vector3 size, string tag, Material material)
    {
        var o = Placed(parent, name, road, distance, lateral, Var.LAYER_TRACK_TRIGGER);
        o.Tag = tag;
        TriggerBox(o, size, new Vector3(0f, size.Y * 0.5f, 0f));
        var mark = Child(o, name + "_Mark", 0);
        Visual(mark, new Vector3(size.X, 0.04f, size.Z), material, new Vector3(0f, 0.06f, 0f));
        return o;
    }

    private static void BoostPad(SceneObject parent, SplineMainRoad road, float distance, float lateral, string tag, Material material) =>
        Zone(parent, BoostPadName, road, distance, lateral, new Vector3(7f, 1.5f, 5f), tag, material);

    private static void FinishedClear(SceneObject parent, SplineMainRoad road, float distance)
    {
        var o = Placed(parent, FinishClearName, road, distance, 0f, Var.LAYER_TRACK_TRIGGER);
        TriggerBox(o, new Vector3(2f * (road.Width + road.SideWidth), 4f, 3f), new Vector3(0f, 2f, 0f));
        o.AddComponent<FinishedUserClearTrigger>();
    }

    /// <summary>A pad that throws a car along a parabola to a point further down the road, faster cars for longer.</summary>
    private static void JumpLink(SceneObject parent, SplineMainRoad road, float distance, float lateral, float reach)
    {
        var o = Placed(parent, JumpLinkName, road, distance, lateral, Var.LAYER_TRACK_TRIGGER);
        o.SetActive(false);
        o.Tag = Var.TAG_JUMP_TRIGGER;
        TriggerBox(o, new Vector3(5f, 1.5f, 3f), new Vector3(0f, 0.75f, 0f));
        Visual(Child(o, JumpLinkName + "_Mark", 0), new Vector3(5f, 0.04f, 3f), LinkPad, new Vector3(0f, 0.06f, 0f));
        Child(o, JumpLinkTrigger.START_POINT);
        var end = Child(o, JumpLinkTrigger.END_POINT);
        var (p, _, _) = Pose(road, distance + reach, lateral);
        end.Transform.Position = p + Vector3.UnitY * 0.5f;
        var link = o.AddComponent<JumpLinkTrigger>();
        link._speedRangeDatas.Add(new JumpLinkTrigger.SpeedRangeData(0, 100, 1.6f));
        link._speedRangeDatas.Add(new JumpLinkTrigger.SpeedRangeData(101, 200, 2.0f));
        // The run-up before the pad is a further trigger of the same link: a car meets it first and is thrown from there.
        var apron = Child(o, JumpLinkApronName, Var.LAYER_TRACK_TRIGGER);
        apron.Tag = Var.TAG_JUMP_TRIGGER;
        apron.Transform.LocalPosition = new Vector3(0f, 0f, -JumpLinkApronLength * 0.5f - 1.5f);
        TriggerBox(apron, new Vector3(5f, 1.5f, JumpLinkApronLength), new Vector3(0f, 0.75f, 0f));
        Visual(Child(apron, JumpLinkApronName + "_Mark", 0), new Vector3(5f, 0.04f, JumpLinkApronLength), LinkPad, new Vector3(0f, 0.06f, 0f));
        apron.AddComponent<JumpLinkTriggerChild>();
        o.SetActive(true);
    }

    private static void Prop(SceneObject parent, SplineMainRoad road, float distance, float lateral, int number)
    {
        var o = Placed(parent, PropName + number, road, distance, lateral, Var.LAYER_TRACK_OBJECT);
        o.SetActive(false);
        o.Transform.Position += Vector3.UnitY * 0.6f;
        Visual(o, new Vector3(0.8f, 1.2f, 0.8f), Barrel);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.8f);
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        o.AddComponent<TrackObjectNormal>().Mass = 40f;
        o.SetActive(true);
    }

    /// <summary>A dark stretch under a concrete roof: the zone switches the headlights on.</summary>
    private static void Tunnel(SceneObject parent, SplineMainRoad road, float distance, float length)
    {
        var o = Zone(parent, TunnelName, road, distance + length * 0.5f, 0f, new Vector3(2f * road.Width, 4f, length), Var.TAG_TRIGGER_HEAD_LIGHT, Concrete);
        float half = road.Width + road.SideWidth + 0.6f;
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = Child(o, TunnelName + "_Wall", 0);
            Visual(wall, new Vector3(0.5f, 6f, length), Concrete, new Vector3(side * half, 3f, 0f));
        }
        Visual(Child(o, TunnelName + "_Roof", 0), new Vector3(2f * half + 0.5f, 0.5f, length), Concrete, new Vector3(0f, 6.2f, 0f));
    }

    private static void RecordLineSwitch(SceneObject parent, SplineMainRoad road, float distance)
    {
        var o = Placed(parent, RecordLineSwitchName, road, distance, 0f, Var.LAYER_TRACK_TRIGGER);
        TriggerBox(o, new Vector3(2f * (road.Width + road.SideWidth), 4f, 2f), new Vector3(0f, 2f, 0f));
        o.AddComponent<RecordLineTrigger>().recordLineType = RecordLineType.Type1;
    }

    /// <summary>
    /// A wall across the right lane: its trigger reaches ahead of it, so the first car breaks it before touching it,
    /// and cars behind meet only the pieces.
    /// </summary>
    private static void Wall(SceneObject parent, SplineMainRoad road, float distance, float lateral)
    {
        var host = Placed(parent, WallName + "_Host", road, distance, lateral);
        host.SetActive(false);
        var root = Child(host, WallName, Var.LAYER_TRACK_TRIGGER);
        TriggerBox(root, new Vector3(6f, 3f, 6f), new Vector3(0f, 1.5f, -2f));
        var whole = Child(root, "Whole", 0);
        Visual(whole, new Vector3(6f, 2f, 0.5f), Brick, new Vector3(0f, 1f, 0f));
        var pieces = Child(root, "Pieces", Var.LAYER_TRACK_OBJECT);
        for (int i = 0; i < WallPieces; i++)
        {
            var p = Child(pieces, "Piece" + i);
            p.Transform.LocalPosition = new Vector3(-2.25f + 1.5f * (i % 4), 0.5f + (i / 4), 0f);
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(new Vector3(1.45f, 0.95f, 0.5f));
            r.SharedMaterial = Brick;
            p.AddComponent<BoxCollider>().Size = new Vector3(1.45f, 0.95f, 0.5f);
            p.AddComponent<RigidBody>().IsKinematic = true;
            p.AddComponent<BrokenWall>();
        }
        var wall = root.AddComponent<BreakingWall>();
        // Every piece is thrown as the car reaches the wall: a piece still standing in its place is immovable to
        // the car that meets it, which then stops dead at race speed instead of bursting through.
        wall._isBreakingAllParts = true;
        wall.ColliderWall = whole;
        wall.BrokenWall = pieces;
        wall.BrokenWallDuration = 10f;
        host.SetActive(true);
    }

    /// <summary>
    /// A block beside the left lane that waits, shoves across (its trigger live for the first part of the shove) and
    /// draws back: "ready_loop", "start", "restoration". A touch spins the car and slows it for a moment.
    /// </summary>
    private static void SidePush(SceneObject parent, SplineMainRoad road, float distance)
    {
        var host = Placed(parent, SidePushName, road, distance, -(road.Width + road.SideWidth + 1.5f));
        host.SetActive(false);
        var block = Child(host, "Block", Var.LAYER_TRACK_FENCE);
        Visual(block, new Vector3(2.5f, 1.6f, 4f), Steel, new Vector3(0f, 0.8f, 0f));
        var trigger = Child(block, "PushTrigger", Var.LAYER_TRACK_TRIGGER);
        trigger.Tag = Var.TAG_GIMMICK_TRIGGER_1;
        TriggerBox(trigger, new Vector3(3f, 2f, 4.5f), new Vector3(2f, 0.2f, 0f));
        trigger.SetActive(false);

        var anim = host.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var ready = new AnimationClip(GimmickSidePush.ANI_NAME_READY, 1f, AnimationWrapMode.Loop);
        ready.SetCurve("Block", AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 0.8f), new Keyframe(0.5f, 0.9f), new Keyframe(1f, 0.8f)));
        anim.AddClip(ready);
        var push = new AnimationClip(GimmickSidePush.ANI_NAME_PUSH[0], 0.5f);
        push.SetCurve("Block", AnimatedProperty.LocalPositionX, KeyframeCurve.EaseInOut(0f, 0f, 0.5f, 6f));
        anim.AddClip(push);
        var back = new AnimationClip(GimmickSidePush.ANI_NAME_RESTORE[0], 2f);
        back.SetCurve("Block", AnimatedProperty.LocalPositionX, KeyframeCurve.EaseInOut(0f, 6f, 2f, 0f));
        anim.AddClip(back);

        var side = host.AddComponent<CapsuleCollider>();
        side.Radius = 1.2f;
        side.Height = 4f;
        var gimmick = host.AddComponent<GimmickSidePush>();
        gimmick.anim = anim;
        gimmick.objTrigger = trigger;
        gimmick.sideCollider = side;
        trigger.AddComponent<GimmickObjectTrigger>().gimmick = gimmick;
        var effect = host.AddComponent<GimmickEffect>();
        effect._effectType = GimmickEffect.EffectType.SpinVehicle | GimmickEffect.EffectType.Fx | GimmickEffect.EffectType.Sfx | GimmickEffect.EffectType.MaxSpeedPercent;
        effect._effectDuration = 1.5f;
        effect._spinCount = 1;
        effect._maxSpeedPercent = 0.6f;
        host.SetActive(true);
    }

    /// <summary>An arm on a post beyond the right fence that sweeps over the right lane ("spin").</summary>
    private static void SpinArm(SceneObject parent, SplineMainRoad road, float distance)
    {
        var host = Placed(parent, SpinArmName, road, distance, road.Width + road.SideWidth + 2f);
        host.SetActive(false);
        Visual(Child(host, "Post", 0), new Vector3(0.6f, 2.2f, 0.6f), Concrete, new Vector3(0f, 1.1f, 0f));
        var arm = Child(host, "Arm", 0);
        arm.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        Visual(Child(arm, "Beam", 0), new Vector3(9f, 0.4f, 0.4f), Steel, new Vector3(-4.5f, 0f, 0f));
        var hit = Child(arm, "ArmTrigger", Var.LAYER_TRACK_TRIGGER);
        hit.Tag = Var.TAG_GIMMICK_TRIGGER_2;
        TriggerBox(hit, new Vector3(9f, 1.2f, 0.8f), new Vector3(-4.5f, 0f, 0f));

        var anim = host.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var spin = new AnimationClip(GimmickSpin.ANI_NAME_SPIN, 1f, AnimationWrapMode.Loop);
        spin.SetCurve("Arm", AnimatedProperty.LocalEulerY, KeyframeCurve.Linear(0f, 0f, 1f, 360f));
        anim.AddClip(spin);
        var gimmick = host.AddComponent<GimmickSpin>();
        gimmick.anim = anim;
        gimmick.rotateSec = 4f;
        hit.AddComponent<GimmickObjectTrigger>().gimmick = gimmick;
        host.SetActive(true);
    }

    /// <summary>A sign beside the start straight whose face steps through a 4 × 2 sheet.</summary>
    private static void TileSign(SceneObject parent, SplineMainRoad road, float distance)
    {
        var o = Placed(parent, SignName, road, distance, -(road.Width + road.SideWidth + 2f));
        Visual(o, new Vector3(0.2f, 2f, 4f), Sign, new Vector3(0f, 3f, 0f));
        var tiles = o.AddComponent<TileAnimation>();
        tiles.tileX = 4;
        tiles.tileY = 2;
        tiles.maxTileCount = 8;
        tiles.loop = true;
        tiles.Y_Billboard = false;
    }
}
