namespace Game.Race.Sound;

/// <summary>The sound kinds: they index the sound folders, the option templates and the volume options 101 to 107.</summary>
public enum SOUND_TYPE
{
    Master = 0,
    BGM = 1,
    Effect = 2,
    Ambient = 3,
    Voice = 4,
    UI = 5,
    Narrator = 6,
    MAX = 7,
}
