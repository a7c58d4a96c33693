namespace Game.Race.Sound;

/// <summary>Authoring marks of the mixer; nothing reads them at run time.</summary>
public enum MixerInfluenceType
{
    Default = 0,
    IgnoreInfluencedBy = 1,
    NotInfluenceTo = 2,
    IgnoreInfluence = 3,
}
