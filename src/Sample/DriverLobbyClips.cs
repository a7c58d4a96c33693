using Engine;

namespace Sample;

/// <summary>
/// The lobby idles of the code-built driver figure, as clips of its animation controller: the figure stands beside
/// its car (legs straight, arms hanging) and breathes ("Lobby_Idle_00"), waves with its right hand
/// ("Lobby_Idle_01") or looks around ("Lobby_Idle_02"). Curves address the bones by their path below the figure root.
/// </summary>
public static class DriverLobbyClips
{
    public const string Idle00 = "Lobby_Idle_00";
    public const string Idle01 = "Lobby_Idle_01";
    public const string Idle02 = "Lobby_Idle_02";

    /// <summary>Height the skeleton is lifted by so the straight legs reach the ground.</summary>
    public const float StandLift = 0.71f;

    private const string Bip = "Pivot/Bip001";
    private const string Pelvis = Bip + "/Bip001 Pelvis";
    private const string Spine = Pelvis + "/Bip001 Spine";
    private const string Spine1 = Spine + "/Bip001 Spine1";
    private const string Neck = Spine1 + "/Bip001 Neck";

    private static string Thigh(string side) => $"{Pelvis}/Bip001 {side} Thigh";
    private static string Calf(string side) => $"{Thigh(side)}/Bip001 {side} Calf";
    private static string Upper(string side) => $"{Spine1}/Bip001 {side} Clavicle/Bip001 {side} UpperArm";
    private static string Fore(string side) => $"{Upper(side)}/Bip001 {side} Forearm";

    /// <summary>The clip of that name (a new one per call), or none.</summary>
    public static AnimationClip? Get(string name) => name switch
    {
        Idle00 => Breathe(),
        Idle01 => Wave(),
        Idle02 => LookAround(),
        _ => null,
    };

    private static AnimationClip Standing(string name, float length)
    {
        var clip = new AnimationClip(name, length, AnimationWrapMode.Loop);
        clip.SetCurve(Bip, AnimatedProperty.LocalPositionY, KeyframeCurve.Constant(StandLift));
        foreach (var side in new[] { "L", "R" })
        {
            clip.SetCurve(Thigh(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(90f));
            clip.SetCurve(Calf(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-90f));
            clip.SetCurve(Upper(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(55f));
            clip.SetCurve(Fore(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(50f));
            clip.SetCurve(Upper(side), AnimatedProperty.LocalEulerZ, KeyframeCurve.Constant(0f));
        }
        // Every idle drives the same bones and angles, so a cross-fade between two blends like numbers.
        clip.SetCurve(Spine, AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(0f));
        clip.SetCurve(Spine1, AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(0f));
        clip.SetCurve(Neck, AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(0f));
        return clip;
    }

    private static KeyframeCurve Swing(float length, float from, float to) =>
        new(new Keyframe(0f, from), new Keyframe(length * 0.5f, to), new Keyframe(length, from));

    private static AnimationClip Breathe()
    {
        var clip = Standing(Idle00, 3f);
        clip.SetCurve(Spine, AnimatedProperty.LocalEulerX, Swing(3f, 0f, -3f));
        clip.SetCurve(Neck, AnimatedProperty.LocalEulerY, Swing(3f, -6f, 6f));
        return clip;
    }

    private static AnimationClip Wave()
    {
        var clip = Standing(Idle01, 1.2f);
        clip.SetCurve(Upper("R"), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-150f));
        clip.SetCurve(Upper("R"), AnimatedProperty.LocalEulerZ, Swing(1.2f, 10f, 40f));
        clip.SetCurve(Fore("R"), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-20f));
        clip.SetCurve(Neck, AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(12f));
        return clip;
    }

    private static AnimationClip LookAround()
    {
        var clip = Standing(Idle02, 4f);
        clip.SetCurve(Neck, AnimatedProperty.LocalEulerY,
            new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(1f, 40f), new Keyframe(2f, 0f), new Keyframe(3f, -40f), new Keyframe(4f, 0f)));
        clip.SetCurve(Spine1, AnimatedProperty.LocalEulerY, Swing(4f, 0f, 8f));
        return clip;
    }
}
