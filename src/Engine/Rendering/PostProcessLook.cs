using System.Numerics;

namespace Engine;

/// <summary>
/// The blended look of the post-processing volumes for one camera: colour adjustments and vignette, applied by the
/// backend to the camera's finished picture. <see cref="Neutral"/> changes nothing and costs nothing.
/// </summary>
public readonly record struct PostProcessLook(
    float PostExposure,
    float Contrast,
    float Saturation,
    Color ColorFilter,
    float VignetteIntensity,
    float VignetteSmoothness,
    Color VignetteColor)
{
    public static PostProcessLook Neutral { get; } = new(0f, 0f, 0f, Color.White, 0f, 0.2f, Color.Black);

    /// <summary>True when the look leaves the picture as it is.</summary>
    public bool IsNeutral =>
        PostExposure == 0f && Contrast == 0f && Saturation == 0f && ColorFilter == Color.White && VignetteIntensity <= 0f;

    /// <summary>
    /// The look at <paramref name="eye"/> from the enabled volumes on the layers of <paramref name="layerMask"/>: from
    /// the neutral look, each volume (lowest priority first) moves the values its profile sets towards them by its
    /// weight there. Allocates nothing.
    /// </summary>
    public static PostProcessLook Evaluate(Vector3 eye, int layerMask)
    {
        var look = Neutral;
        if (layerMask == 0) return look;
        var volumes = PostProcessVolume.AllEnabled;
        // Priority order without sorting the shared list: repeatedly take the next higher priority.
        var done = 0;
        var last = float.NegativeInfinity;
        var lastIndex = -1;
        while (done < volumes.Count)
        {
            var best = -1;
            for (var i = 0; i < volumes.Count; i++)
            {
                var p = volumes[i].Priority;
                var after = p > last || (p == last && i > lastIndex);
                if (!after) continue;
                if (best < 0 || p < volumes[best].Priority) best = i;
            }
            if (best < 0) break;
            done++;
            last = volumes[best].Priority;
            lastIndex = best;
            var volume = volumes[best];
            if (volume.Profile is not { } profile || !volume.IsActiveAndEnabled) continue;
            var layer = volume.SceneObject.Layer;
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            var w = volume.WeightAt(eye);
            if (w <= 0f) continue;
            look = look.Blend(profile, w);
        }
        return look;
    }

    private PostProcessLook Blend(PostProcessProfile p, float w) => new(
        p.PostExposure is { } e ? Lerp(PostExposure, e, w) : PostExposure,
        p.Contrast is { } c ? Lerp(Contrast, Math.Clamp(c, -100f, 100f), w) : Contrast,
        p.Saturation is { } s ? Lerp(Saturation, Math.Clamp(s, -100f, 100f), w) : Saturation,
        p.ColorFilter is { } f ? Color.Lerp(ColorFilter, f, w) : ColorFilter,
        p.VignetteIntensity is { } vi ? Lerp(VignetteIntensity, Math.Clamp(vi, 0f, 1f), w) : VignetteIntensity,
        p.VignetteSmoothness is { } vs ? Lerp(VignetteSmoothness, Math.Clamp(vs, 0.01f, 1f), w) : VignetteSmoothness,
        p.VignetteColor is { } vc ? Color.Lerp(VignetteColor, vc, w) : VignetteColor);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
