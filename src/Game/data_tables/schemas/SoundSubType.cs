namespace Game.DataTables;

/// <summary>Mixer and volume group of a sound.</summary>
public enum SoundSubType
{
    BGM = 0,
    SfxSub1 = 1,
    SfxSub2 = 2,
    SfxSub3 = 3,
    SfxSub4 = 4,
    AmbiSub1 = 5,
    AmbiSub2 = 6,
    Voice = 7,
    UI = 8,
    Narrator = 9,
    Max = 10,
}
