namespace Game.Race.Track;

/// <summary>When a gimmick effect's visual or sound is played: at the touch, during, or at the end.</summary>
public enum GimmickTimingType
{
    Begin = 0,
    Doing = 1,
    Ending = 2,
}
