using Game.Protocol.Enums;
namespace Game.Race.Cameras;

/// <summary>
/// A request to play one directing timeline. Each callback is optional and called at most once (the timeline clears it
/// after calling). <see cref="WaitingTime"/> is carried for callers and not read.
/// </summary>
public sealed class TimeLinePlayData
{
    public DirectingTimeLineType Type;
    public Action? LoadCompleteCallbeck;
    public Action? PlayCallbeck;
    public Action? EndCallbeck;
    public float WaitingTime;

    public TimeLinePlayData() { }

    public TimeLinePlayData(DirectingTimeLineType type) => Type = type;
}
