using System.Text.Json;
using Engine;
using Game.App;

namespace Game.Core;

public enum VibrationType
{
    OneShot = 0,
    Waveform = 1,
}

public enum VibrationPatternType
{
    None = 0,
    Confirm = 1,
    Confirm2 = 2,
    ShortEffect = 3,
    LongEffect = 4,
    TouchEffect = 5,
    NoticeEffect = 6,
}

/// <summary>Plays named haptic patterns on the device unless the player has switched vibration off.</summary>
public sealed class GameVibrationController
{
    public const string DATA_NAME = "VibrationData";
    public const string DATA_EXTENSION = ".asset";

    private readonly Dictionary<VibrationPatternType, GameVibrationData> _dicVibration = new();
    private readonly IVibrationDevice _device;

    public GameVibrationController(IVibrationDevice? device = null) => _device = device ?? EngineVibrationDevice.Instance;

    public int PatternCount => _dicVibration.Count;

    /// <summary>
    /// Builds the pattern asset's reader (the serializer's first look at the pattern types, about 80 ms) on a worker
    /// thread, so that <see cref="Initialize"/> in the login's asset step does not wait for it.
    /// </summary>
    public static Task PrepareReader() => Task.Run(() => JsonUtility.Options.GetTypeInfo(typeof(GameVibrationDataContainer)));

    /// <summary>Initialises the device and loads the pattern asset; a missing or unreadable asset leaves no patterns.</summary>
    public async Task Initialize()
    {
        _device.Initialize();
        byte[]? bytes = null;
        try
        {
            bytes = await ResourceManager.LoadWhenAnswered<byte[]>(Var.VIBRATION_DATA_PATH + "/", DATA_NAME, DATA_EXTENSION);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (bytes == null) return;
        GameVibrationDataContainer? container;
        try
        {
            container = JsonSerializer.Deserialize<GameVibrationDataContainer>(bytes, JsonUtility.Options);
        }
        catch (JsonException e)
        {
            Log.Error($"Vibration data could not be read: {e.Message}");
            return;
        }
        Load(container);
    }

    /// <summary>Enters each record under its pattern; the first record of a pattern wins.</summary>
    public void Load(GameVibrationDataContainer? container)
    {
        if (container?.DataList == null) return;
        foreach (var data in container.DataList)
            if (data != null) _dicVibration.TryAdd(data.PatternType, data);
    }

    /// <summary>
    /// Plays a pattern unless vibration is off or the pattern is not loaded: a waveform record as one waveform, a
    /// one-shot record as one vibration of its first duration and amplitude.
    /// </summary>
    public void Play(VibrationPatternType patternType)
    {
        if (GameOptionController.GetIntValue(GameOptionController.OptionType.Vibration) == 0) return;
        if (!_dicVibration.TryGetValue(patternType, out var data)) return;
        if (data.Type != VibrationType.OneShot) _device.PlayWaveform(data.Patterns, data.Amplitudes);
        else _device.Vibrate(data.Patterns[0], data.Amplitudes[0]);
    }
}
