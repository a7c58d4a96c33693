using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// A second camera that sees only layer 5 — a slowly turning prop kept out of the main view — and draws it into a
/// 512² render texture cleared to transparent black; a board in the main view shows that texture. The texture is
/// resized once to 384² at <see cref="ShrinkFrame"/> and back at <see cref="GrowFrame"/>, so each size change makes
/// one new image; at quit the number of images made is logged.
/// </summary>
public sealed class PictureInPicture : Component
{
    public const int PropLayer = 5;
    public const int ShrinkFrame = 20;
    public const int GrowFrame = 40;

    /// <summary>The prop's colour; nothing else in the demo uses it.</summary>
    public static readonly Color PropColor = new(0.85f, 0.1f, 0.85f);

    private RenderTexture? _texture;
    private Transform? _prop;
    private int _frames;

    public static PictureInPicture Build(Vector3 boardPosition)
    {
        var root = new SceneObject("Picture in picture");
        var pip = root.AddComponent<PictureInPicture>();
        pip._texture = new RenderTexture(512, 512, 24, name: "Prop view");

        var prop = new SceneObject("Prop") { Layer = PropLayer };
        prop.Transform.Position = new Vector3(0, -40, 0);
        var renderer = prop.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(new Vector3(2f, 2f, 2f));
        renderer.SharedMaterial = new Material(PropColor, "Prop");
        pip._prop = prop.Transform;

        var eye = new SceneObject("Prop camera");
        eye.Transform.Position = new Vector3(0, -38.5f, -5f);
        eye.Transform.Rotation = MathEx.LookRotation(prop.Transform.Position - eye.Transform.Position);
        var camera = eye.AddComponent<Camera>();
        camera.CullingMask = 1 << PropLayer;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 45f;
        camera.TargetTexture = pip._texture;

        var board = new SceneObject("Board");
        board.Transform.Position = boardPosition;
        board.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        var quad = board.AddComponent<MeshRenderer>();
        quad.Mesh = Mesh.FromVertices(
            [new(-2, -2, 0), new(-2, 2, 0), new(2, 2, 0), new(2, -2, 0)],
            [0, 1, 2, 0, 2, 3],
            uvs: [new(1, 0), new(1, 1), new(0, 1), new(0, 0)],
            name: "Board");
        quad.SharedMaterial = new Material(Shader.Transparent, "Board") { MainTexture = pip._texture, Unlit = true, DoubleSided = true };
        return pip;
    }

    public override void OnFrame()
    {
        _frames++;
        if (_prop is not null) _prop.Rotation = MathEx.Euler(20f, Time.TimeSinceStart * 60f, 0f);
        if (_frames == ShrinkFrame) _texture?.Resize(384, 384);
        if (_frames == GrowFrame) _texture?.Resize(512, 512);
    }

    public override void OnApplicationQuit() =>
        Log.Info($"Render texture images made: {RenderTexture.GpuImagesCreated} over {_frames} frames.");
}
