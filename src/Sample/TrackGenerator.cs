using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// Builds track scenes in code under the names the track set-up reads: the track manager object as the root,
/// the level root with the main road, shortcut, record lines and flight paths, road and side-strip meshes,
/// fences, the start grid and the gimmick group root. Every spline-carrying object keeps the identity transform.
/// </summary>
public static class TrackGenerator
{
    public const string SampleTrackScene = "Track_Sample";
    public const string OvalTrackScene = "Track_Oval";
    public const string WaypointMarkersName = "WaypointMarkers";
    public const string MainRoadMeshName = "RoadMesh_Main";
    public const string SideStripMeshName = "RoadMesh_Side";
    public const string ShortcutMeshName = "RoadMesh_Shortcut";
    public const string FenceName = "Fence";
    public const string FenceTopName = "FenceTop";
    public const string ShortcutFenceName = "Fence_Shortcut";
    public const string GroundName = "Ground";
    public const string InvisibleWallName = "InvisibleWall";
    public const string CliffEdgeName = "CliffEdge";
    public const string JumpRampName = "JumpRamp";
    public const string ResetTriggerName = "ResetTrigger";
    public const string JumpTag = "JUMP_NORMAL";

    private const int RoadLayer = 17;
    private const int FenceLayer = 19;
    private const int TriggerLayer = 21;
    private const int TerrainLayer = 25;
    // Drawn-only pieces sit on layers the race camera shows: the terrain's picture on the background layer (its
    // collider stays on the terrain layer, which the race camera leaves out), road markings with the track objects.
    private const int BackgroundLayer = 26;
    private const int MarkingLayer = 20;
    private const float MeshStep = 1f;
    private const float FenceHeight = 1.2f;
    private const float FenceTopWidth = 0.9f;
    private const float WallHeight = 10f;
    private const float WallSegment = 2f;

    /// <summary>
    /// Registers both generated tracks as scenes under their names; <paramref name="weather"/> is the weather they dress
    /// for instead of the race's track row (null: the row's).
    /// </summary>
    public static void RegisterScenes(int? weather = null)
    {
        foreach (var scene in SceneNames) SceneSystem.Register(scene, _ => BuildScene(scene, weather));
    }

    /// <summary>
    /// Builds the generated track <paramref name="scene"/> into the scene being loaded, with the game's layer tables (a
    /// race scene runs with them, whoever loads it); <paramref name="weather"/> as for <see cref="RegisterScenes"/>.
    /// </summary>
    public static TrackManager BuildScene(string scene, int? weather = null)
    {
        GameLayerMatrix.Apply();
        var track = scene == OvalTrackScene ? BuildOvalTrack(weather) : BuildSampleTrack(weather);
        // The scene carries its minimap picture, as every race track scene does.
        MinimapPictureBuilder.Build(RoadLayer);
        return track;
    }

    /// <summary>
    /// Opens a generated track the one way the window, the tests and the benchmarks all use: registers the scenes,
    /// loads <paramref name="scene"/> (which applies the game's layer tables) and initialises its track manager.
    /// </summary>
    public static TrackManager Load(string scene = SampleTrackScene, int? weather = null)
    {
        RegisterScenes(weather);
        return Open(scene);
    }

    /// <summary>Loads the registered track scene <paramref name="scene"/> and initialises its track manager.</summary>
    public static TrackManager Open(string scene = SampleTrackScene)
    {
        SceneSystem.Load(scene);
        var track = TrackManager.Instance;
        track.Initialize();
        return track;
    }

    /// <summary>Names of the generated track scenes, for track choice.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [SampleTrackScene, OvalTrackScene];

    // ---- layouts ----

    /// <summary>The sample loop's two road splines and its shortcut (what <see cref="BuildSampleTrack"/> builds on).</summary>
    internal static (Spline A, Spline B, Spline Shortcut) SampleLayout()
    {
        var up = Vector3.UnitY;
        var bank = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.1f));
        // First spline: start straight, crest, hairpin, S-bend.
        var a = new Spline();
        AddKnots(a, up,
            new(0, 0, 0), new(0, 0, 70), new(0, 0, 140), new(0, 0, 210), new(0, 3, 250), new(0, 6, 285), new(0, 3, 320),
            new(0, 0, 355), new(6, 0, 412), new(38, 0, 458), new(85, 0, 474), new(132, 0, 456), new(160, 0, 410),
            new(164, 0, 360), new(163, 0, 310), new(176, 0, 262), new(205, 0, 200));
        a.SmoothTangents();
        // Second spline: sweeping banked curve back to the start.
        var b = new Spline();
        AddKnots(b, up,
            new(205, 0, 200), new(225, 0, 130), new(230, 3.5f, 60), new(215, 3.5f, -10), new(185, 3.5f, -70),
            new(140, 3.5f, -115), new(90, 0, -132), new(45, 0, -120), new(15, 0, -92), new(2, 0, -64), new(0, 0, -40), new(0, 0, 0));
        // The banked curve sits on a rise so that its low inner edge stays above the ground.
        for (int i = 2; i <= 5; i++) b[i] = b[i].WithUp(bank);
        b.SmoothTangents();
        // The last 40 m run in line with the start straight: the start grid stands on them, facing down the straight.
        AlignHandles(b, b.Count - 2, Vector3.UnitZ);
        JoinEnds(a, b);

        var shortcut = Spline.FromPoints([new(0, 0, 121), new(12, 0, 136), new(20, 0, 152), new(12, 0, 168), new(0, 0, 182)]);
        return (a, b, shortcut);
    }

    /// <summary>
    /// A closed loop of about 1.4 km from two splines: a long straight with a jump gap, a crest, a hairpin widened on
    /// its inside, an S-bend, a narrowed descent and a banked curve; a shortcut across the infield. Its bends are no
    /// tighter than a car at race speed can take at full steering without braking, as the auto handling drives.
    /// </summary>
    public static TrackManager BuildSampleTrack(int? weather = null)
    {
        var (a, b, shortcut) = SampleLayout();
        var recordMain = RacingLine([a, b], 1.5f, 420f, 5.5f);
        float lengthA = a.GetLength();
        var recordS = RacingLineStretch([a, b], 1.5f, 420f, 5.5f, a.GetTimeAtCurve(13, 0f) * lengthA, lengthA + 60f, 3f);
        // The hairpin runs along a cliff: its outer side has no fence but an invisible wall.
        var cliff = (a.GetTimeAtCurve(8, 0f) * lengthA, a.GetTimeAtCurve(12, 0f) * lengthA);
        var track = Build("SampleTrack", [a, b], width: 8f, sideWidth: 3f, shortcut, [recordMain, recordS],
            jumpGap: (90f, 15f), narrowing: (0.62f, 0.7f), cliff, weather,
            widenings: [(0.27f, 0.55f, 1f, 1.3f)]);
        SampleSounds.AddTrackAmbience(track.Manager.Transform, grandstand: new Vector3(-14f, 2f, 20f), hairpin: new Vector3(60f, 4f, 470f));
        TrackDressing.Dress(track.Manager);
        TrackServiceRoad.Add(track.Manager);
        SampleTrackCameraConfig.Add(track.Manager);
        PodiumTemplates.AddSceneData(track.Manager);
        // The start-count and goal-in shots are the track's: every race on it, online or offline, is filmed alike.
        SampleDirectingRig.Create();
        var groups = track.Manager.Transform.Find(TrackManager.ROAD_OBJECT_ROOT)!.SceneObject;
        TrackGimmicks.Place(groups, track.Level.Transform.Find(TrackManager.V2_TRACK_MAIN)!.SceneObject.GetComponent<SplineMainRoad>()!);
        return track.Manager;
    }

    /// <summary>The oval's one closed road spline (what <see cref="BuildOvalTrack"/> builds on).</summary>
    internal static Spline OvalLayout()
    {
        const float straight = 200f, across = 100f, deep = 120f;
        var points = new List<Vector3>();
        for (int i = 0; i < 8; i++) points.Add(new Vector3(0f, 0f, -straight / 2f + straight * i / 8f));
        for (int i = 0; i < 14; i++)
        {
            float angle = i / 14f * MathF.PI;
            points.Add(new Vector3(across * (1f - MathF.Cos(angle)), 0f, straight / 2f + deep * MathF.Sin(angle)));
        }

        for (int i = 0; i < 8; i++) points.Add(new Vector3(2f * across, 0f, straight / 2f - straight * i / 8f));
        for (int i = 0; i < 14; i++)
        {
            float angle = i / 14f * MathF.PI;
            points.Add(new Vector3(across * (1f + MathF.Cos(angle)), 0f, -straight / 2f - deep * MathF.Sin(angle)));
        }

        // The loop starts on the start line, in the middle of the first straight.
        int start = 4;
        return Spline.FromPoints([.. points.Skip(start), .. points.Take(start)], closed: true);
    }

    /// <summary>
    /// A plain oval of about 1.1 km on one closed spline, without shortcut or jump: two straights of 200 m joined by
    /// half ellipses 200 m across and 120 m deep, which tighten from the straights towards their middle (radius 83 m).
    /// </summary>
    public static TrackManager BuildOvalTrack(int? weather = null)
    {
        var oval = OvalLayout();
        var record = RacingLine([oval], 0f, 420f, 6f);
        var track = Build("OvalTrack", [oval], width: 10f, sideWidth: 4f, shortcut: null, [record], jumpGap: null, narrowing: null, cliff: null, weather).Manager;
        SampleDirectingRig.Create();
        return track;
    }

    // ---- building ----

    private readonly record struct Built(TrackManager Manager, SceneObject Level);

    private static Built Build(string name, Spline[] roadSplines, float width, float sideWidth, Spline? shortcut, Spline[] recordLines,
        (float start, float length)? jumpGap, (float from, float to)? narrowing, (float from, float to)? cliff, int? weather,
        (float from, float to, float left, float right)[]? widenings = null)
    {
        RenderSettings.FogEnabled = false;
        var root = new SceneObject(nameof(TrackManager));
        var manager = root.AddComponent<TrackManager>();
        var level = Child(root, TrackManager.V2_TRACK_ROOT);

        var roadObject = Child(level, TrackManager.V2_TRACK_MAIN);
        var container = roadObject.AddComponent<SplineContainer>();
        foreach (var s in roadSplines) container.Add(s);
        var road = roadObject.AddComponent<SplineMainRoad>();
        road.Width = width;
        road.SideWidth = sideWidth;
        road.InitMainRoad();
        road.CreateWaypoint();

        var gap = (start: -1, end: -1);
        if (jumpGap is { } g)
        {
            int first = (int)(g.start / SplineRoad.V2_WAYPOINT_SPACE);
            int last = (int)MathF.Ceiling((g.start + g.length) / SplineRoad.V2_WAYPOINT_SPACE);
            gap = (first, last);
            for (int w = first; w < last; w++) road.DisabledWaypointList.Add(w);
        }

        if (narrowing is { } n)
        {
            var curve = new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.6f), new Keyframe(0.7f, 0.6f), new Keyframe(1f, 1f));
            AddWidth(road, n.from, n.to, curve, curve);
        }

        foreach (var wide in widenings ?? []) AddWidth(road, wide.from, wide.to, Widened(wide.left), Widened(wide.right));

        road.CreateWidthData();

        SplineShortcut? shortcutRoad = null;
        if (shortcut is not null)
        {
            var group = Child(level, TrackManager.V2_TRACK_SHORTCUT);
            var so = Child(group, "Shortcut_1");
            so.AddComponent<SplineContainer>().Add(shortcut);
            shortcutRoad = so.AddComponent<SplineShortcut>();
            shortcutRoad.Width = width * 0.6f;
            shortcutRoad.SideWidth = 1.5f;
            shortcutRoad.InitShortcut(road);
            shortcutRoad.CreateWaypoint();
            shortcutRoad.CreateWidthData();
        }

        if (recordLines.Length > 0)
        {
            var ro = Child(level, TrackManager.V2_RECORDLINE);
            var rc = ro.AddComponent<SplineContainer>();
            foreach (var s in recordLines) rc.Add(s);
            var lines = ro.AddComponent<SplineRecordLine>();
            if (recordLines.Length > 1) lines.Groups.Add(new RecordLineGroup { recordLineType = RecordLineType.Type1, splineIndex = [1] });
        }

        // Flight paths 8 m above the roads.
        var flightRoot = Child(level, TrackManager.V2_FLIGHT_PATH);
        var lift = Matrix4x4.CreateTranslation(0, 8, 0);
        var mainFlight = Child(flightRoot, TrackManager.V2_TRACK_MAIN);
        mainFlight.AddComponent<SplineContainer>().Add(Resampled(road, lift));
        mainFlight.AddComponent<SplineFlight>();
        if (shortcut is not null)
        {
            var sf = Child(flightRoot, "Shortcut_1");
            sf.AddComponent<SplineContainer>().Add(Transformed(shortcut, lift));
            sf.AddComponent<SplineFlight>();
        }

        // Meshes. Where the shortcut meets the main road the fences between them stay open.
        var materials = new TrackMaterials();
        Func<Vector3, bool>? nearShortcut = shortcutRoad is { IsValid: true }
            ? Near(shortcutRoad.Container!, shortcutRoad.Width + shortcutRoad.SideWidth + 0.5f)
            : null;
        (float from, float to, int side)? cliffSide = null;
        if (cliff is { } c) cliffSide = (c.from, c.to, OuterSide(road, c.from, c.to));
        var wallPoints = BuildRoadMeshes(level, road, materials, gap, cliffSide, nearShortcut);
        if (wallPoints.Count >= 2)
        {
            // The wall's front faces lie to the left of its direction: run it so that the road is on that side.
            if (cliffSide!.Value.side < 0) wallPoints.Reverse();
            var wall = AddInvisibleWall(level, Spline.FromPoints(wallPoints.ToArray()));
            BuildCliffEdge(level, wall, materials);
        }

        if (shortcutRoad is { IsValid: true }) BuildShortcutMesh(level, shortcutRoad, materials, Near(road.Container!, width + sideWidth + 0.5f));
        if (gap.start >= 0) BuildJump(level, road, gap, materials);
        BuildMarkers(level, road, materials);
        BuildStartGrid(root, road, materials);

        var gimmicks = new SceneObject(TrackManager.ROAD_OBJECT_ROOT);
        gimmicks.Transform.SetParent(root.Transform);
        var defaultGroup = Child(gimmicks, TrackManager.ROAD_OBJECT_DEFAULT_TYPE);
        Child(gimmicks, "Night").SetActive(false);
        TrackEventScenery.Place(defaultGroup, road, 0.45f * road.WaypointTotal * road.WaypointDistance);
        TrackEventScenery.MarkRoadMeshes(level, name);

        AddLightAndGround(root, road, materials, weather);
        TrackItemLayout.Add(root, road, boostPad: jumpGap is not null);
        root.Name = nameof(TrackManager);
        return new Built(manager, level);
    }

    private sealed class TrackMaterials
    {
        public readonly Material Asphalt = new(new Color(0.30f, 0.31f, 0.34f), "Asphalt");
        public readonly Material Grass = new(new Color(0.50f, 0.70f, 0.34f), "SideStrip");
        public readonly Material Shortcut = new(new Color(0.55f, 0.45f, 0.32f), "Dirt");
        public readonly Material Fence = new(new Color(0.85f, 0.85f, 0.88f), "Fence") { DoubleSided = true };
        public readonly Material FenceTop = new(new Color(0.86f, 0.16f, 0.12f), "FenceTop") { Unlit = true };
        public readonly Material Marker = new(new Color(1f, 0.85f, 0.1f), "Marker") { Unlit = true };
        public readonly Material Grid = new(new Color(0.9f, 0.2f, 0.2f), "Grid") { Unlit = true };
        public readonly Material Ramp = new(new Color(0.85f, 0.45f, 0.15f), "Ramp");
        public readonly Material Ground = new(new Color(0.25f, 0.34f, 0.22f), "Ground");
        public readonly Material Rock = new(new Color(0.52f, 0.49f, 0.45f), "Rock");
        public readonly Material CliffFace = new(new Color(0.38f, 0.33f, 0.28f), "CliffFace") { DoubleSided = true };
    }

    /// <summary>
    /// Road, side strips and fences; along the cliff the fence on <c>cliff.side</c> (−1 left, +1 right) is left out and
    /// the foot points of the wall that stands there instead are answered (every 5 m).
    /// </summary>
    private static List<Vector3> BuildRoadMeshes(SceneObject level, SplineMainRoad road, TrackMaterials m, (int start, int end) gap,
        (float from, float to, int side)? cliff, Func<Vector3, bool>? openFence)
    {
        var wall = new List<Vector3>();
        var main = new StripBuilder();
        var sides = new StripBuilder();
        var fences = new StripBuilder();
        var tops = new StripBuilder();
        var container = road.Container!;
        float gapStart = gap.start * road.WaypointDistance, gapEnd = gap.end * road.WaypointDistance;
        float before = 0f;
        for (int i = 0; i < container.Count; i++)
        {
            float length = container.GetLength(i);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / MeshStep));
            main.Break();
            sides.Break();
            fences.Break();
            tops.Break();
            for (int k = 0; k <= steps; k++)
            {
                float t = (float)k / steps;
                float along = before + t * length;
                if (gap.start >= 0 && along > gapStart && along < gapEnd)
                {
                    main.Break();
                    sides.Break();
                    fences.Break();
                    tops.Break();
                    continue;
                }

                var s = container.Evaluate(i, t);
                var right = MathEx.Normalized(Vector3.Cross(s.Up, s.Tangent));
                var w = road.GetRoadWidth(i, t);
                var lMain = s.Position - right * w.MainL;
                var rMain = s.Position + right * w.MainR;
                var lSide = lMain - right * w.SideL;
                var rSide = rMain + right * w.SideR;
                main.Add(0, lMain, rMain, s.Up, along);
                sides.Add(0, lSide, lMain, s.Up, along);
                sides.Add(1, rMain, rSide, s.Up, along);
                // Front faces towards the road, where the side rays of the cars come from.
                var halfTop = right * (FenceTopWidth * 0.5f);
                int cliffSide = cliff is { } c && along >= c.from && along <= c.to ? c.side : 0;
                if (cliffSide != 0 && (int)along % 5 == 0 && (wall.Count == 0 || Vector3.Distance(wall[^1], s.Position) > 1f))
                    wall.Add(cliffSide < 0 ? lSide : rSide);
                bool openLeft = cliffSide < 0 || openFence?.Invoke(lSide) == true;
                bool openRight = cliffSide > 0 || openFence?.Invoke(rSide) == true;
                if (openLeft)
                {
                    fences.Break(0);
                    tops.Break(0);
                }
                else
                {
                    var lTop = lSide + s.Up * FenceHeight;
                    fences.Add(0, lTop, lSide, right, along);
                    tops.Add(0, lTop - halfTop, lTop + halfTop, s.Up, along);
                }

                if (openRight)
                {
                    fences.Break(1);
                    tops.Break(1);
                }
                else
                {
                    var rTop = rSide + s.Up * FenceHeight;
                    fences.Add(1, rSide, rTop, -right, along);
                    tops.Add(1, rTop - halfTop, rTop + halfTop, s.Up, along);
                }
            }

            before += length;
        }

        Solid(level, MainRoadMeshName, main.Build(MainRoadMeshName), m.Asphalt, RoadLayer, collide: true, flat: true);
        Solid(level, SideStripMeshName, sides.Build(SideStripMeshName), m.Grass, RoadLayer, collide: true, flat: true);
        var fence = Solid(level, TrackManager.V2_TRACK_FENCE, fences.Build(FenceName), m.Fence, FenceLayer, collide: true);
        // The rail along the top of the fence is drawn only: it marks the fence line in views from above.
        Solid(fence, FenceTopName, tops.Build(FenceTopName), m.FenceTop, FenceLayer);
        return wall;
    }

    /// <summary>The outer side of a bend between two distances: −1 left, +1 right (the side away from the bend's middle).</summary>
    private static int OuterSide(SplineMainRoad road, float from, float to)
    {
        var centroid = Vector3.Zero;
        const int samples = 16;
        for (int k = 0; k <= samples; k++) centroid += road.GetPositionAtDistance(from + (to - from) * k / samples).position;
        centroid /= samples + 1;
        var (mid, dir) = road.GetPositionAtDistance((from + to) * 0.5f);
        var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
        return Vector3.Dot(centroid - mid, right) > 0f ? -1 : 1;
    }

    private static void BuildShortcutMesh(SceneObject level, SplineShortcut shortcut, TrackMaterials m, Func<Vector3, bool> onMainRoad)
    {
        var strip = new StripBuilder();
        var fences = new StripBuilder();
        var tops = new StripBuilder();
        var container = shortcut.Container!;
        float length = container.GetLength(0);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / MeshStep));
        float half = shortcut.Width + shortcut.SideWidth;
        var halfTop = FenceTopWidth * 0.5f;
        // Laid a little above the main road where they overlap, so the shortcut surface is the one met first; fenced
        // where it runs apart from the main road.
        for (int k = 0; k <= steps; k++)
        {
            float t = (float)k / steps;
            float along = t * length;
            var s = container.Evaluate(0, t);
            var right = MathEx.Normalized(Vector3.Cross(s.Up, s.Tangent));
            var lift = s.Up * 0.02f;
            var left = s.Position - right * half + lift;
            var rightEdge = s.Position + right * half + lift;
            strip.Add(0, left, rightEdge, s.Up, along);
            for (int side = 0; side < 2; side++)
            {
                var foot = side == 0 ? left : rightEdge;
                if (onMainRoad(foot))
                {
                    fences.Break(side);
                    tops.Break(side);
                    continue;
                }

                var top = foot + s.Up * FenceHeight;
                if (side == 0) fences.Add(0, top, foot, right, along);
                else fences.Add(1, foot, top, -right, along);
                tops.Add(side, top - right * halfTop, top + right * halfTop, s.Up, along);
            }
        }

        var go = Solid(level, ShortcutMeshName, strip.Build(ShortcutMeshName), m.Shortcut, RoadLayer, collide: true, flat: true);
        go.Tag = NavmeshMovingTarget.ROAD_SHORTCUT_TAG;
        var fence = Solid(level, ShortcutFenceName, fences.Build(ShortcutFenceName), m.Fence, FenceLayer, collide: true);
        Solid(fence, FenceTopName, tops.Build(FenceTopName), m.FenceTop, FenceLayer);
    }

    /// <summary>A test for points within <paramref name="reach"/> metres (across the ground) of any spline of a container.</summary>
    private static Func<Vector3, bool> Near(SplineContainer container, float reach)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < container.Count; i++)
        {
            for (int k = 0; k <= 64; k++)
            {
                var p = container.EvaluatePosition(i, k / 64f);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        min -= new Vector3(reach + 10f);
        max += new Vector3(reach + 10f);
        return p =>
        {
            if (p.X < min.X || p.Z < min.Z || p.X > max.X || p.Z > max.Z) return false;
            for (int i = 0; i < container.Count; i++)
            {
                var near = container.GetNearestPoint(i, p);
                var d = near.Point - p;
                if (d.X * d.X + d.Z * d.Z <= reach * reach) return true;
            }

            return false;
        };
    }

    private static void BuildJump(SceneObject level, SplineMainRoad road, (int start, int end) gap, TrackMaterials m)
    {
        // A ramp over the last 12 m before the gap, rising to 1.5 m.
        var strip = new StripBuilder();
        float end = gap.start * road.WaypointDistance;
        for (int k = 0; k <= 12; k++)
        {
            float d = end - 12f + k;
            var (p, dir) = road.GetPositionAtDistance(d);
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
            var h = Vector3.UnitY * (1.5f * k / 12f + 0.03f);
            strip.Add(0, p - right * road.Width + h, p + right * road.Width + h, Vector3.UnitY, d);
        }

        var ramp = Solid(level, JumpRampName, strip.Build(JumpRampName), m.Ramp, RoadLayer, collide: true);
        ramp.Tag = JumpTag;

        // A reset zone filling the space below the gap and below the road around it, its top just under the road
        // surface: a car that falls short of the landing is sent back to a waypoint before the ramp, also when it
        // rolls on under the landing or drives out sideways where the gap has no fences.
        float gapLength = (gap.end - gap.start) * road.WaypointDistance;
        var (center, direction) = road.GetPositionAtDistance((gap.start + gap.end) * 0.5f * road.WaypointDistance);
        const float depth = 10f;
        var reset = new SceneObject(ResetTriggerName) { Layer = TriggerLayer };
        reset.SetActive(false);
        reset.Transform.SetParent(level.Transform);
        reset.Transform.SetPositionAndRotation(center - Vector3.UnitY * (0.6f + depth * 0.5f), MathEx.LookRotation(direction, Vector3.UnitY));
        var box = reset.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * (road.Width + road.SideWidth + ResetZoneMarginSide), depth, gapLength + 2f * ResetZoneMarginAlong);
        box.IsTrigger = true;
        var trigger = reset.AddComponent<ResetTrigger>();
        int n = road.WaypointTotal;
        trigger.ResetWayPoint = ((gap.start - ResetWaypointsBeforeGap) % n + n) % n;
        reset.SetActive(true);
    }

    /// <summary>
    /// How far before the gap the reset zone puts a car back, in waypoints: far enough behind the ramp that a car
    /// starting from rest there reaches the speed that clears the gap.
    /// </summary>
    public const int ResetWaypointsBeforeGap = 20;

    /// <summary>How far the reset zone reaches beyond the gap's ends under the road, m.</summary>
    public const float ResetZoneMarginAlong = 15f;

    /// <summary>How far the reset zone reaches beyond the road's sides, m.</summary>
    public const float ResetZoneMarginSide = 12f;

    private static void BuildMarkers(SceneObject level, SplineMainRoad road, TrackMaterials m)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var normals = new List<Vector3>();
        for (int i = 0; i < road.WaypointTotal; i++)
        {
            var p = road.GetPosition(i) + road.GetUpVector(i) * 0.05f;
            float size = i % 10 == 0 ? 0.8f : 0.35f;
            var forward = road.GetPlane(i).Normal;
            if (forward == Vector3.Zero) forward = Vector3.UnitZ;
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, forward)) * size;
            forward *= size;
            int a = vertices.Count;
            vertices.AddRange([p - right - forward, p - right + forward, p + right + forward, p + right - forward]);
            normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
            triangles.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }

        var mesh = Mesh.FromVertices(vertices, triangles, normals: normals, name: WaypointMarkersName);
        Solid(level, WaypointMarkersName, mesh, m.Marker, MarkingLayer);
    }

    private static void BuildStartGrid(SceneObject root, SplineMainRoad road, TrackMaterials m)
    {
        var pointRoot = Child(root, TrackManager.START_POINT_ROOT);
        var solo = Child(pointRoot, TrackManager.START_POINT);
        var team = Child(pointRoot, TrackManager.START_POINT_TEAM);
        var team1 = Child(team, TrackManager.START_POINT_TEAM_1);
        var team2 = Child(team, TrackManager.START_POINT_TEAM_2);
        // The grid mark's size is in its mesh: racers are parented to the points, so the points stay unscaled.
        var box = Mesh.Box(new Vector3(2f, 0.1f, 4f));
        for (int i = 0; i < 8; i++)
        {
            // Two columns 6 m apart, rows 8 m apart, the first row 4 m behind waypoint 0.
            float back = 4f + 8f * (i / 2);
            float side = i % 2 == 0 ? -3f : 3f;
            var (p, dir) = road.GetPositionAtDistance(-back);
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
            var rotation = MathEx.LookRotation(dir, Vector3.UnitY);
            var pose = (p + right * side + Vector3.UnitY * 0.05f, rotation);
            Point(solo, "StartPoint_" + i, pose, box, m.Grid);
            Point(i % 2 == 0 ? team1 : team2, "TeamStartPoint_" + i, pose, box, m.Grid);
        }
    }

    private static void Point(SceneObject parent, string name, (Vector3 position, Quaternion rotation) pose, Mesh mesh, Material material)
    {
        var go = Child(parent, name);
        go.Transform.SetPositionAndRotation(pose.position, pose.rotation);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>Height of the stone blocks that mark the cliff's edge, m.</summary>
    public const float CliffBlockHeight = 0.8f;

    private const float CliffBlockLength = 1.6f, CliffBlockGap = 0.5f, CliffBlockDepth = 0.7f, CliffDrop = 4f;

    /// <summary>
    /// What a driver sees where the invisible wall stands: a row of stone blocks whose inner faces stand on the wall's
    /// foot line, and the rock face falling from their outer side to below the terrain. Drawn only; the wall collides.
    /// </summary>
    private static void BuildCliffEdge(SceneObject level, SplineInvisibleWall wall, TrackMaterials m)
    {
        var blocks = new List<Vector3>();
        var blockNormals = new List<Vector3>();
        var blockTriangles = new List<int>();
        var face = new StripBuilder();
        var feet = wall.FootPoints;
        float along = 0f, next = 0f;
        for (int i = 0; i + 1 < feet.Count; i++)
        {
            var a = feet[i];
            var b = feet[i + 1];
            float length = Vector3.Distance(a, b);
            if (length < 1e-3f) continue;
            var dir = (b - a) / length;
            // The wall's front faces look to the left of its run, where the road is; the cliff lies to the right.
            var outward = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
            var outerA = a + outward * CliffBlockDepth;
            face.Add(0, outerA, outerA - Vector3.UnitY * CliffDrop, outward, along);
            if (i + 2 == feet.Count)
            {
                var outerB = b + outward * CliffBlockDepth;
                face.Add(0, outerB, outerB - Vector3.UnitY * CliffDrop, outward, along + length);
            }

            while (next + CliffBlockLength <= along + length)
            {
                var centre = a + dir * (next - along + CliffBlockLength * 0.5f) + outward * (CliffBlockDepth * 0.5f + 0.02f);
                AddBlock(blocks, blockNormals, blockTriangles, centre, dir, outward);
                next += CliffBlockLength + CliffBlockGap;
            }

            along += length;
        }

        var edge = new SceneObject(CliffEdgeName) { Layer = MarkingLayer };
        edge.Transform.SetParent(level.Transform);
        Solid(edge, CliffEdgeName + "_Blocks", Mesh.FromVertices(blocks, blockTriangles, normals: blockNormals, name: CliffEdgeName + "_Blocks"), m.Rock, MarkingLayer);
        Solid(edge, CliffEdgeName + "_Face", face.Build(CliffEdgeName + "_Face"), m.CliffFace, MarkingLayer);
    }

    /// <summary>One stone block of the cliff's edge: its long side along <paramref name="dir"/>, its foot on the road's level.</summary>
    private static void AddBlock(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3 centre, Vector3 dir, Vector3 outward)
    {
        var up = Vector3.UnitY;
        var x = dir * (CliffBlockLength * 0.5f);
        var z = outward * (CliffBlockDepth * 0.5f);
        var y = up * CliffBlockHeight;
        // Four sides and the top, each a quad with its own normal (the bottom is never seen).
        Span<(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)> quads =
        [
            (centre - x - z, centre + x - z, centre + x - z + y, centre - x - z + y, -outward),
            (centre + x + z, centre - x + z, centre - x + z + y, centre + x + z + y, outward),
            (centre + x - z, centre + x + z, centre + x + z + y, centre + x - z + y, dir),
            (centre - x + z, centre - x - z, centre - x - z + y, centre - x + z + y, -dir),
            (centre - x - z + y, centre + x - z + y, centre + x + z + y, centre - x + z + y, up),
        ];
        foreach (var q in quads)
        {
            int i = vertices.Count;
            vertices.AddRange([q.a, q.b, q.c, q.d]);
            normals.AddRange([q.n, q.n, q.n, q.n]);
            // Wound so that the face looks along its normal.
            if (Vector3.Dot(Vector3.Cross(q.b - q.a, q.c - q.a), q.n) >= 0f) triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
    }

    private static SplineInvisibleWall AddInvisibleWall(SceneObject level, Spline spline)
    {
        var wall = new SceneObject(InvisibleWallName) { Layer = FenceLayer };
        wall.SetActive(false);
        wall.Transform.SetParent(level.Transform);
        wall.AddComponent<SplineContainer>().Add(spline);
        wall.AddComponent<MeshCollider>();
        var builder = wall.AddComponent<SplineInvisibleWall>();
        builder.Height = WallHeight;
        builder.SegmentDivide = WallSegment;
        builder.Rebuild();
        wall.SetActive(true);
        return builder;
    }

    private static void AddLightAndGround(SceneObject root, SplineMainRoad road, TrackMaterials m, int? weather)
    {
        var sun = Child(root, "Sun");
        // The graphics quality level switches the shadows of the light with this tag.
        sun.Tag = Game.Core.Var.TAG_MAIN_LIGHT;
        sun.Transform.Rotation = MathEx.Euler(55f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.9f;
        int dressed = weather ?? Game.Race.Session.RaceStorage.Weather;
        SampleWeather.Dress(root, light, dressed);
        // A developer test race takes its cars' head lights from the scene: on under a rainy or night sky.
        Game.Race.Actors.VehicleLightController.TestSceneHeadLightOn = dressed is (int)WeatherType.Rain or (int)WeatherType.Night;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in road.WayPoints)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var center = (min + max) / 2f;
        var size = max - min + new Vector3(400f);
        // The terrain catches what leaves the road; it is not road, so a car on it is off the track.
        var ground = new SceneObject(GroundName) { Layer = TerrainLayer };
        ground.Transform.SetParent(root.Transform);
        ground.Transform.Position = new Vector3(center.X, min.Y - 2f, center.Z);
        Solid(ground, GroundName + "_Picture", Mesh.Plane(size.X, size.Z), m.Ground, BackgroundLayer, flat: true).Transform.LocalPosition = Vector3.Zero;
        ground.SetActive(false);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Z);
        box.Center = new Vector3(0f, -0.5f, 0f);
        ground.SetActive(true);
    }

    // ---- helpers ----

    private static void AddKnots(Spline spline, Vector3 up, params Vector3[] points)
    {
        foreach (var p in points) spline.Add(new SplineKnot(p, Vector3.Zero, Vector3.Zero, up));
    }

    /// <summary>Matches the handles where the two splines meet, so the loop runs smoothly through its seams.</summary>
    private static void JoinEnds(Spline a, Spline b)
    {
        Seam(a, a.Count - 1, b, 0);
        Seam(b, b.Count - 1, a, 0);
    }

    /// <summary>Turns both handles of a knot along <paramref name="direction"/>, each a third of the way to its neighbour.</summary>
    private static void AlignHandles(Spline spline, int index, Vector3 direction)
    {
        var p = spline[index].Position;
        float before = Vector3.Distance(spline[index - 1].Position, p), after = Vector3.Distance(p, spline[index + 1].Position);
        spline[index] = spline[index] with { TangentIn = -direction * before / 3f, TangentOut = direction * after / 3f };
    }

    private static void Seam(Spline endOf, int last, Spline startOf, int first)
    {
        var before = endOf[last - 1].Position;
        var after = startOf[first + 1].Position;
        var p = endOf[last].Position;
        var dir = MathEx.Normalized(after - before);
        endOf[last] = endOf[last] with { TangentIn = -dir * Vector3.Distance(before, p) / 3f };
        startOf[first] = startOf[first] with { TangentOut = dir * Vector3.Distance(p, after) / 3f };
    }

    /// <summary>Gives the main road between the shares <paramref name="from"/> and <paramref name="to"/> of its waypoints the width curves given (a curve's value scales that side's width).</summary>
    private static void AddWidth(SplineMainRoad road, float from, float to, KeyframeCurve? left, KeyframeCurve? right)
    {
        var info = new SplineRoad.RoadWidthInfo { startWaypoint = (int)(from * road.WaypointTotal), endWaypoint = (int)(to * road.WaypointTotal) };
        if (left is not null) info.widthCurves.Add(new SplineRoad.WidthCurve { sectionType = SplineRoad.RoadSectionType.MainLeft, curve = left });
        if (right is not null) info.widthCurves.Add(new SplineRoad.WidthCurve { sectionType = SplineRoad.RoadSectionType.MainRight, curve = right });
        road.RoadWidthInfos.Add(info);
    }

    /// <summary>A side widened to <paramref name="ratio"/> of its width over the middle of a stretch, easing in and out over its first and last fifth; none for a ratio of 1.</summary>
    private static KeyframeCurve? Widened(float ratio) => ratio == 1f ? null
        : new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, ratio), new Keyframe(0.8f, ratio), new Keyframe(1f, 1f));

    /// <summary>Metres between the samples a racing line is built from.</summary>
    private const float RacingLineSpacing = 6f;

    /// <summary>Half the stretch of road over which a racing line measures how sharply the road turns, metres.</summary>
    private const float RacingLineTurnReach = 12f;

    /// <summary>Half the stretch over which a racing line's shift to the outside is spread, metres: it moves out before a bend and back after it.</summary>
    private const float RacingLineSpread = 30f;

    /// <summary>
    /// A racing line along the closed loop of <paramref name="road"/>: <paramref name="inward"/> metres to the right of
    /// the road's middle where it runs straight, moved towards the outside of each bend by <paramref name="outGain"/> ×
    /// the bend's curvature (1/m), at most <paramref name="maxOut"/> metres. The auto handling aims a fixed distance
    /// ahead on its line, so in a bend it runs inside the line, the further the tighter the bend; a line on the
    /// outside keeps it on the road.
    /// </summary>
    internal static Spline RacingLine(Spline[] road, float inward, float outGain, float maxOut) =>
        Spline.FromPoints(RacingLinePoints(road, inward, outGain, maxOut).Select(p => p.Position).ToArray(), closed: true);

    /// <summary>
    /// A stretch of the racing line of <see cref="RacingLine"/> from <paramref name="from"/> to <paramref name="to"/>
    /// metres along the loop, moved up to <paramref name="bump"/> metres further to the right in its middle (a line of
    /// its own that starts and ends on the main one).
    /// </summary>
    internal static Spline RacingLineStretch(Spline[] road, float inward, float outGain, float maxOut, float from, float to, float bump) =>
        Spline.FromPoints(RacingLinePoints(road, inward, outGain, maxOut).Where(p => p.Distance >= from && p.Distance <= to)
            .Select(p => p.Position + p.Right * (bump * MathF.Sin(MathF.PI * (p.Distance - from) / (to - from)))).ToArray());

    private static List<(Vector3 Position, Vector3 Right, float Distance)> RacingLinePoints(Spline[] road, float inward, float outGain, float maxOut)
    {
        var samples = new List<(SplineSample Sample, float Distance)>();
        float before = 0f;
        foreach (var s in road)
        {
            float length = s.GetLength();
            int count = Math.Max(1, (int)MathF.Round(length / RacingLineSpacing));
            for (int k = 0; k < count; k++) samples.Add((s.Evaluate(k / (float)count), before + length * k / count));
            before += length;
        }

        int n = samples.Count;
        int reach = Math.Max(1, (int)MathF.Round(RacingLineTurnReach / RacingLineSpacing));
        var curvature = new float[n];
        for (int i = 0; i < n; i++)
        {
            var back = samples[(i - reach + n) % n].Sample.Tangent;
            var ahead = samples[(i + reach) % n].Sample.Tangent;
            curvature[i] = OrvanUtility.GetAngle(back, ahead, Vector3.UnitY) * (MathF.PI / 180f) / (2f * reach * RacingLineSpacing);
        }

        int spread = Math.Max(0, (int)MathF.Round(RacingLineSpread / RacingLineSpacing));
        var points = new List<(Vector3, Vector3, float)>(n);
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int j = -spread; j <= spread; j++) sum += curvature[(i + j + n) % n];
            float bend = sum / (2 * spread + 1);
            float shift = inward - MathF.Sign(bend) * MathF.Min(maxOut, outGain * MathF.Abs(bend));
            var (sample, distance) = samples[i];
            var right = MathEx.Normalized(Vector3.Cross(sample.Up, sample.Tangent));
            points.Add((sample.Position + right * shift, right, distance));
        }

        return points;
    }

    private static Spline Resampled(SplineMainRoad road, in Matrix4x4 lift)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < road.WaypointTotal; i += 10) points.Add(Vector3.Transform(road.GetPosition(i), lift));
        return Spline.FromPoints(points.ToArray(), closed: true);
    }

    private static Spline Transformed(Spline spline, in Matrix4x4 m)
    {
        var copy = new Spline();
        foreach (var k in spline.Knots) copy.Add(k with { Position = Vector3.Transform(k.Position, m) });
        copy.Closed = spline.Closed;
        return copy;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// A drawn mesh on its own object; with <paramref name="collide"/> also a mesh collider of the same triangles.
    /// The object comes alive only once both hold the mesh, so ray queries see it before the first physics step.
    /// </summary>
    /// <summary>
    /// A drawn (and, with <paramref name="collide"/>, solid) piece of the track. Flat surfaces (<paramref name="flat"/>:
    /// road, verges, shortcuts, ground) only receive shadows: they could shadow nothing but themselves.
    /// </summary>
    private static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Material material, int layer, bool collide = false, bool flat = false)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = !flat;
        if (collide) go.AddComponent<MeshCollider>().Mesh = mesh;
        go.SetActive(true);
        return go;
    }

    /// <summary>Builds ribbons of quads from pairs of points (left, right) laid one after another.</summary>
    private sealed class StripBuilder
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _triangles = [];
        private readonly int[] _last = [-1, -1];

        /// <summary>Ends the current ribbons: the next pair starts new ones.</summary>
        public void Break()
        {
            _last[0] = -1;
            _last[1] = -1;
        }

        /// <summary>Ends one ribbon.</summary>
        public void Break(int ribbon) => _last[ribbon] = -1;

        public void Add(int ribbon, Vector3 left, Vector3 right, Vector3 normal, float along)
        {
            int a = _vertices.Count;
            _vertices.Add(left);
            _vertices.Add(right);
            _normals.Add(normal);
            _normals.Add(normal);
            _uvs.Add(new Vector2(0f, along * 0.1f));
            _uvs.Add(new Vector2(1f, along * 0.1f));
            int prev = _last[ribbon];
            if (prev >= 0) _triangles.AddRange([prev, a, a + 1, prev, a + 1, prev + 1]);
            _last[ribbon] = a;
        }

        public Mesh Build(string name) => Mesh.FromVertices(_vertices, _triangles, _uvs, normals: _normals, name: name);
    }
}
