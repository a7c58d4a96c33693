namespace Game.PublisherSdk.Core;

/// <summary>An action run at most once a frame and never more often than every <see cref="Interval"/> seconds of frame time.</summary>
public sealed class TimerAction
{
    public float Interval;
    public float LastInvokedTime;
    public Action? InvokeAction;
}
