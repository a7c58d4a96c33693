using Engine;

namespace Game.Race.Track;

/// <summary>Sets the scene's sky material at its first frame.</summary>
public sealed class CameraSkybox : Component
{
    public Material? Material;

    public override void OnStart() => RenderSettings.Skybox = Material;
}
