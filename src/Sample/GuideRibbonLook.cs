using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;

namespace Sample;

/// <summary>
/// The look of the predicted-path ribbon ("MatRoadGuide" under "Material_InGame/RoadGuide/"): a see-through, unlit
/// band of forward chevrons in light cyan, strong at the car's nose and fading out towards the far end of the path
/// (the ribbon's v runs 0 at the nose to 1 at its last point), with soft edges across.
/// </summary>
public static class GuideRibbonLook
{
    public const string Folder = Var.MAT_INGAME_PATH + "RoadGuide/";

    /// <summary>Chevrons along the whole ribbon.</summary>
    public const int Chevrons = 6;

    public static string Address => AddressableAssetLoader.CombinePath(Folder, ComponentGuide.GuideMeshMatName);

    /// <summary>Registers the material (idempotent).</summary>
    public static void Register()
    {
        if (Assets.Exists<Material>(Address)) return;
        Assets.Register(Address, Build());
    }

    public static Material Build()
    {
        var material = new Material(Shader.Transparent, ComponentGuide.GuideMeshMatName)
        {
            MainTexture = Texture(),
            Color = Color.White,
            DoubleSided = true,
            Unlit = true,
        };
        return material;
    }

    private static Texture Texture()
    {
        const int w = 32, h = 256;
        var t = new Texture(w, h, ComponentGuide.GuideMeshMatName);
        float band = (float)h / Chevrons;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            float across = MathF.Abs(u - 0.5f) * 2f; // 0 in the middle, 1 at the edges
            // A chevron pointing along +v: its arm rises from the edges to the middle.
            float phase = (y % band) / band;
            float arm = phase - (1f - across) * 0.45f;
            bool chevron = arm is > 0.1f and < 0.42f;
            float edge = Math.Clamp((1f - across) * 5f, 0f, 1f);
            float fade = 1f - v * 0.85f;
            float a = (chevron ? 0.85f : 0.22f) * edge * fade;
            t.SetPixel(x, y, (Color32)new Color(chevron ? 0.75f : 0.45f, 0.95f, 1f, a));
        }
        t.Apply();
        return t;
    }
}
