using System.Numerics;
using Engine;

namespace Game.Race.Sound;

/// <summary>One gear of an engine sound: its looping keys, speed range, pitch curve and shift settings (authored), and the slot playing it.</summary>
public sealed class GearAttr
{
    /// <summary>Sound key for the player's own vehicle.</summary>
    public string audioName = string.Empty;

    /// <summary>Sound key for other vehicles; empty uses <see cref="audioName"/>.</summary>
    public string audioNameOther = string.Empty;

    /// <summary>x = lower, y = upper speed of the gear in km/h.</summary>
    public Vector2 speedRange;

    /// <summary>Pitch over the position 0..1 inside the speed range; none plays at pitch 1.</summary>
    public KeyframeCurve? pitchCurve;

    // The gear's answer to its play requests, made once.
    internal Action<Engine.AudioSource?>? answer;

    public float shiftUpSpeed;
    public float shiftUpSoundDelay;
    public float ShiftUpBlendingSec;

    /// <summary>The pool slot playing this gear (run time).</summary>
    public SoundRes? soundRes;

    /// <summary>That slot's source (run time).</summary>
    public AudioSource? audioSource;

    /// <summary>1-based position in the gear list, set when the controller is bound.</summary>
    public int gearNo;
}
