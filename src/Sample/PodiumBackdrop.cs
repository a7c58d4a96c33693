using System.Numerics;
using Engine;

namespace Sample;

/// <summary>
/// The podium set's backdrop stands for the sky behind the stand: it is drawn without light (the sun of a day track
/// shines from behind it, which left it the dark blue of a night sky) in the colour of the race scene's sky a little
/// above the horizon, read each time the set is shown: blue on a day track, dark blue at night, orange at sunset. With
/// no sky in force it keeps its own colour.
/// </summary>
public sealed class PodiumBackdrop : Component
{
    /// <summary>Where the backdrop's colour is read from the sky: ahead and a little up.</summary>
    public static readonly Vector3 Gaze = new(0f, 0.3f, -1f);

    public override void OnEnable()
    {
        if (GetComponent<MeshRenderer>()?.SharedMaterial is not { } material) return;
        material.Unlit = true;
        if (SkyLook.TryRead(RenderSettings.Skybox, out var sky)) material.Color = sky.ColorAt(Gaze);
    }
}
