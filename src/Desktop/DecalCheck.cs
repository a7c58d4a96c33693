using System.Numerics;
using Engine;
using Game.Race.Presentation;
using Sample;

namespace Desktop;

/// <summary>
/// Paints one test decal onto the sample car's unwrapped body twice: on the GPU, by a camera drawing the body laid out
/// by its texture coordinates with the decal-projection shader into a render texture, and on the CPU with the
/// reference painter; after a few frames it reads the GPU picture back, compares where each shows the decal, writes
/// both pictures into the folder and logs "Decal check: …" with the share of texels on which they agree.
/// </summary>
public sealed class DecalCheck : Component
{
    public const int Size = 512;
    public const int Layer = 29;
    private const int FramesBeforeReading = 4;

    private string _folder = ".";
    private RenderTexture _target = null!;
    private Texture _cpu = null!;
    private int _frames;
    private bool _done;

    public static void Build(string folder)
    {
        Directory.CreateDirectory(folder);
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.CullingMask = ~(1 << Layer);
        main.ClearColor = new Color(0.12f, 0.16f, 0.22f);

        var mesh = RaceModelTemplates.UnwrappedBox(new Vector3(1.8f, 1.2f, 4f));
        var star = SampleDecorations.StarTexture(256);
        DecalManager.ResetInstance();
        var meshToDecal = DecalManager.Instance.DecalMatrix(new Vector3(0.9f, 0f, 0.8f), new Vector3(0f, 90f, 0f), 25f, 0.6f, false, star);

        var check = new SceneObject("DecalCheck").AddComponent<DecalCheck>();
        check._folder = folder;
        check._target = new RenderTexture(Size, Size, name: "DecalCheckTarget");
        var body = new SceneObject("DecalCheckBody") { Layer = Layer };
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var material = new Material(Shader.DecalProjection, "DecalCheck") { DoubleSided = true };
        material.SetTexture(DecalManager.DECAL_VAR_NAME, star);
        // The shader projects into clip space (−1 … 1); the painter's box is −0.5 … 0.5.
        material.SetMatrix("_ProjMatrix", meshToDecal * Matrix4x4.CreateScale(2f));
        renderer.SharedMaterial = material;
        var eye = new SceneObject("DecalCheckCamera").AddComponent<Camera>();
        eye.CullingMask = 1 << Layer;
        eye.ClearFlags = CameraClearFlags.Color;
        eye.ClearColor = new Color(1f, 1f, 1f, 0f);
        eye.TargetTexture = check._target;

        check._cpu = new Texture(Size, Size, "DecalCheckCpu");
        check._cpu.Fill(new Color32(255, 255, 255, 0));
        DecalPainter.Paint(check._cpu, mesh, meshToDecal, star);
    }

    public override void OnFrame()
    {
        if (_done || ++_frames < FramesBeforeReading) return;
        _done = true;
        var gpu = new Texture(Size, Size, "DecalCheckGpu");
        if (!_target.ReadPixels(gpu))
        {
            Log.Error("Decal check: the render texture could not be read");
            return;
        }
        gpu.SaveToPng(Path.Combine(_folder, "decal_gpu.png"));
        _cpu.SaveToPng(Path.Combine(_folder, "decal_cpu.png"));
        var (either, agree) = Compare(gpu, _cpu);
        Log.Info($"Decal check: {either} decal texels, {agree} agree ({(either == 0 ? 0 : 100.0 * agree / either):0.0}%)");
    }

    /// <summary>Texels where either picture shows the golden decal, and of those the ones where both do.</summary>
    public static (int Either, int Agree) Compare(Texture a, Texture b)
    {
        int either = 0, agree = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            bool ga = Gold(a.Pixels[i]), gb = Gold(b.Pixels[i]);
            if (!ga && !gb) continue;
            either++;
            if (ga && gb) agree++;
        }
        return (either, agree);
    }

    private static bool Gold(Color32 c) => c.A > 128 && c.R > 200 && c.B < 120;
}
