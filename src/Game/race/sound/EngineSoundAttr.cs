namespace Game.Race.Sound;

/// <summary>
/// The single-clip engine sound settings of vehicles without a geared engine sound: the top speed split into
/// <see cref="shiftUpCount"/> bands, a shift sound when the band rises and, for cars, a pop in band <see cref="popingGear"/>.
/// </summary>
public sealed class EngineSoundAttr
{
    public string shiftUpSoundName = string.Empty;
    public int shiftUpCount;
    public string popingSoundName = string.Empty;
    public int popingGear;
    public float popingRate;
}
