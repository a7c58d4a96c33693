using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// Draws the <see cref="RainSystem"/> on its object as streaks falling around the main camera. The drops are built
/// once into one mesh: a block of drops twice <see cref="RainSystem.CameraRange"/>.y metres across and as high as that range,
/// repeated two by two by two, so moving the mesh in whole blocks keeps the drops fixed in the world as the camera
/// drives through them, and sliding it down by the fall distance (modulo a block) makes them fall without ever
/// rebuilding anything. Each drop is two crossed quads, so it reads from any side; its length is picked from
/// <see cref="RainSystem.SizeRange"/>, its width from the length and <see cref="RainSystem.WidthScale"/>, its colour
/// between <see cref="RainSystem.Color"/> and <see cref="RainSystem.ColorVariation"/>. The flutter sways the whole
/// curtain sideways: <see cref="RainSystem.FlutterMagnitude"/> metres at <see cref="RainSystem.FlutterSpeed"/> swings a
/// second, x on the world's x axis and y on its z axis. Ripples are not drawn.
/// </summary>
public sealed class RainRenderer : Component
{
    /// <summary>Drops in one block at <see cref="RainSystem.Amount"/> 1.</summary>
    public const int DropsPerAmount = 1500;

    /// <summary>The most drops one block holds, whatever the amount (the mesh keeps 16-bit indices).</summary>
    public const int MaxDropsPerBlock = 1000;

    private RainSystem? _rain;
    private MeshRenderer? _renderer;
    private float _block;
    private float _height;
    private double _fallen;

    /// <summary>Metres across one block of drops (the mesh repeats at this period on x and z).</summary>
    public float BlockWidth => _block;

    /// <summary>Metres one block of drops spans upwards (the fall repeats at this period).</summary>
    public float BlockHeight => _height;

    public Mesh? Mesh => _renderer?.Mesh;

    public override void OnStart()
    {
        _rain = SceneObject.GetComponent<RainSystem>();
        if (_rain is null)
        {
            Log.Error("RainRenderer: no RainSystem on " + SceneObject.Name + "; no rain is drawn");
            return;
        }

        var reach = _rain.CameraRange.Y > 0f ? _rain.CameraRange.Y : 20f;
        _block = 2f * reach;
        _height = reach;
        var count = Math.Clamp((int)MathF.Round(_rain.Amount * DropsPerAmount), 0, MaxDropsPerBlock);
        if (count == 0) return;

        var material = new Material(Shader.Transparent, "Rain") { Unlit = true, DoubleSided = true, Color = Color.White };
        if (_rain.mainTexture is not null) material.Texture = _rain.mainTexture;
        _renderer = SceneObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = BuildMesh(_rain, count, _block, _height);
        _renderer.SharedMaterial = material;
        Transform.Rotation = Quaternion.Identity;
        Place();
    }

    public override void OnLateFrame()
    {
        if (_renderer is null || _rain is null) return;
        _fallen += Time.DeltaTime * Math.Max(0f, _rain.FallSpeed);
        Place();
    }

    /// <summary>Puts the curtain round the main camera: whole blocks on x and z, slid down by the fall so far.</summary>
    private void Place()
    {
        if (Camera.Main is not { } camera || _rain is null) return;
        var eye = camera.Transform.Position;
        var x = MathF.Floor((eye.X - _block / 2f) / _block) * _block;
        var z = MathF.Floor((eye.Z - _block / 2f) / _block) * _block;
        var fall = (float)(_fallen % _height);
        var t = Time.TimeSinceStart;
        var swayX = _rain.FlutterMagnitude.X * MathF.Sin(t * _rain.FlutterSpeed.X * MathF.Tau);
        var swayZ = _rain.FlutterMagnitude.Y * MathF.Sin(t * _rain.FlutterSpeed.Y * MathF.Tau);
        Transform.Position = new Vector3(x + swayX, eye.Y - _height / 2f - fall, z + swayZ);
    }

    /// <summary>The drops of one block, repeated at (0 | 1) × the block on each axis.</summary>
    public static Mesh BuildMesh(RainSystem rain, int count, float block, float height)
    {
        var random = new Random(3301);
        var vertices = new List<Vector3>(count * 64);
        var colors = new List<Color>(count * 64);
        var uvs = new List<Vector2>(count * 64);
        var indices = new List<int>(count * 96);
        var minLength = rain.SizeRange.X > 0f ? rain.SizeRange.X : 0.5f;
        var maxLength = Math.Max(minLength, rain.SizeRange.Y > 0f ? rain.SizeRange.Y : 1.2f);
        var drops = new (Vector3 Top, float Length, float Width, Color Color)[count];
        for (var i = 0; i < count; i++)
        {
            var length = minLength + (maxLength - minLength) * random.NextSingle();
            var width = Math.Max(0.015f, length * rain.WidthScale * 4f);
            var color = Color.Lerp(rain.Color, rain.ColorVariation, random.NextSingle());
            color = color with { A = color.A * 0.55f };
            drops[i] = (new Vector3(random.NextSingle() * block, random.NextSingle() * height, random.NextSingle() * block), length, width, color);
        }

        for (var bx = 0; bx < 2; bx++)
        for (var by = 0; by < 2; by++)
        for (var bz = 0; bz < 2; bz++)
        {
            var offset = new Vector3(bx * block, by * height, bz * block);
            foreach (var (top, length, width, color) in drops)
            {
                AddQuad(vertices, colors, uvs, indices, top + offset, length, new Vector3(width / 2f, 0f, 0f), color);
                AddQuad(vertices, colors, uvs, indices, top + offset, length, new Vector3(0f, 0f, width / 2f), color);
            }
        }

        var mesh = new Mesh("Rain") { IndexFormat = vertices.Count > ushort.MaxValue ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.Vertices = vertices.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Uvs = uvs.ToArray();
        mesh.Triangles = indices.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddQuad(List<Vector3> vertices, List<Color> colors, List<Vector2> uvs, List<int> indices, Vector3 top, float length, Vector3 half, Color color)
    {
        var first = vertices.Count;
        var bottom = top - new Vector3(0f, length, 0f);
        vertices.AddRange([top - half, top + half, bottom + half, bottom - half]);
        // The tail fades out: the top corners keep a quarter of the drop's colour.
        var tail = color with { A = color.A * 0.25f };
        colors.AddRange([tail, tail, color, color]);
        uvs.AddRange([new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)]);
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
