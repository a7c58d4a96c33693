namespace Game.Core;

/// <summary>One haptic pattern of the vibration data.</summary>
public sealed class GameVibrationData
{
    public bool IsVisible;
    public VibrationType Type;
    public VibrationPatternType PatternType;
    public long[] Patterns = [];
    public int[] Amplitudes = [];
}

/// <summary>The vibration data asset: the list of patterns.</summary>
public sealed class GameVibrationDataContainer
{
    public List<GameVibrationData> DataList = new();
}
