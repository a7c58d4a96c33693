namespace Game.Race.Track;

/// <summary>The kind of a moving gimmick.</summary>
public enum GIMMICK_TYPE
{
    WreckingBall = 0,
    Spring = 1,
    Spin = 2,
    SidePush = 3,
}
