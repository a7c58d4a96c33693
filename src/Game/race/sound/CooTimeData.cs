namespace Game.Race.Sound;

/// <summary>The cool time left of one narrator line.</summary>
public sealed class CooTimeData
{
    public NarratorDataContainer.NarratorData NarratorData = null!;

    /// <summary>Seconds left; the line may play again at 0 or below.</summary>
    public float Cooltime;
}
