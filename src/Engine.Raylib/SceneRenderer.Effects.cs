using Engine;

namespace Engine.Raylib;

public sealed partial class SceneRenderer
{
    // Particles and trails go after a camera's opaque geometry and before its see-through renderers.
    partial void DrawCameraEffects(CameraPass pass) => _effects.Draw(pass.Camera);
}
