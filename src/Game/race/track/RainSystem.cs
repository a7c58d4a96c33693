using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// The rain settings a track scene carries: what the drops look like (texture, colour and its variation, size range and
/// width), how many fall and how fast, how far around the camera they fall, how they flutter, and the ripples on the
/// ground. The settings have no behaviour of their own; <see cref="RainRenderer"/> on the same object draws them.
/// </summary>
public sealed class RainSystem : Component
{
    public Texture? mainTexture;
    public int meshSubdivisions = 30;
    public float Amount = 0.2f;
    public Color Color = new(1f, 1f, 1f, 1f);
    public Color ColorVariation = new(1f, 1f, 1f, 1f);
    public float FallSpeed;
    public Vector2 CameraRange;
    public Vector2 FlutterFrequency;
    public Vector2 FlutterSpeed;
    public Vector2 FlutterMagnitude;
    public Vector2 SizeRange;
    public float WidthScale = 0.01f;
    public Texture? RippleTexture;
    public float GroundHeight;
    public int RippleCount;
    public float RippleMinSpeed;
    public float RippleMaxSpeed;
    public float RippleMinSize;
    public float RippleMaxSize;
}
