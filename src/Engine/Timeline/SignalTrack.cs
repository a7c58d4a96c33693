namespace Engine;

/// <summary>Numbered signals: each reaches the director's <see cref="PlayableDirector.Signal"/> listeners once per pass.</summary>
public sealed class SignalTrack : TimelineTrack
{
    /// <summary>(time, number) marks; order does not matter.</summary>
    public List<(double Time, int Number)> Signals { get; } = new();

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (!fire || time < previous) return;
        foreach (var (at, number) in Signals)
        {
            bool crossed = previous < 0 ? at >= 0 && at <= time : at > previous && at <= time;
            if (crossed) director.RaiseSignal(number);
        }
    }
}
