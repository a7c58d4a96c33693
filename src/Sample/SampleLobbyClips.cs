using System.Numerics;
using System.Text;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Game.Race.Presentation.AnimEventController;

namespace Sample;

/// <summary>
/// The lobby vehicles' legacy clips on "@VehicleBodyRoot" (a slow idle sway that loops and a short show hop, "Select",
/// which the garage pages play when a part is picked) and the two clip tables of each lobby vehicle,
/// "AnimationEvents/{prefab}Events" and "AnimationBlends/{prefab}Blend", made
/// by the event controller's own authoring operations and written in the shipped XML layout. The show hop bursts the
/// start flash on take-off, sounds the gear shift and leaves a short-lived ring of sparks on landing; the idle keeps a
/// looping exhaust glow that the checker starts once and hides when the idle stops. The effect path is written with
/// backslashes, as the authoring tool of a backslashed file system leaves it.
/// </summary>
public static class SampleLobbyClips
{
    public const string IdleClip = "Lobby_Idle";
    /// <summary>The show hop, named as the garage pages ask the lobby vehicle to play it when a part is picked.</summary>
    public const string ShowClip = Game.Lobby.Garage.UIGaragePage.SELECT_ANIM_NAME;
    public const string RingPath = "FX_Lobby/";
    public const string RingName = "FX_LobbyLandingRing";
    public const float ShowLength = 1.2f;
    public const float IdleLength = 3f;
    public const float ShowBlend = 0.3f;
    public const float IdleBlend = 0.5f;

    /// <summary>Puts the clip player and the event controller on the body root of a lobby vehicle model.</summary>
    public static void Author(SceneObject root, string prefab)
    {
        var body = OrvanUtility.FindGameObjectByNameRecursive(root, Factory.NAME_VEHICLE_BODY_ROOT)
                   ?? throw new InvalidOperationException($"{root.Name} has no {Factory.NAME_VEHICLE_BODY_ROOT}");
        var anim = body.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Idle());
        anim.AddClip(Show());
        body.AddComponent<AnimEventController>().ObjectName = prefab;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip(IdleClip, IdleLength, AnimationWrapMode.Loop);
        var sway = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(IdleLength * 0.5f, 1.5f), new Keyframe(IdleLength, 0f));
        clip.SetCurve("", AnimatedProperty.LocalEulerZ, sway);
        return clip;
    }

    private static AnimationClip Show()
    {
        var clip = new AnimationClip(ShowClip, ShowLength, AnimationWrapMode.Once);
        var hop = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 0.35f), new Keyframe(0.9f, 0f), new Keyframe(ShowLength, 0f));
        clip.SetCurve("", AnimatedProperty.LocalPositionY, hop);
        var pitch = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, -6f), new Keyframe(0.9f, 0f));
        clip.SetCurve("", AnimatedProperty.LocalEulerX, pitch);
        return clip;
    }

    /// <summary>Registers both tables of each lobby vehicle and the landing ring (idempotent).</summary>
    public static void RegisterAll()
    {
        // The three vehicles play the same clips: the tables are authored once (serialising them is the slow part).
        var (events, blends) = Tables();
        foreach (var prefab in new[] { RaceModelTemplates.CarPrefab, RaceModelTemplates.SecondCarPrefab, RaceModelTemplates.BikePrefab })
        {
            Assets.Register(EVENTS_FOLDER + string.Format(NAME_EVENTS_FILE_FORMAT, prefab), events);
            Assets.Register(BLENDS_FOLDER + string.Format(NAME_BLAND_FILE_FORMAT, prefab), blends);
        }
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(RingPath, RingName), BuildRing);
    }

    /// <summary>The two table files' bytes, authored through the controller's editing operations.</summary>
    public static (byte[] Events, byte[] Blends) Tables()
    {
        var author = new SceneObject("LobbyClipAuthoring").AddComponent<AnimEventController>();
        try
        {
            author.InitializeEditor([], "");
            int flash = author.GetEventNumber(), shift = author.GetEventNumber(), ring = author.GetEventNumber(), glow = author.GetEventNumber();
            author.AddEvent(ShowClip, flash, 2);
            Set(author, ShowClip, flash, eEventType.Effect, @"FX_InGame\Vehicle\", "FX_VehicleStartButton");
            author.AddEvent(ShowClip, shift, 3);
            Set(author, ShowClip, shift, eEventType.Sound, "", "Engine_ShiftUp");
            author.AddEvent(ShowClip, ring, 27);
            Set(author, ShowClip, ring, eEventType.CreateObject, RingPath, RingName, eLifeType.Timer, 1.5f);
            author.AddEvent(IdleClip, glow, 1);
            Set(author, IdleClip, glow, eEventType.Effect, @"FX_InGame\Vehicle\", "FX_VehicleMuzzleIdle");
            author.SetBlend(ShowClip, ShowBlend);
            author.SetBlend(IdleClip, IdleBlend);
            return (Encoding.UTF8.GetBytes(XmlDictionaryHelper.ToXml(author.EventTable())),
                Encoding.UTF8.GetBytes(XmlDictionaryHelper.ToXml(author.BlendTable())));
        }
        finally
        {
            EngineObject.DestroyImmediate(author.SceneObject);
        }
    }

    private static void Set(AnimEventController author, string clip, int n, eEventType type, string path, string name,
        eLifeType life = eLifeType.None, float lifeTime = 0f)
    {
        author.ChangeEventType(clip, n, type);
        var p = author.EventParamDic[clip][n];
        p.ResourcePath = path;
        p.ResourceName = name;
        p.LifeType = life;
        p.LifeTime = lifeTime;
    }

    /// <summary>A flat ring of small boxes: gold for the player's own lobby ("Me"), grey otherwise ("Other").</summary>
    private static SceneObject BuildRing()
    {
        var root = new SceneObject(RingName) { Layer = Var.LAYER_VEHICLE_PARTS };
        foreach (var (variant, color) in new[] { (ObjectDestroyController.OBJECT_NAME_ME, new Color(1f, 0.8f, 0.2f)), (ObjectDestroyController.OBJECT_NAME_OTHER, new Color(0.6f, 0.6f, 0.6f)) })
        {
            var group = new SceneObject(variant) { Layer = Var.LAYER_VEHICLE_PARTS };
            group.Transform.SetParent(root.Transform, keepWorld: false);
            var material = new Material(color, RingName + "_" + variant);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                var piece = new SceneObject("Spark") { Layer = Var.LAYER_VEHICLE_PARTS };
                piece.Transform.SetParent(group.Transform, keepWorld: false);
                piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 2.4f, 0.05f, MathF.Sin(a) * 2.4f);
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Box(new Vector3(0.18f, 0.06f, 0.18f));
                r.SharedMaterial = material;
            }
        }
        return root;
    }
}
