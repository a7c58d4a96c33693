using System.Numerics;
using Engine;

namespace Game.Race.Items;

/// <summary>
/// One item effect row as the item and gimmick effects hand it to the race camera: the item type, the camera effect
/// it starts, its camera clip names and input lock, and for a fly-in its duration and curve (the camera writes the
/// fly-in's start position back into it).
/// </summary>
public sealed class TrackItemEffectData
{
    /// <summary>The track item type value of the flash item.</summary>
    public const int FlashItemType = 12;

    public int IntValue1;
    public int IntValue2;
    public string? StringValue1;
    public bool BoolValue1;
    public float FloatValue4;
    public KeyframeCurve? AnimationCurve;
    public Vector3 Vector3Value1;
}
