namespace Engine;

/// <summary>
/// The look a <see cref="PostProcessVolume"/> gives the cameras inside it: colour adjustments (exposure, contrast,
/// saturation, a colour filter) and a vignette. A value left null is not overridden: the volumes under it (or the
/// neutral look) keep theirs. One profile may serve many volumes.
/// </summary>
public sealed class PostProcessProfile
{
    public string Name { get; set; } = "Profile";

    /// <summary>Exposure after everything else, in stops (0 neutral).</summary>
    public float? PostExposure { get; set; }

    /// <summary>−100 (flat grey) .. 100 (double contrast); 0 neutral.</summary>
    public float? Contrast { get; set; }

    /// <summary>−100 (grey) .. 100 (double saturation); 0 neutral.</summary>
    public float? Saturation { get; set; }

    /// <summary>Multiplies the picture (white neutral).</summary>
    public Color? ColorFilter { get; set; }

    /// <summary>How dark the corners get, 0..1 (0 none).</summary>
    public float? VignetteIntensity { get; set; }

    /// <summary>How softly the vignette falls off, 0.01..1.</summary>
    public float? VignetteSmoothness { get; set; }

    public Color? VignetteColor { get; set; }
}
