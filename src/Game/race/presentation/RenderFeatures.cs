using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The pipeline features of the race scene (radial speed blur, grab pass), run over every enabled camera after the
/// frame's updates and before the frame plan. Put one on the scene; it allocates nothing per frame.
/// </summary>
public sealed class RenderFeatures : Component
{
    public RadialSpeedBlurFeature Blur { get; } = new();

    public GrabPassFeature Grab { get; } = new();

    /// <summary>Runs the grab feature too (on by default, for every camera).</summary>
    public bool UseGrab { get; set; } = true;

    public override void OnCreate()
    {
        Blur.Create();
        Grab.Create();
    }

    public override void OnLateFrame()
    {
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
        {
            Blur.AddRenderPasses(cameras[i]);
            if (UseGrab) Grab.AddRenderPasses(cameras[i]);
        }
    }
}
