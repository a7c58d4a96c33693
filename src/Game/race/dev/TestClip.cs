namespace Game.Race.Dev;

/// <summary>One clip of an animation blend check: the clip's name and the seconds it blends in over.</summary>
public sealed class TestClip
{
    public string ClipName = "";
    public float BlendTime;
}
