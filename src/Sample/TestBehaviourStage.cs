using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Dev;
using Game.Race.Presentation;

namespace Sample;

/// <summary>
/// The developer corner of the test race's item panel: beside the start grid, off the road, a driver seated on the
/// sample bike by the rig check, with the settings of the animation blend, collision, rotation, server time and tick
/// count checks, and the driver's skin check under three buttons below the item panel (makeup, skin colour, hair).
/// Nothing in it takes part in the race: its colliders are switched off.
/// </summary>
public static class TestBehaviourStage
{
    public const string RootName = "TestBehaviours";
    public const string CanvasName = "TestBehaviourCanvas";
    public const string MakeupButton = "Makeup", SkinButton = "Skin", HairButton = "Hair";

    /// <summary>Where the corner stands: left of the start grid, beyond the fence.</summary>
    public static readonly Vector3 Position = new(-24f, 0f, 12f);

    public static readonly Color SkinColor = new(0.93f, 0.76f, 0.62f), HairColor = new(0.35f, 0.2f, 0.1f);

    /// <summary>Builds the corner and its buttons into the loaded scene; the root is returned.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        root.Transform.Position = Position;
        root.SetActive(false);

        var bike = Assets.Instantiate(RaceModelTemplates.VehicleAddress(RaceModelTemplates.BikePrefab), root.Transform)
            ?? throw new InvalidOperationException("the sample bike is not registered");
        var character = Assets.Instantiate(RaceModelTemplates.DriverAddress(RaceModelTemplates.DriverPrefab), root.Transform)
            ?? throw new InvalidOperationException("the sample driver is not registered");
        var body = bike.Transform.FindDescendant(Factory.NAME_VEHICLE_BODY)!;
        // The handlebar's grips, where the rig check puts the driver's hands.
        var handle = body.FindDescendant(Factory.NAME_VEHICLE_HANDLE)!;
        Point(body, BikeRigTestScene.NAME_LEFT_HAND_POS, handle.LocalPosition + new Vector3(-0.28f, 0f, 0f));
        Point(body, BikeRigTestScene.NAME_RIGHT_HAND_POS, handle.LocalPosition + new Vector3(0.28f, 0f, 0f));
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.Enabled = false;

        var rig = root.AddComponent<BikeRigTestScene>();
        rig.bikeObject = bike;
        rig.characterObject = character;
        rig.originalModel = character;

        var blend = root.AddComponent<AnimationBlendTest>();
        (blend.First, blend.Second, blend.BlendAnimationName) = (character.Transform, bike.Transform, "Drive");
        blend.Clips = [new TestClip { ClipName = "Idle", BlendTime = 0.2f }, new TestClip { ClipName = "Drive", BlendTime = 0.3f }];

        var collision = root.AddComponent<CollisionTest>();
        collision.First = bike.GetComponentInChildren<Collider>(true);
        var plate = new SceneObject("CollisionPlate");
        plate.Transform.SetParent(root.Transform, keepWorld: false);
        var box = plate.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.1f, 3f);
        box.Enabled = false;
        collision.Second = box;

        var rotation = root.AddComponent<RotationTest>();
        (rotation.Axis, rotation.AxisPosition, rotation.Angle, rotation.First, rotation.Second) = (Vector3.UnitY, Position, 90f, bike, character);

        root.AddComponent<GetTickCountHook>();

        var skin = root.AddComponent<TestCharacterSkin>();
        skin.head = Part(character, "Helmet_M");
        skin.body = Part(character, "Chest_M");
        skin.pants = Part(character, "Pelvis_M");
        var headBone = character.Transform.FindDescendant("Bip001 Head")!;
        skin.hairA = Hair(headBone, "Hair_Short", new Vector3(0f, 0.2f, -0.05f), 0.12f);
        skin.hairB = Hair(headBone, "Hair_Long", new Vector3(0f, 0.12f, -0.14f), 0.16f);
        skin.hairB.SetActive(false);
        skin.makeupTexture = MakeupTexture();
        (skin.skinColor, skin.hairColor) = (SkinColor, HairColor);

        var canvas = UiFactory.CreateCanvas(CanvasName, 40);
        var serverNow = root.AddComponent<ServerNowTest>();
        serverNow.Text = UiFactory.CreateLabel("ServerNow", canvas.Transform, "Server now", 14f, TextAnchor.MiddleRight, new Vector2(210f, 20f));
        Place(serverNow.Text.SceneObject, -112f);
        Place(UiFactory.CreateButton(MakeupButton, canvas.Transform, "MAKEUP", new Vector2(78f, 28f), new Color(0.3f, 0.3f, 0.5f, 0.9f)), -80f, -174f, skin.OnOffMakeupDecal);
        Place(UiFactory.CreateButton(SkinButton, canvas.Transform, "SKIN", new Vector2(78f, 28f), new Color(0.3f, 0.3f, 0.5f, 0.9f)), -80f, -92f, skin.ApplyColor);
        Place(UiFactory.CreateButton(HairButton, canvas.Transform, "HAIR", new Vector2(78f, 28f), new Color(0.3f, 0.3f, 0.5f, 0.9f)), -80f, -10f, skin.ChangeHair);

        root.SetActive(true);
        return root;
    }

    private static void Point(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
    }

    private static Renderer? Part(SceneObject character, string name) =>
        character.Transform.FindDescendant(name)?.SceneObject.GetComponent<Renderer>();

    private static SceneObject Hair(Transform head, string name, Vector3 at, float radius)
    {
        var o = new SceneObject(name) { Layer = Var.LAYER_VEHICLE };
        o.Transform.SetParent(head, keepWorld: false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Sphere(radius, 10, 6);
        r.SharedMaterial = new Material(Color.White, name);
        return o;
    }

    /// <summary>A small checked decal: two cheek marks on a clear ground.</summary>
    private static Texture MakeupTexture()
    {
        var t = new Texture(8, 8, "Makeup");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x is 1 or 6 && y is 3 or 4 ? new Color32(230, 80, 100, 255) : new Color32(0, 0, 0, 0));
        t.Apply();
        return t;
    }

    /// <summary>A control at the right edge, <paramref name="y"/> below the middle (the item panel's column).</summary>
    private static void Place(SceneObject o, float y)
    {
        var rt = RectTransform.Of(o);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(-20f, y);
    }

    private static void Place(Button button, float y, float x, Action press)
    {
        var rt = RectTransform.Of(button.SceneObject);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        button.OnClick.AddListener(press);
    }
}
