using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// One effect entry of an item's effect group: its kind, when it acts, its parameters (meaning per kind) and the
/// attach point on the racer. Authored in the item's data asset; read-only in a race. The item and gimmick effects
/// also hand entries to the race camera (camera effect, clip names, input lock, fly-in duration and curve; the camera
/// writes the fly-in's start position back).
/// </summary>
public sealed class TrackItemEffectData : IMatchTypeData
{
    /// <summary>The track item type value of the flash item.</summary>
    public const int FlashItemType = 12;

    public bool IsVisible;
    public bool HasTeamResource;
    public float Delay;
    public TrackItemDataContainer.EffectType EffectType;
    public TrackItemDataContainer.TimingType TimingType;
    public bool BoolValue1;
    public bool BoolValue2;
    public int IntValue1;
    public int IntValue2;
    public float FloatValue1;
    public float FloatValue2;
    public float FloatValue3;
    public float FloatValue4;
    public string? StringValue1;
    public string? StringValue2;
    public Vector3 Vector3Value1;
    public TransformContainer.PositionType PositionType;
    public ExaggeratedType ExaggeratedType;
    public CollisionType CollisionType;
    public AxisType AxisType;

    [JsonIgnore]
    public KeyframeCurve? AnimationCurve;

    /// <summary>The curve's evaluation as a function, made once for the curve set (a spin hands it to the racer's state at each hit).</summary>
    [JsonIgnore]
    public Func<float, float>? CurveFunction
    {
        get
        {
            if (AnimationCurve is not { } curve) return null;
            if (!ReferenceEquals(_curveOf, curve))
            {
                _curveOf = curve;
                _curveFunction = curve.Evaluate;
            }
            return _curveFunction;
        }
    }

    private KeyframeCurve? _curveOf;
    private Func<float, float>? _curveFunction;

    public TrackItemDataContainer.MatchDedicatedType MatchDedicatedType;

    [JsonIgnore]
    public bool IsTeamResource => HasTeamResource;

    public TrackItemDataContainer.MatchDedicatedType DedicatedType() => MatchDedicatedType;
}
