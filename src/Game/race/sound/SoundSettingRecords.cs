namespace Game.Race.Sound;

/// <summary>Authored damping of other sound kinds by one kind; kept with the sound data, read by nothing at run time.</summary>
public sealed class SoundDamperConfig
{
    public SOUND_TYPE sourceType;
    public SoundDamper[] dampers = [];
}

/// <summary>One damped sound kind and its volume.</summary>
public sealed class SoundDamper
{
    public SOUND_TYPE targetType;
    public float volume;
}

/// <summary>Authored limits on effect voices; read by nothing at run time.</summary>
public sealed class SoundLimitSetting
{
    public int fxLimit = 7;
    public SOUND_TYPE[] newType = [];
    public SOUND_TYPE[] oldType = [];
}
