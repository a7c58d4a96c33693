using System.Numerics;
using Engine;
using Game.Race.Presentation;

namespace Sample;

/// <summary>
/// The code-built driver: a seated jointed figure with the named skeleton the rig, the costumes and the poses bind to
/// ("Bip001 Pelvis", "Bip001 Spine1", "Bip001 L UpperArm" …), one box or sphere per bone, the "Pivot" the upside-down
/// pose turns, the rig object with its default foot targets, hints and hip sources, the animation controller of
/// "Assets/Animators/DriverAnimator.json" (its lobby idles, item results and hit reactions are code-built clips:
/// <see cref="DriverLobbyClips"/>, <see cref="DriverFigureClips"/>; its state behaviours and the events they fire:
/// <see cref="DriverFigureEvents"/>), the procedural pose and the boost voice set. The figure faces +z with +x on its right; every
/// bone's rest rotation is identity, so a pose is a rotation per bone.
/// </summary>
public static class DriverFigure
{
    public const string ControllerFile = "Assets/Animators/DriverAnimator.json";

    /// <summary>The sample voice the figure's boosts play.</summary>
    public const string VoiceCheer = "VO_Driver_Win";

    private static AnimatorController? _controller;
    private static bool _controllerRead;
    private static readonly object Gate = new();

    /// <summary>The driver animation controller, read once; null (logged) when the file is missing or malformed.</summary>
    public static AnimatorController? Controller()
    {
        lock (Gate)
        {
            if (_controllerRead) return _controller;
            _controllerRead = true;
            var path = Path.Combine(AppContext.BaseDirectory, ControllerFile);
            try
            {
                _controller = AnimatorControllerJson.Parse(File.ReadAllText(path), name => DriverLobbyClips.Get(name) ?? DriverFigureClips.Get(name),
                    DriverFigureEvents.Behaviours);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Error($"[DriverFigure] driver controller '{path}' not read: {ex.Message}");
            }
            return _controller;
        }
    }

    /// <summary>The suit colour of the driver figure named <paramref name="name"/> (picked from its name, so each sample driver keeps one).</summary>
    public static Color SuitColor(string name)
    {
        int h = 0;
        foreach (char c in name) h = h * 31 + c;
        return Palette[(h & 0x7fffffff) % Palette.Length];
    }

    public static SceneObject Build(string name)
    {
        var suitColor = SuitColor(name);
        var suit = new Material(suitColor, name + "_Suit");
        var dark = new Material(new Color(0.12f, 0.12f, 0.14f), name + "_Gloves");
        var helmet = new Material(new Color(0.95f, 0.95f, 0.97f), name + "_Helmet");
        var visor = new Material(new Color(0.1f, 0.15f, 0.25f), name + "_Visor");

        // On the vehicle layer: the race camera leaves the default layer out.
        var root = new SceneObject(name) { Layer = Game.Core.Var.LAYER_VEHICLE };
        var pivot = Child(root, DriverModel.DRIVER_PIVOT, Vector3.Zero);
        var bip = Child(pivot, "Bip001", Vector3.Zero);
        var pelvis = Child(bip, "Bip001 Pelvis", new Vector3(0f, 0.12f, 0f));
        Box(pelvis, "Pelvis_M", new Vector3(0.34f, 0.16f, 0.24f), new Vector3(0f, 0f, 0f), suit);
        var spine = Child(pelvis, "Bip001 Spine", new Vector3(0f, 0.08f, 0f));
        var spine1 = Child(spine, "Bip001 Spine1", new Vector3(0f, 0.16f, 0f));
        Box(spine, "Belly_M", new Vector3(0.32f, 0.18f, 0.22f), new Vector3(0f, 0.08f, 0f), suit);
        Box(spine1, "Chest_M", new Vector3(0.4f, 0.24f, 0.24f), new Vector3(0f, 0.08f, 0f), suit);
        var neck = Child(spine1, "Bip001 Neck", new Vector3(0f, 0.2f, 0f));
        var head = Child(neck, "Bip001 Head", new Vector3(0f, 0.07f, 0f));
        Child(head, DriverModel.NAME_DRIVER_HEAD, new Vector3(0f, 0.15f, 0f));
        Sphere(head, "Helmet_M", 0.15f, new Vector3(0f, 0.12f, 0f), helmet);
        Box(head, "Visor_M", new Vector3(0.2f, 0.07f, 0.05f), new Vector3(0f, 0.13f, 0.13f), visor);

        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var clavicle = Child(spine1, $"Bip001 {side} Clavicle", new Vector3(sign * 0.06f, 0.16f, 0f));
            var upper = Child(clavicle, $"Bip001 {side} UpperArm", new Vector3(sign * 0.13f, 0f, 0f));
            var forearmAt = new Vector3(0f, -0.14f, 0.2f);
            var fore = Child(upper, $"Bip001 {side} Forearm", forearmAt);
            var handAt = new Vector3(-sign * 0.03f, 0.06f, 0.22f);
            var hand = Child(fore, $"Bip001 {side} Hand", handAt);
            Segment(upper, forearmAt, 0.09f, suit);
            Segment(fore, handAt, 0.08f, suit);
            Box(hand, "Glove_M", new Vector3(0.08f, 0.08f, 0.1f), Vector3.Zero, dark);

            var thigh = Child(pelvis, $"Bip001 {side} Thigh", new Vector3(sign * 0.1f, 0f, 0f));
            var calfAt = new Vector3(0f, 0.02f, 0.42f);
            var calf = Child(thigh, $"Bip001 {side} Calf", calfAt);
            var footAt = new Vector3(0f, -0.36f, 0.08f);
            var foot = Child(calf, $"Bip001 {side} Foot", footAt);
            Segment(thigh, calfAt, 0.12f, suit);
            Segment(calf, footAt, 0.1f, suit);
            Box(foot, "Boot_M", new Vector3(0.1f, 0.08f, 0.18f), new Vector3(0f, 0f, 0.05f), dark);
        }

        // The rig: default foot targets where the feet rest, hints in front of knees and behind elbows, hip sources.
        var rig = Child(root, "Rig", Vector3.Zero);
        Child(rig, ActorRigController.NAME_LEFT_FOOT_TARGET, new Vector3(-0.1f, 0.12f + 0.02f - 0.36f, 0.5f));
        Child(rig, ActorRigController.NAME_RIGHT_FOOT_TARGET, new Vector3(0.1f, 0.12f + 0.02f - 0.36f, 0.5f));
        Child(rig, ActorRigController.NAME_LEFT_FOOT_HINT, new Vector3(-0.12f, 0.6f, 0.5f));
        Child(rig, ActorRigController.NAME_RIGHT_FOOT_HINT, new Vector3(0.12f, 0.6f, 0.5f));
        Child(rig, ActorRigController.NAME_LEFT_HAND_HINT, new Vector3(-0.45f, 0.3f, 0f));
        Child(rig, ActorRigController.NAME_RIGHT_HAND_HINT, new Vector3(0.45f, 0.3f, 0f));
        Child(rig, ActorRigController.NAME_HIP_SOURCE, new Vector3(0f, 0.12f, 0f));
        Child(rig, ActorRigController.NAME_HIP_LEFT, new Vector3(-0.1f, 0.12f, 0f));
        Child(rig, ActorRigController.NAME_HIP_RIGHT, new Vector3(0.1f, 0.12f, 0f));
        Child(rig, ActorRigController.NAME_LOOK_TARGET, new Vector3(0f, 0.7f, 5f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        root.AddComponent<AnimatorEvent>().SetEvents(DriverFigureEvents.Events());
        // The pose leaves the states that have clips of their own to them.
        root.AddComponent<DriverProceduralPose>().LeaveToClips(DriverFigureClips.States);
        rig.AddComponent<ActorRigController>();
        // The voice set: the sample set has one cheer, shouted when a nitro or a twin boost starts.
        root.AddComponent<Game.Race.Actors.DriverSoundData>()._soundDatas =
        [
            new() { _soundType = Game.Race.Actors.DriverSoundData.SoundType.NitroBoost, _soundName = VoiceCheer },
            new() { _soundType = Game.Race.Actors.DriverSoundData.SoundType.TwinBoost, _soundName = VoiceCheer },
        ];
        return root;
    }

    private static readonly Color[] Palette =
    [
        new(0.9f, 0.9f, 0.92f), new(0.9f, 0.35f, 0.1f), new(0.2f, 0.6f, 0.95f), new(0.25f, 0.75f, 0.3f), new(0.85f, 0.2f, 0.5f),
    ];

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void Box(SceneObject parent, string name, Vector3 size, Vector3 at, Material material) =>
        Render(Child(parent, name, at), Mesh.Box(size), material);

    private static void Sphere(SceneObject parent, string name, float radius, Vector3 at, Material material) =>
        Render(Child(parent, name, at), Mesh.Sphere(radius, 12, 8), material);

    /// <summary>A limb box from the bone's origin to its child at <paramref name="to"/>.</summary>
    private static void Segment(SceneObject bone, Vector3 to, float thickness, Material material)
    {
        var o = Child(bone, bone.Name + "_M", to * 0.5f);
        o.Transform.LocalRotation = MathEx.LookRotation(to, MathF.Abs(to.Y) > 0.9f * to.Length() ? Vector3.UnitZ : Vector3.UnitY);
        Render(o, Mesh.Box(new Vector3(thickness, thickness, to.Length() + thickness * 0.5f)), material);
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
