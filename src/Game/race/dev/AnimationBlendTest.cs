using Engine;

namespace Game.Race.Dev;

/// <summary>
/// The settings of an animation blend check in a developer scene: the two transforms it looks at, the blend animation's
/// name and the clips with their blend times. It holds them for the scene and does nothing else.
/// </summary>
public sealed class AnimationBlendTest : Component
{
    public Transform? First, Second;
    public string BlendAnimationName = "";
    public List<TestClip> Clips = [];
}
