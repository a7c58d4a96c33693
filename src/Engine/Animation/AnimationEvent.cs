namespace Engine;

/// <summary>
/// A call a clip makes at a time: the receiver function's name and one string, float and int argument. Events are
/// part of the clip (shared data); receivers must not keep or change them.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0f, int intParameter = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = float.IsFinite(time) && time > 0f ? time : 0f;
        FunctionName = functionName;
        StringParameter = stringParameter ?? string.Empty;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
    }

    /// <summary>Seconds from the clip start.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}
