using Engine;

namespace Game.Race.Track;

/// <summary>
/// Dims a lens flare with the distance to the main camera: brightness = start brightness / √distance. Without a
/// flare the behaviour removes itself at its first frame.
/// </summary>
public sealed class LensFlareDistance : Component
{
    public LensFlare? Flare;
    public float Size;

    public override void OnStart()
    {
        Flare ??= SceneObject.GetComponent<LensFlare>();
        if (Flare is null)
        {
            Destroy(this);
            return;
        }

        Size = Flare.Brightness;
    }

    public override void OnFrame()
    {
        if (!Exists(Flare) || Camera.Main is not { } camera) return;
        float d = System.Numerics.Vector3.Distance(Transform.Position, camera.Transform.Position);
        Flare!.Brightness = Size / MathF.Sqrt(d);
    }
}
