using Engine;

namespace Game.Race.Track;

/// <summary>
/// Dims a lens flare with the distance to the main camera: brightness = start brightness / √distance, the distance
/// held at least <see cref="MIN_DISTANCE"/> so a camera on the flare gives a finite brightness. Without a flare the
/// behaviour removes itself at its first frame.
/// </summary>
public sealed class LensFlareDistance : Component
{
    /// <summary>The smallest distance the dimming uses (metres).</summary>
    public const float MIN_DISTANCE = 0.01f;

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
        Flare!.Brightness = Size / MathF.Sqrt(MathF.Max(d, MIN_DISTANCE));
    }
}
