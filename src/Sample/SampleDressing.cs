/*
 * Turns small tables of names and colours into placeholder-sized models, materials and pictures
 * for flags, plates, wrappings, accessories and costumes. RegisterAll walks the tables: plates and
 * wrappings are built on the spot, while flags, accessories and costume parts are handed over as
 * builder functions for the asset system to call. PaintIcons walks the same tables again for the
 * pictures, and adds three items whose models SampleDecorations registers. The builders and icon
 * painters choose a shape by matching the row's name, or the digits at its end, so a renamed or
 * new row without a matching case silently gets the default shape.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The sample dressing content drawn in code: flag balloons, plate materials, wrappings of the sample cars and roof
/// accessories at the addresses the dressing steps load; the driver's costume parts ("Characters/{type}/{prefab}",
/// each piece hung on the figure's bone of its name); and the icons of all of them (the plate, accessory and flag
/// atlases, the wrapping and costume icon folders). Idempotent; main thread, start-up only.
/// </summary>
public static class SampleDressing
{
    /// <summary>
    /// The icon painters below write their coordinates as plain pixels on a 64 grid, with no
    /// scaling as in SampleDecorations.DecalTexture, so raising this number alone would leave the
    /// drawings small in one corner.
    /// </summary>
    public const int IconSize = 64;

    /// <summary>
    /// Static fields are initialised in the order they are written, and the tables below copy these
    /// colours into their rows. Moved below a table, they would still be zero when it is filled.
    /// </summary>
    private static readonly Color32 White = C(245, 245, 245), Ink = C(25, 25, 35), Gold = C(240, 190, 40), Red = C(225, 50, 60),
        Pink = C(240, 90, 150), Cyan = C(90, 220, 250), Grey = C(140, 145, 155), Green = C(80, 170, 80), Brown = C(120, 80, 40),
        Purple = C(150, 80, 220), Orange = C(245, 140, 30), Blue = C(60, 120, 230);

    /// <summary>Flag balloons: resource, balloon colour, icon.</summary>
    public static readonly (string Resource, Color32 Color, string Icon)[] Flags =
    [
        ("Flag_Star", Gold, "Icon_Flag_Star"), ("Flag_Heart", Pink, "Icon_Flag_Heart"), ("Flag_Crown", Purple, "Icon_Flag_Crown"),
        ("Flag_Secret", Grey, "Icon_Flag_Secret"),
    ];

    /// <summary>Plates: resource (the material), plate colour, icon.</summary>
    public static readonly (string Resource, Color32 Color, string Icon)[] Plates =
    [
        ("Plate_Gold", Gold, "Icon_Plate_Gold"), ("Plate_Neon", Cyan, "Icon_Plate_Neon"), ("Plate_Classic", C(30, 60, 140), "Icon_Plate_Classic"),
    ];

    /// <summary>The pattern of a wrapping's two colours.</summary>
    public enum WrapPattern { Stripes, Spots, Flames }

    /// <summary>Wrappings: resource, the car prefab it is made for, its two colours, their pattern, icon.</summary>
    public static readonly (string Resource, string Prefab, Color32 A, Color32 B, WrapPattern Pattern, string Icon)[] Wraps =
    [
        ("Wrap_Comet_Stripes", RaceModelTemplates.CarPrefab, White, Blue, WrapPattern.Stripes, "Icon_Wrap_Comet_Stripes"),
        ("Wrap_Comet_Camo", RaceModelTemplates.CarPrefab, C(90, 110, 60), C(50, 60, 35), WrapPattern.Spots, "Icon_Wrap_Comet_Camo"),
        ("Wrap_Dart_Waves", RaceModelTemplates.CarPrefab, Cyan, C(20, 80, 160), WrapPattern.Stripes, "Icon_Wrap_Dart_Waves"),
        // The flame wrapping sold in the shop: red tongues of fire licking up an orange body.
        (SampleDecorations.CometWrapping, RaceModelTemplates.CarPrefab, Orange, Red, WrapPattern.Flames, "Icon_Wrap_Comet_Flames"),
    ];

    /// <summary>Accessories: resource, colour, icon.</summary>
    public static readonly (string Resource, Color32 Color, string Icon)[] Accessories =
    [
        ("Acc_RoofLight", Orange, "Icon_Acc_RoofLight"), ("Acc_Antenna", Grey, "Icon_Acc_Antenna"), ("Acc_Horns", White, "Icon_Acc_Horns"),
        ("Acc_Hidden", Green, "Icon_Acc_Hidden"),
    ];

    /// <summary>
    /// SampleDecorations.RegisterAll ends by calling this. The checkered flag, the standard plate
    /// and the spoiler are registered there, not here, although their icons are painted by
    /// PaintIcons.
    /// </summary>
    public static void RegisterAll()
    {
        // The loop variables are new for each row, so every builder keeps the resource and colour
        // of its own row, however late it runs.
        foreach (var (resource, color, _) in Flags) Assets.RegisterTemplate(At(Var.VEHICLE_FLAG_PATH, resource), () => Balloon(resource, color));
        // A plate row brings just a coloured material; no plate mesh is made for it here.
        foreach (var (resource, color, _) in Plates) Assets.Register(At(Var.VEHICLE_NUMBER_PLATE_PATH, resource), new Material((Color)color, resource));
        // The car prefab is part of the address, so two cars may use the same wrapping name
        // without clashing. The texture is painted during this call, unlike the icons.
        foreach (var (resource, prefab, a, b, pattern, _) in Wraps)
            Assets.Register(At(Var.VEHICLE_WRAP_PATH(prefab), resource), new Material(WrapTexture(resource, a, b, pattern), resource));
        foreach (var (resource, color, _) in Accessories) Assets.RegisterTemplate(At(Var.VEHICLE_ACCESSORY_PATH, resource), () => Accessory(resource, color));
        RegisterCostumes();
        // The method itself is passed, not its result. PaintIcons must therefore keep to reading
        // the tables and building its own set, since it may run on another thread.
        PaintAhead.Register(PaintIcons);
    }

    private static string At(string folder, string name) => AddressableAssetLoader.CombinePath(folder, name);

    /// <summary>
    /// Hangs one mesh piece under a parent, with place and rotation in the parent's space. The
    /// layer is copied from the parent at this moment, so the parent's layer must be set before its
    /// pieces are added. The material is shared, not cloned here: pieces given the same one change
    /// together.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        // With no rotation given, the piece keeps the one a new object starts with.
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return o;
    }

    // ---- car decorations -----------------------------------------------------------------------------------------

    /// <summary>A balloon on a string above its point, with a shape of its kind on top, bobbing and trailing like the checkered one.</summary>
    private static SceneObject Balloon(string resource, Color32 color)
    {
        // The root's origin is the point where the flag is attached, and heights are measured up
        // from it. The root also carries the clip player and the controller.
        var root = new SceneObject(resource) { Layer = Var.LAYER_VEHICLE_PARTS };
        // The offset is half the string's length, which puts the foot of a centred cylinder at the
        // root's origin and its top at 0.6.
        Part(root, resource + "_String", Mesh.Cylinder(0.01f, 0.6f, 6), new Material(new Color(0.2f, 0.2f, 0.2f), resource + "_String"), new Vector3(0f, 0.3f, 0f));
        // An empty node that gathers the balloon's pieces, so that the clips can move the whole
        // shape by one path while the string stays still.
        var balloon = new SceneObject(resource + "_Balloon") { Layer = Var.LAYER_VEHICLE_PARTS };
        balloon.Transform.SetParent(root.Transform, keepWorld: false);
        // The idle clip starts and ends at this same height. Change both together, or the balloon
        // jumps when the clip starts.
        balloon.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var skin = new Material((Color)color, resource + "_Skin");
        var trim = new Material(new Color(1f, 1f, 1f), resource + "_Trim");
        // The shape depends on the exact resource name; Flag_Secret has no case and takes the
        // default banded ball.
        switch (resource)
        {
            case "Flag_Heart":
                Part(balloon, "LobeL", Mesh.Sphere(0.17f), skin, new Vector3(-0.1f, 0.06f, 0f));
                Part(balloon, "LobeR", Mesh.Sphere(0.17f), skin, new Vector3(0.1f, 0.06f, 0f));
                // An eighth of a turn stands the box on its corner to make the heart's tip. Half
                // its diagonal is about 0.17, so the tip reaches down to about -0.25 and the sides
                // meet the lobes.
                Part(balloon, "Point", Mesh.Box(new Vector3(0.24f, 0.24f, 0.2f)), skin, new Vector3(0f, -0.08f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
                break;
            case "Flag_Crown":
                Part(balloon, "Band", Mesh.Cylinder(0.2f, 0.2f, 12), skin, Vector3.Zero);
                for (int i = 0; i < 5; i++)
                {
                    // The five gems stand 72 degrees apart in the horizontal plane, at radius
                    // 0.18, just inside the band's 0.2.
                    float a = i * MathF.Tau / 5f;
                    Part(balloon, "Tip" + i, Mesh.Sphere(0.05f, 8, 6), new Material((Color)Gold, resource + "_Gem"), new Vector3(0.18f * MathF.Cos(a), 0.16f, 0.18f * MathF.Sin(a)));
                }
                break;
            case "Flag_Star":
                Part(balloon, "Core", Mesh.Sphere(0.2f), skin, Vector3.Zero);
                for (int i = 0; i < 5; i++)
                {
                    // Starting at a quarter turn makes arm 0 point straight up; the others follow
                    // at 162, 234, 306 and 378 degrees in the upright x-y plane.
                    float a = MathF.PI / 2f + i * MathF.Tau / 5f;
                    // The box is long in y, so it is turned by its spoke's angle less 90 degrees:
                    // arm 0 is not turned, arm 1 is turned by 72. At distance 0.22 and length 0.22
                    // an arm runs from 0.11 to 0.33, which roots it inside the core of radius 0.2.
                    Part(balloon, "Arm" + i, Mesh.Box(new Vector3(0.1f, 0.22f, 0.1f)), skin, new Vector3(0.22f * MathF.Cos(a), 0.22f * MathF.Sin(a), 0f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2f));
                }
                break;
            default:
                Part(balloon, "Body", Mesh.Sphere(0.25f), skin, Vector3.Zero);
                // The band's radius is 0.005 more than the ball's, so that it shows outside the
                // surface instead of being hidden in it.
                Part(balloon, "Band", Mesh.Cylinder(0.255f, 0.05f, 16), trim, Vector3.Zero);
                break;
        }

        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // Curves find their target by its name below the object that holds the clip player, so
        // this must stay the name of a direct child of the root.
        string path = balloon.Name;
        // Clip names are the resource name followed by the controller's own suffixes;
        // SampleDecorations names the checkered balloon's clips the same way.
        var idle = new AnimationClip(resource + FlagMovementController.IDLE_SUFFIX, 2f, AnimationWrapMode.Loop);
        // The values replace the local height rather than add to it: 0.8, up to 0.86 after one
        // second, and back. Equal first and last keys let the loop repeat without a jump.
        idle.SetCurve(path, AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 0.8f), new Keyframe(1f, 0.86f), new Keyframe(2f, 0.8f)));
        anim.AddClip(idle);
        var run = new AnimationClip(resource + FlagMovementController.RUN_SUFFIX, 0.5f, AnimationWrapMode.Loop);
        // While running, the balloon is held 0.25 back and 0.08 lower than at rest, and rolls from
        // -8 to 8 degrees and back twice a second.
        run.SetCurve(path, AnimatedProperty.LocalPositionZ, KeyframeCurve.Constant(-0.25f));
        run.SetCurve(path, AnimatedProperty.LocalPositionY, KeyframeCurve.Constant(0.72f));
        run.SetCurve(path, AnimatedProperty.LocalEulerZ, new KeyframeCurve(new Keyframe(0f, -8f), new Keyframe(0.25f, 8f), new Keyframe(0.5f, -8f)));
        anim.AddClip(run);
        root.AddComponent<FlagMovementController>();
        return root;
    }

    /// <summary>
    /// Pieces are placed from the root's origin as the mounting point, and nothing here is
    /// animated. Acc_Hidden has no case and becomes the default fin.
    /// </summary>
    private static SceneObject Accessory(string resource, Color32 color)
    {
        var root = new SceneObject(resource) { Layer = Var.LAYER_VEHICLE_PARTS };
        var skin = new Material((Color)color, resource + "_Skin");
        var dark = new Material(new Color(0.12f, 0.12f, 0.14f), resource + "_Dark");
        switch (resource)
        {
            case "Acc_RoofLight":
                // Heights stack: the base is 0.08 high around 0.04, so its top is at 0.08, and the
                // lamps, 0.1 high around 0.13, begin exactly there. Moving one means moving the
                // other.
                Part(root, "Base", Mesh.Box(new Vector3(0.7f, 0.08f, 0.2f)), dark, new Vector3(0f, 0.04f, 0f));
                Part(root, "LampL", Mesh.Box(new Vector3(0.3f, 0.1f, 0.16f)), skin, new Vector3(-0.18f, 0.13f, 0f));
                // This lamp has its own blue material; the row's colour reaches just the left one.
                Part(root, "LampR", Mesh.Box(new Vector3(0.3f, 0.1f, 0.16f)), new Material(new Color(0.2f, 0.45f, 1f), resource + "_Blue"), new Vector3(0.18f, 0.13f, 0f));
                break;
            case "Acc_Antenna":
                // The mast's centre is at half its length, so it ends at 0.8, and the ball around
                // 0.82 covers the tip.
                Part(root, "Mast", Mesh.Cylinder(0.015f, 0.8f, 6), skin, new Vector3(0.3f, 0.4f, -0.2f));
                Part(root, "Ball", Mesh.Sphere(0.06f, 10, 8), new Material(new Color(1f, 0.3f, 0.2f), resource + "_Ball"), new Vector3(0.3f, 0.82f, -0.2f));
                break;
            case "Acc_Horns":
                // One body serves both horns: side mirrors the x offset and the turn. For side 1
                // the angle is -0.6 radians, which tips the top towards +x, so both horns lean
                // outwards.
                foreach (var side in new[] { -1f, 1f })
                    Part(root, side < 0 ? "HornL" : "HornR", Mesh.Cylinder(0.05f, 0.4f, 8), skin, new Vector3(side * 0.35f, 0.15f, 0.1f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.6f));
                break;
            default:
                Part(root, "Fin", Mesh.Box(new Vector3(0.06f, 0.25f, 0.5f)), skin, new Vector3(0f, 0.12f, 0f));
                break;
        }
        return root;
    }

    /// <summary>A wrapping's 64-texel picture: its second colour in the pattern over the first.</summary>
    public static Texture WrapTexture(string name, Color32 a, Color32 b, WrapPattern pattern)
    {
        // The stripes repeat every 16 steps of x + y/2. Going 64 texels across adds 64 and going
        // 64 up adds 32, both whole repeats, so the stripes join when the picture is tiled;
        // another size could break that. At (0, 0) the value is 0, below 5, which gives the second
        // colour; at (5, 0) it is 5, which gives the first.
        const int size = 64;
        var texture = new Texture(size, size, name);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            texture.SetPixel(x, y, InPattern(pattern, x, y, size) ? b : a);
        texture.Apply();
        return texture;
    }

    /// <summary>Whether the texel (x, y) of a <paramref name="size"/>-texel picture takes the pattern's second colour.</summary>
    private static bool InPattern(WrapPattern pattern, float x, float y, float size) => pattern switch
    {
        WrapPattern.Stripes => (int)(x + y / 2f) % 16 < 5,
        WrapPattern.Spots => MathF.Sin(x * 0.31f) + MathF.Sin(y * 0.23f + x * 0.07f) + MathF.Sin((x + y) * 0.17f) > 0.6f,
        // Flames rise from the lower edge: pointed tongues of uneven height, each flickering to one side as it climbs.
        _ => y < size * (0.3f + 0.38f * MathF.Pow(MathF.Abs(MathF.Sin((x + 3f * MathF.Sin(y * 0.2f)) * MathF.PI * 5f / size)), 3f)
                               + 0.12f * MathF.Sin(x * MathF.PI * 2f / size)),
    };

    // ---- costume parts -------------------------------------------------------------------------------------------

    /// <summary>The costume parts of the sample driver's rows, by costume type and prefab.</summary>
    public static readonly (string Type, string Prefab, Color32 Color, string Icon)[] Costumes =
    [
        ("Face", "Costume_Ava_Face", C(240, 200, 170), "Icon_Costume_Face"),
        ("Hair", "Costume_Ava_Hair", C(60, 40, 25), "Icon_Costume_Hair"),
        ("Top", "Costume_Ava_Top", C(230, 230, 235), "Icon_Costume_Top"),
        ("Bottom", "Costume_Ava_Bottom", C(40, 50, 80), "Icon_Costume_Bottom"),
        ("Shoes", "Costume_Ava_Shoes", C(30, 30, 35), "Icon_Costume_Shoes"),
        ("Glasses", "Costume_Ava_Glasses", C(20, 20, 25), "Icon_Costume_Glasses"),
        ("Mask", "Costume_Ava_Mask", C(200, 40, 40), "Icon_Costume_Mask"),
        ("Top", "Costume_Ava_Top_3108", C(220, 60, 40), "Icon_Costume_3108"),
        ("Top", "Costume_Ava_Top_3109", C(60, 170, 90), "Icon_Costume_3109"),
        ("Bottom", "Costume_Ava_Bottom_3110", C(150, 130, 80), "Icon_Costume_3110"),
        ("Shoes", "Costume_Ava_Shoes_3111", C(240, 240, 240), "Icon_Costume_3111"),
        ("Hair", "Costume_Ava_Hair_3112", C(200, 160, 60), "Icon_Costume_3112"),
        ("Hair", "Costume_Ava_Hair_3113", C(120, 60, 30), "Icon_Costume_3113"),
        ("Hair", "Costume_Ava_Hair_3114", C(230, 60, 140), "Icon_Costume_3114"),
        ("Glasses", "Costume_Ava_Glasses_3115", C(250, 150, 30), "Icon_Costume_3115"),
        ("Mask", "Costume_Ava_Mask_3116", C(40, 60, 140), "Icon_Costume_3116"),
        ("Hair", "Costume_Ava_Hair_3117", C(100, 220, 240), "Icon_Costume_3117"),
    ];

    /// <summary>
    /// The address is built from costume type and prefab, so a prefab name must be unique within
    /// its type: Hair alone has five rows, told apart by name.
    /// </summary>
    private static void RegisterCostumes()
    {
        foreach (var (type, prefab, color, _) in Costumes)
            Assets.RegisterTemplate(At(AddressableAssetLoader.CombinePath(DriverCostumeCtrl.CostumeFolder, type), prefab), () => CostumePart(type, prefab, color));
    }

    /// <summary>
    /// A costume part: pieces slightly larger than the figure's own, each on the bone of its name (hair, glasses and
    /// masks hang under the head; the others are bound bone by bone). Hair takes its tint from the hair colour preset.
    /// </summary>
    private static SceneObject CostumePart(string type, string prefab, Color32 color)
    {
        // Costume parts go on the vehicle layer, unlike the car decorations, and Part passes that
        // layer on to the pieces.
        var root = new SceneObject(prefab) { Layer = Var.LAYER_VEHICLE };
        var material = type == "Hair" ? RaceModelTemplates.Paintable((Color)color, prefab) : new Material((Color)color, prefab);
        // Tops, bottoms and shoes have pieces on several bones and need a binding; for the other
        // types this is null. A new type that calls Bound must be added here first, or Bound fails
        // on the null binding.
        var binding = type is "Top" or "Bottom" or "Shoes" ? root.AddComponent<CostumePartBinding>() : null;
        // Makes the piece under the part's root and notes the name of its bone. It does not attach
        // the piece to the bone; that is left to the reader of Pieces.
        void Bound(string name, string bone, Mesh mesh, Vector3 at)
        {
            var piece = Part(root, name, mesh, material, at);
            binding!.Pieces.Add((piece, bone));
        }
        switch (type)
        {
            case "Top":
                // In the three bound cases the root bone is the bone of the first piece listed.
                binding!.RootBoneName = "Bip001 Spine1";
                Bound("Chest", "Bip001 Spine1", Mesh.Box(new Vector3(0.43f, 0.27f, 0.27f)), new Vector3(0f, 0.08f, 0f));
                Bound("Belly", "Bip001 Spine", Mesh.Box(new Vector3(0.35f, 0.2f, 0.25f)), new Vector3(0f, 0.08f, 0f));
                // The number at the end of the prefab name selects the extra piece, and
                // CostumeIcon tests the same ending, so model and icon must be changed together.
                if (prefab.EndsWith("3109", StringComparison.Ordinal))
                    Bound("Hood", "Bip001 Neck", Mesh.Box(new Vector3(0.3f, 0.1f, 0.16f)), new Vector3(0f, 0f, -0.12f));
                break;
            case "Bottom":
                binding!.RootBoneName = "Bip001 Pelvis";
                Bound("Hips", "Bip001 Pelvis", Mesh.Box(new Vector3(0.37f, 0.19f, 0.27f)), Vector3.Zero);
                // The box is long in z: 0.46 around 0.21, from -0.02 to 0.44 along the bone. Both
                // thighs have the same offset because each is measured from its own bone; left
                // under the root they would lie in one place.
                Bound("ThighL", "Bip001 L Thigh", Mesh.Box(new Vector3(0.15f, 0.15f, 0.46f)), new Vector3(0f, 0.01f, 0.21f));
                Bound("ThighR", "Bip001 R Thigh", Mesh.Box(new Vector3(0.15f, 0.15f, 0.46f)), new Vector3(0f, 0.01f, 0.21f));
                break;
            case "Shoes":
                binding!.RootBoneName = "Bip001 L Foot";
                // As with the thighs, the shoes share one offset and are separated by their bones.
                Bound("ShoeL", "Bip001 L Foot", Mesh.Box(new Vector3(0.13f, 0.11f, 0.22f)), new Vector3(0f, 0f, 0.05f));
                Bound("ShoeR", "Bip001 R Foot", Mesh.Box(new Vector3(0.13f, 0.11f, 0.22f)), new Vector3(0f, 0f, 0.05f));
                break;
            case "Hair":
                // Worn under the helmet's rim: a crown above it and a style of the part's own.
                Part(root, "Crown", Mesh.Sphere(0.158f, 12, 8), material, new Vector3(0f, 0.15f, -0.01f));
                // The plain hair and 3117 match none of these endings and get the crown alone.
                if (prefab.EndsWith("3113", StringComparison.Ordinal))
                    Part(root, "Ponytail", Mesh.Box(new Vector3(0.08f, 0.22f, 0.08f)), material, new Vector3(0f, 0.06f, -0.18f));
                else if (prefab.EndsWith("3114", StringComparison.Ordinal))
                    Part(root, "Ridge", Mesh.Box(new Vector3(0.05f, 0.12f, 0.3f)), material, new Vector3(0f, 0.3f, 0f));
                else if (prefab.EndsWith("3112", StringComparison.Ordinal))
                    Part(root, "Fringe", Mesh.Box(new Vector3(0.26f, 0.06f, 0.06f)), material, new Vector3(0f, 0.22f, 0.13f));
                break;
            case "Glasses":
                Part(root, "LensL", Mesh.Box(new Vector3(0.08f, 0.05f, 0.02f)), material, new Vector3(-0.05f, 0.13f, 0.165f));
                Part(root, "LensR", Mesh.Box(new Vector3(0.08f, 0.05f, 0.02f)), material, new Vector3(0.05f, 0.13f, 0.165f));
                // The bar is 0.2 wide and the lenses end at 0.09 on either side, so it passes both
                // by 0.01. Its own dark material keeps the frame dark whatever the row's colour.
                Part(root, "Bridge", Mesh.Box(new Vector3(0.2f, 0.012f, 0.012f)), new Material(new Color(0.1f, 0.1f, 0.1f), prefab + "_Frame"), new Vector3(0f, 0.145f, 0.168f));
                break;
            case "Mask":
                Part(root, "Mask", Mesh.Box(new Vector3(0.22f, 0.09f, 0.04f)), material, new Vector3(0f, 0.07f, 0.15f));
                break;
            // Face rows arrive here, as Face has no case of its own.
            default:
                Part(root, "Skin", Mesh.Sphere(0.14f, 12, 8), material, new Vector3(0f, 0.1f, 0.01f));
                break;
        }
        return root;
    }

    // ---- icons ---------------------------------------------------------------------------------------------------

    /// <summary>The dressing's icons, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet PaintIcons()
    {
        // Flags, plates and accessories are packed into one atlas per kind, while wrapping and
        // costume icons are stored as single pictures at their own addresses.
        var set = new PaintedSet();
        var flags = new List<SpriteSource>();
        foreach (var (_, color, icon) in Flags) flags.Add(new SpriteSource(icon, FlagIcon(icon, color)));
        // The checkered flag has no row in Flags, so its icon is added by hand; the standard plate
        // and the spoiler are added to their lists for the same reason.
        flags.Add(new SpriteSource("Icon_Flag_Checkered", FlagIcon("Icon_Flag_Checkered", White)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconVehicleFlag), flags, 512));

        // 235 of 255 is about 0.92, the shade of the standard plate's material.
        var plates = new List<SpriteSource> { new("Icon_Plate_Default", PlateIcon("Icon_Plate_Default", C(235, 235, 235))) };
        foreach (var (_, color, icon) in Plates) plates.Add(new SpriteSource(icon, PlateIcon(icon, color)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconVehicleNumberPlate), plates, 512));

        var accessories = new List<SpriteSource> { new("Icon_Acc_Spoiler", AccessoryIcon("Icon_Acc_Spoiler", Cyan)) };
        foreach (var (_, color, icon) in Accessories) accessories.Add(new SpriteSource(icon, AccessoryIcon(icon, color)));
        set.Merge(SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconVehicleAccessory), accessories, 512));

        // Icon addresses leave out the car prefab, so icon names must be unique across cars, even
        // where the resource names need not be.
        foreach (var (_, _, a, b, pattern, icon) in Wraps) set.Asset(At(Var.VEHICLE_WRAPPING_ICON_PATH, icon), WrapIcon(icon, a, b, pattern));

        // The costume type is not in the icon's address either: two types with the same icon name
        // would share one address.
        foreach (var (type, prefab, color, icon) in Costumes) set.Asset(At(Var.COSTUME_ICON_PATH, icon), CostumeIcon(icon, type, prefab, color));
        return set;
    }

    private static Texture FlagIcon(string name, Color32 color)
    {
        // Later shapes cover earlier ones, so the string is drawn before the balloon. The case is
        // chosen by icon name, not by resource name, and an unknown name gets the banded ball.
        var p = new IconPainter(name, IconSize).Tile(C(40, 50, 80)).Line(32, 6, 32, 30, 2, Ink);
        switch (name)
        {
            case "Icon_Flag_Heart": p.Disc(25, 40, 10, color).Disc(39, 40, 10, color).Polygon(color, 16, 37, 48, 37, 32, 20); break;
            case "Icon_Flag_Star": p.Polygon(color, 32, 58, 36, 45, 50, 45, 39, 36, 43, 23, 32, 31, 21, 23, 25, 36, 14, 45, 28, 45); break;
            case "Icon_Flag_Crown": p.Polygon(color, 16, 26, 48, 26, 52, 50, 42, 38, 32, 54, 22, 38, 12, 50).Disc(32, 54, 3, Gold); break;
            case "Icon_Flag_Checkered":
                p.Disc(32, 40, 14, White);
                // 196 is 14 squared, the disc's radius, so the dark squares stop at its edge. The
                // squares are 6 wide: (32, 40) gives 5 + 6 = 11, odd, and stays white; (36, 40)
                // gives 6 + 6 = 12 and turns dark.
                p.Fill(Ink, (x, y) => (x - 32) * (x - 32) + (y - 40) * (y - 40) <= 196 && (((int)(x / 6) + (int)(y / 6)) & 1) == 0);
                break;
            default: p.Disc(32, 40, 14, color).Rect(18, 38, 46, 42, White); break;
        }
        return p.Finish();
    }

    private static Texture PlateIcon(string name, Color32 color)
    {
        // The inner rectangle is 2 pixels smaller on every side, which leaves the dark one showing
        // as a frame.
        var p = new IconPainter(name, IconSize).Tile(C(45, 55, 70)).RoundRect(6, 20, 58, 44, 4, Ink).RoundRect(8, 22, 56, 42, 3, color);
        // Dark bars on bright plates, white bars on dark ones. Gold adds up to 470 and gets Ink;
        // the classic blue adds up to 230 and gets White.
        var ink = color.R + color.G + color.B > 450 ? Ink : White;
        // Four bars 6 wide, one every 10 pixels, from 14 to 50: a margin of 6 to the plate's edge
        // on both sides.
        for (int i = 0; i < 4; i++) p.Rect(14 + i * 10, 27, 20 + i * 10, 37, ink);
        return p.Finish();
    }

    private static Texture AccessoryIcon(string name, Color32 color)
    {
        // The grey roof ends at y = 26, and the shapes below stand on that line.
        var p = new IconPainter(name, IconSize).Tile(C(40, 60, 70)).RoundRect(8, 12, 56, 26, 5, Grey);
        switch (name)
        {
            case "Icon_Acc_RoofLight": p.Rect(14, 26, 30, 36, color).Rect(34, 26, 50, 36, Blue); break;
            case "Icon_Acc_Antenna": p.Line(44, 26, 44, 54, 2, color).Disc(44, 55, 4, Red); break;
            case "Icon_Acc_Horns": p.Polygon(color, 12, 26, 22, 26, 8, 50).Polygon(color, 42, 26, 52, 26, 56, 50); break;
            case "Icon_Acc_Spoiler": p.Rect(10, 40, 54, 46, color).Rect(16, 26, 20, 40, Ink).Rect(44, 26, 48, 40, Ink); break;
            default: p.Polygon(color, 28, 26, 40, 26, 34, 48); break;
        }
        return p.Finish();
    }

    private static Texture WrapIcon(string name, Color32 a, Color32 b, WrapPattern pattern)
    {
        var p = new IconPainter(name, IconSize).Tile(C(40, 45, 60));
        // The car body's outline as a test; the patterns are combined with it so that they do not
        // spill onto the tile.
        static bool Body(float x, float y) => y > 18 && y < 42 && x > 6 && x < 58;
        p.Fill(a, Body);
        // Stripes and spots have their own coarser formulas here, so a change to them in InPattern
        // does not reach the icon. Flames do use InPattern: body heights 18 to 42 become 0 to 36
        // in a picture 48 high.
        switch (pattern)
        {
            case WrapPattern.Stripes: p.Fill(b, (x, y) => Body(x, y) && ((int)(x + y / 2) % 12) < 4); break;
            case WrapPattern.Spots: p.Fill(b, (x, y) => Body(x, y) && MathF.Sin(x * 0.5f) + MathF.Sin(y * 0.4f + x * 0.1f) > 0.7f); break;
            // The body's 24 rows as the picture's lower part: the tongues climb it from its lower edge.
            default: p.Fill(b, (x, y) => Body(x, y) && InPattern(pattern, x, (y - 18f) * 1.5f, 48f)); break;
        }
        // The wheels come last because they reach up to y = 23 and must cover the body's lower
        // edge at 18.
        return p.Disc(18, 16, 7, Ink).Disc(46, 16, 7, Ink).Disc(18, 16, 3, Grey).Disc(46, 16, 3, Grey).Finish();
    }

    /// <summary>A costume item's picture: the piece in its colour on a tile; hair styles and the hooded top show their own cut.</summary>
    public static Texture CostumeIcon(string name, string type, string prefab, Color32 color)
    {
        // A dark piece (navy trousers, black shoes and frames) stands on a light tile so it does not sink into it.
        var ground = color.R * 0.3f + color.G * 0.59f + color.B * 0.11f < 70f ? C(150, 160, 180) : C(50, 55, 75);
        // The tile's shade follows the weighted brightness of the colour. Shoes of (30, 30, 35)
        // come to about 31, below 70, and get the light tile; the mask of (200, 40, 40) comes to
        // 88 and gets the dark one.
        var p = new IconPainter(name, IconSize).Tile(ground);
        var skin = C(240, 200, 170);
        // Cases are tried from top to bottom, so the numbered styles must stand before the plain
        // case of their type, which would otherwise take them.
        switch (type)
        {
            case "Hair" when prefab.EndsWith("3113", StringComparison.Ordinal):
                // The ponytail is drawn first so that face and hair cover its inner side, and the
                // red tie last. The hair is the upper half of a disc of radius 22 above y = 34,
                // which leaves it 4 wider than the face's 18.
                p.RoundRect(44, 14, 54, 40, 5, color).Disc(32, 28, 18, skin).Fill(color, (x, y) => (x - 32) * (x - 32) + (y - 34) * (y - 34) <= 22 * 22 && y > 34).Disc(50, 40, 4, Red);
                break;
            case "Hair" when prefab.EndsWith("3114", StringComparison.Ordinal):
                // A smaller cap in a darker shade, starting higher at y = 40, reads as short
                // sides; the ridge in full colour is drawn over it.
                p.Disc(32, 28, 18, skin).Fill(Shade(color, 0.6f), (x, y) => (x - 32) * (x - 32) + (y - 34) * (y - 34) <= 20 * 20 && y > 40).RoundRect(27, 38, 37, 60, 4, color);
                break;
            case "Hair" when prefab.EndsWith("3112", StringComparison.Ordinal):
                // The polygon's uneven lower edge hangs below the cap's straight cut at 34 and
                // forms the fringe.
                p.Disc(32, 28, 18, skin).Fill(color, (x, y) => (x - 32) * (x - 32) + (y - 34) * (y - 34) <= 22 * 22 && y > 34)
                    .Polygon(color, 14, 38, 50, 38, 44, 28, 36, 34, 28, 27, 20, 33);
                break;
            case "Hair" when prefab.EndsWith("3117", StringComparison.Ordinal):
                p.Disc(32, 28, 18, skin).Fill(color, (x, y) => (x - 32) * (x - 32) + (y - 34) * (y - 34) <= 22 * 22 && y > 34);
                // Spike i stands on x from 14 + 10i to 22 + 10i with its tip at 20 + 10i, 2 right
                // of the middle, so the four lean the same way.
                for (int i = 0; i < 4; i++) p.Polygon(color, 14 + 10 * i, 50, 22 + 10 * i, 50, 20 + 10 * i, 60);
                break;
            case "Top" when prefab.EndsWith("3109", StringComparison.Ordinal):
                // The outline repeats the plain top's points, so a change of cut belongs in both
                // cases.
                p.Polygon(color, 18, 8, 46, 8, 46, 40, 56, 34, 60, 46, 44, 56, 20, 56, 4, 46, 8, 34, 18, 40)
                    .Ellipse(32, 54, 12, 7, Shade(color, 0.7f)).Line(28, 48, 27, 36, 2, White).Line(36, 48, 37, 36, 2, White);
                break;
            // The neck opening is not cut out but painted over in the tile's colour, so it must
            // use ground and come after the body.
            case "Top": p.Polygon(color, 18, 8, 46, 8, 46, 40, 56, 34, 60, 46, 44, 56, 20, 56, 4, 46, 8, 34, 18, 40).Rect(28, 48, 36, 56, ground); break;
            case "Bottom": p.Rect(18, 38, 46, 54, color).Rect(18, 6, 30, 40, color).Rect(34, 6, 46, 40, color); break;
            case "Shoes": p.RoundRect(6, 12, 30, 26, 5, color).RoundRect(34, 12, 58, 26, 5, color).Rect(6, 10, 30, 14, White).Rect(34, 10, 58, 14, White); break;
            case "Hair": p.Disc(32, 28, 18, C(240, 200, 170)).Fill(color, (x, y) => (x - 32) * (x - 32) + (y - 34) * (y - 34) <= 22 * 22 && y > 34); break;
            // The rings' outer edges are at x = 30 and x = 34, exactly where the bridge line
            // starts and ends.
            case "Glasses": p.Ring(20, 32, 6, 10, color).Ring(44, 32, 6, 10, color).Line(30, 34, 34, 34, 2, color); break;
            case "Mask": p.Disc(32, 32, 20, C(240, 200, 170)).RoundRect(14, 20, 50, 34, 6, color); break;
            // Face rows end here, drawn as a disc with eyes and a mouth.
            default: p.Disc(32, 32, 20, color).Disc(25, 36, 3, Ink).Disc(39, 36, 3, Ink).Rect(26, 22, 38, 25, Ink); break;
        }
        return p.Finish();
    }
}
