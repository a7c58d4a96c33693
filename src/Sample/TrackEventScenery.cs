using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The scenery of every generated track that answers the race rather than the cars: a lamp gantry over the start line
/// whose lamps light at the start (<see cref="GimmickInGameEventTrigger"/>), the finish cannons that fire their salute
/// and hang the winner's banner under the gantry when the race leader reaches the goal (<see cref="CannonSalute"/>),
/// a sprinkler stretch whose spray curtain falls while cars drive through it (a <see cref="TrackObjectEventTrigger"/>
/// zone tagged "WATER_SPRAY", heard by a <see cref="RaceEventListenerComponent"/> and by the race HUD's water spray),
/// and the start grid's trigger volume that introduces the cars on it to the track manager
/// (<see cref="TriggerObject"/>). Nothing here runs per frame until a race event or a car reaches it.
/// </summary>
public static class TrackEventScenery
{
    public const string GantryName = "StartGantry";
    public const string LampName = "StartLamp";
    public const string SaluteName = "FinishCannons";
    public const string SaluteFxName = "SaluteFX";
    public const string WinnerBannerName = "WinnerBanner";
    public const string SprinklerName = "Sprinkler";
    public const string SprayCurtainName = "SprayCurtain";
    public const string GridTriggerName = "StartGridTrigger";

    /// <summary>Lamps on the start gantry.</summary>
    public const int Lamps = 5;

    /// <summary>How long the start lamps stay lit and the winner's salute fires, in seconds.</summary>
    public const float LampTime = 3f, SaluteTime = 6f;

    /// <summary>Length of the sprinkler stretch along the road, in metres.</summary>
    public const float SprinklerLength = 14f;

    private static readonly Material Steel = new(new Color(0.3f, 0.32f, 0.36f), "GantrySteel");
    private static readonly Material LampGreen = new(new Color(0.25f, 1f, 0.35f), "StartLampGreen") { Unlit = true };
    private static readonly Material Banner = new(new Color(1f, 0.85f, 0.2f), "WinnerBanner") { Unlit = true, DoubleSided = true };
    private static readonly Material Cannon = new(new Color(0.2f, 0.2f, 0.22f), "Cannon");
    private static readonly Material Pipe = new(new Color(0.7f, 0.72f, 0.75f), "SprinklerPipe");
    private static readonly Material Spray = new(Engine.Shader.Transparent, "SprayCurtain") { Color = new Color(0.75f, 0.88f, 1f, 0.28f), DoubleSided = true };

    /// <summary>
    /// Places the scenery under the default gimmick group <paramref name="group"/>: the gantry and the cannons at the
    /// line, the grid volume over the start grid and the sprinkler <paramref name="sprinklerAt"/> metres down the road.
    /// </summary>
    public static void Place(SceneObject group, SplineMainRoad road, float sprinklerAt)
    {
        float edge = road.Width + road.SideWidth;
        var banner = Gantry(group, road, edge);
        Cannons(group, road, edge, banner);
        GridTrigger(group, road, edge);
        Sprinkler(group, road, sprinklerAt, edge);
    }

    /// <summary>Posts beside the road and a beam over it at the line; its lamps light at the start for <see cref="LampTime"/>.</summary>
    private static SceneObject Gantry(SceneObject group, SplineMainRoad road, float edge)
    {
        var host = TrackGimmicks.Placed(group, GantryName, road, 2f, 0f);
        host.SetActive(false);
        float half = edge + 1f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = TrackGimmicks.Child(host, GantryName + "_Post", 0);
            TrackGimmicks.Visual(post, new Vector3(0.5f, 7f, 0.5f), Steel, new Vector3(side * half, 3.5f, 0f));
            post.AddComponent<TerrainAttachComponent>();
        }

        TrackGimmicks.Visual(TrackGimmicks.Child(host, GantryName + "_Beam", 0), new Vector3(2f * half + 0.5f, 0.8f, 0.6f), Steel, new Vector3(0f, 7.2f, 0f));
        var lamps = new List<SceneObject>(Lamps);
        for (int i = 0; i < Lamps; i++)
        {
            var lamp = TrackGimmicks.Child(host, LampName + i, 0);
            TrackGimmicks.Visual(lamp, new Vector3(0.9f, 0.9f, 0.2f), LampGreen, new Vector3((i - (Lamps - 1) * 0.5f) * 1.6f, 7.2f, -0.4f));
            lamps.Add(lamp);
        }

        var banner = TrackGimmicks.Child(host, WinnerBannerName, 0);
        TrackGimmicks.Visual(banner, new Vector3(2f * half - 2f, 1.4f, 0.05f), Banner, new Vector3(0f, 6f, -0.35f));
        var lights = host.AddComponent<GimmickInGameEventTrigger>();
        lights._activateConditionEvent.Add(new GimmickInGameEventTrigger.InGameEvent { RaceEventType = RaceEvent.EventType.START });
        lights._activateObjects.AddRange(lamps);
        lights._playTime = LampTime;
        host.SetActive(true);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>A cannon each side just past the line; the leader's goal fires both and hangs <paramref name="banner"/>.</summary>
    private static void Cannons(SceneObject group, SplineMainRoad road, float edge, SceneObject banner)
    {
        var host = TrackGimmicks.Placed(group, SaluteName, road, 6f, 0f);
        host.SetActive(false);
        var fx = TrackGimmicks.Child(host, SaluteFxName, Var.LAYER_VEHICLE_PARTS);
        var fountains = fx.AddComponent<ParticleGroup>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var cannon = TrackGimmicks.Child(host, SaluteName + "_Barrel", 0);
            cannon.Transform.LocalPosition = new Vector3(side * (edge + 2.5f), 0f, 0f);
            TrackGimmicks.Visual(cannon, new Vector3(1.2f, 1.2f, 1.2f), Cannon, new Vector3(0f, 0.6f, 0f));
            TrackGimmicks.Visual(TrackGimmicks.Child(cannon, "Muzzle", 0), new Vector3(0.5f, 1.6f, 0.5f), Cannon, new Vector3(-side * 0.3f, 1.8f, 0f));
            cannon.AddComponent<TerrainAttachComponent>();
            var fountain = TrackGimmicks.Child(fx, SaluteFxName + "_Fountain", Var.LAYER_VEHICLE_PARTS);
            fountain.Transform.LocalPosition = new Vector3(side * (edge + 2.2f), 2.6f, 0f);
            fountain.Transform.LocalEulerAngles = new Vector3(0f, 0f, side * 25f);
            fountains.m_Particles.Add(Confetti(fountain));
        }

        var salute = host.AddComponent<CannonSalute>();
        salute._saluteParticleObject = fx;
        salute._raceEventSalutes.Add(new CannonSalute.RaceEventSalute
        {
            RaceEventType = RaceEvent.EventType.GOAL_IN,
            DelayTime = 0.2f,
            PlayTime = SaluteTime,
            ManagedObjects = [new CannonSalute.RaceEventSalute.ManagedObject { Object = banner, IsShowManagedObjectFlag = true }],
        });
        host.SetActive(true);
    }

    /// <summary>
    /// A looping fountain, prewarmed so the salute opens full; its group starts it afresh on its first frame, where
    /// the cannons stand.
    /// </summary>
    private static ParticleSystem Confetti(SceneObject o)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
        ps.Blend = ParticleBlend.Additive;
        ps.ColorOverLifetime = new ColorGradient(null, [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40), new ParticleBurst(0.5f, 25)];
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSpeed = new MinMax(8f, 14f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.GravityModifier = 0.8f;
        ps.Shape = ParticleShape.Cone(15f, 0.2f);
        ps.MaxParticles = 200;
        ps.Prewarm = true;
        // Its buffers are made with the track, not when the leader's goal first fires the salute.
        ps.ReservePeak();
        return ps;
    }

    /// <summary>The start grid's volume: the cars standing on it are known to the track manager from the first step.</summary>
    private static void GridTrigger(SceneObject group, SplineMainRoad road, float edge)
    {
        var o = TrackGimmicks.Placed(group, GridTriggerName, road, -17f, 0f, Var.LAYER_TRACK_TRIGGER);
        TrackGimmicks.TriggerBox(o, new Vector3(2f * edge, 4f, 34f), new Vector3(0f, 2f, 0f));
        o.AddComponent<TriggerObject>();
    }

    /// <summary>
    /// Pipes each side of the road and a spray zone across it: a car entering announces the zone, which drops the spray
    /// curtain (the listener) and sprays the focused driver's screen (the race HUD); a car leaving lifts it.
    /// </summary>
    private static void Sprinkler(SceneObject group, SplineMainRoad road, float distance, float edge)
    {
        var host = TrackGimmicks.Placed(group, SprinklerName, road, distance, 0f, Var.LAYER_TRACK_TRIGGER);
        host.SetActive(false);
        host.Tag = Var.TAG_WATER_SPRAY;
        TrackGimmicks.TriggerBox(host, new Vector3(2f * edge, 3f, SprinklerLength), new Vector3(0f, 1.5f, 0f));
        host.AddComponent<TrackObjectEventTrigger>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pipe = TrackGimmicks.Child(host, SprinklerName + "_Pipe", 0);
            TrackGimmicks.Visual(pipe, new Vector3(0.3f, 4f, SprinklerLength), Pipe, new Vector3(side * (edge + 0.8f), 2f, 0f));
            pipe.AddComponent<TerrainAttachComponent>();
        }

        var curtain = TrackGimmicks.Child(host, SprayCurtainName, 0);
        var r = curtain.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(2f * edge + 1.6f, 3.6f, SprinklerLength));
        r.SharedMaterial = Spray;
        r.CastShadows = false;
        curtain.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        curtain.SetActive(false);

        var listener = host.AddComponent<RaceEventListenerComponent>();
        listener._eventList = [Curtain(curtain, VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, true), Curtain(curtain, VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT, false)];
        host.SetActive(true);
    }

    private static RaceEventListenerComponent.BaseEventData Curtain(SceneObject curtain, VehicleEvent.eType type, bool on) => new()
    {
        Target = curtain,
        FunctionType = RaceEventListenerComponent.FunctionType.Activate,
        VehicleEventType = type,
        ConditionParamType = RaceEventListenerComponent.ConditionParamType.String,
        ConditionParam = Var.TAG_WATER_SPRAY,
        BoolParam = on,
    };

    /// <summary>Marks the road meshes of <paramref name="level"/> with the mesh-reduction settings their authoring step reads.</summary>
    public static void MarkRoadMeshes(SceneObject level, string track)
    {
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SceneObject.Layer != Var.LAYER_TRACK_ROAD) continue;
            var o = r.SceneObject.AddComponent<OptimizeMesh>();
            o.Renderer = r;
            o.Mesh = r.Mesh;
            o.Path = $"Tracks/{track}/{r.SceneObject.Name}{OptimizeMesh.OPTIMIZE_LEVEL_NAME}{o.LodLevel}";
        }
    }
}
