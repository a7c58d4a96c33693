namespace Engine;

/// <summary>
/// The render pipeline's settings of the camera on the same object: the overlay cameras stacked on it (drawn right
/// after it, over its picture, and never on their own), whether the post-processing volumes
/// (<see cref="PostProcessVolume"/>) apply to it, and the layers whose volumes it reads. A camera without this
/// component reads no volumes; a camera's own post effect (<see cref="Camera.PostEffect"/>) does not depend on them.
/// </summary>
public sealed class CameraPipelineData : Component
{
    /// <summary>Overlay cameras drawn over this one, in order.</summary>
    public List<Camera> CameraStack { get; } = new();

    /// <summary>Whether the post-processing volumes apply to this camera.</summary>
    public bool RenderPostProcessing { get; set; } = true;

    /// <summary>One bit per layer whose volumes the camera reads (bit n = layer n); the default is layer 0.</summary>
    public int VolumeLayerMask { get; set; } = 1;
}
