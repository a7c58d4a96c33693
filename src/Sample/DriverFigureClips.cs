using Engine;

namespace Sample;

/// <summary>
/// The race clips of the code-built driver figure, as clips of its animation controller: the item result poses (a
/// fist pump when the fired item hits, "D_Item_Success_1"; a head shake with a hand to the helmet when it misses,
/// "D_Item_Fail_1") and the hit reactions while an item holds the driver (frozen and shivering in an ice cube, a
/// jolted jitter under a thunderbolt, flailing when rolled through the air, riding high on the battle elephant,
/// hunched over the bicycle's bars) and the dizzy sway while the car spins ("D_Collision_Side_L"). Every clip drives
/// the same upper-body bones the procedural pose owns (spine, chest, neck, head, upper arms and forearms), starts and
/// ends near the seated rest, and leaves the legs, so the pose takes over again cleanly when the clip's state ends.
/// A clip writes a bone's three angles one after another, each read back from the rotation, so a bone's x angle stays
/// inside ±90° (beyond it the read-back flips the turn); a raised arm is a pitch of up to 85° with the forearm bent on.
/// Curves address the bones by their path below the figure root.
/// </summary>
public static class DriverFigureClips
{
    public const string ItemSuccess = "D_Item_Success_1";
    public const string ItemFail = "D_Item_Fail_1";
    public const string IceCubeHit = "D_Item_IceCube_Hit_1";
    public const string ThunderboltHit = "D_Item_Thunderbolt_Hit_1";
    public const string RollingAir = "D_Rolling_Air_1";
    public const string ElephantRiding = "D_Item_BattleElephant_Riding_1";
    public const string CycleRiding = "D_Item_Cycle_Riding_1";
    public const string Spin = "D_Collision_Side_L";

    /// <summary>The controller states these clips drive (the procedural pose leaves them alone).</summary>
    public static readonly string[] States = [ItemSuccess, ItemFail, IceCubeHit, ThunderboltHit, RollingAir, ElephantRiding, CycleRiding, Spin];

    private const string Bip = "Pivot/Bip001";
    private const string Spine = Bip + "/Bip001 Pelvis/Bip001 Spine";
    private const string Spine1 = Spine + "/Bip001 Spine1";
    private const string Neck = Spine1 + "/Bip001 Neck";
    private const string Head = Neck + "/Bip001 Head";

    private static string Upper(string side) => $"{Spine1}/Bip001 {side} Clavicle/Bip001 {side} UpperArm";
    private static string Fore(string side) => $"{Upper(side)}/Bip001 {side} Forearm";

    /// <summary>The clip of that name (a new one per call), or none.</summary>
    public static AnimationClip? Get(string name) => name switch
    {
        ItemSuccess => FistPump(),
        ItemFail => HeadShake(),
        IceCubeHit => Frozen(),
        ThunderboltHit => Jolted(),
        RollingAir => Flailing(),
        ElephantRiding => RidingHigh(),
        CycleRiding => Pedalling(),
        Spin => Dizzy(),
        _ => null,
    };

    /// <summary>A curve through (time, value) pairs.</summary>
    private static KeyframeCurve Keys(params float[] tv)
    {
        var keys = new Keyframe[tv.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(tv[2 * i], tv[2 * i + 1]);
        return new KeyframeCurve(keys);
    }

    /// <summary>A clip whose every upper-body bone angle starts at rest (0), so each clip names only what moves.</summary>
    private static AnimationClip UpperBody(string name, float length, AnimationWrapMode wrap)
    {
        var clip = new AnimationClip(name, length, wrap);
        foreach (var path in new[] { Spine, Spine1, Neck, Head, Upper("L"), Upper("R"), Fore("L"), Fore("R") })
        foreach (var axis in new[] { AnimatedProperty.LocalEulerX, AnimatedProperty.LocalEulerY, AnimatedProperty.LocalEulerZ })
            clip.SetCurve(path, axis, KeyframeCurve.Constant(0f));
        return clip;
    }

    private static AnimationClip FistPump()
    {
        var c = UpperBody(ItemSuccess, 1f, AnimationWrapMode.Once);
        c.SetCurve(Upper("R"), AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.15f, -85f, 0.32f, -65f, 0.48f, -85f, 0.64f, -65f, 1f, 0f));
        c.SetCurve(Upper("R"), AnimatedProperty.LocalEulerZ, Keys(0f, 0f, 0.15f, 20f, 0.8f, 20f, 1f, 0f));
        c.SetCurve(Fore("R"), AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.15f, -80f, 0.32f, -45f, 0.48f, -80f, 0.64f, -45f, 1f, 0f));
        c.SetCurve(Spine1, AnimatedProperty.LocalEulerY, Keys(0f, 0f, 0.2f, 12f, 0.8f, 8f, 1f, 0f));
        c.SetCurve(Head, AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.2f, -12f, 0.8f, -8f, 1f, 0f));
        return c;
    }

    private static AnimationClip HeadShake()
    {
        var c = UpperBody(ItemFail, 1f, AnimationWrapMode.Once);
        c.SetCurve(Neck, AnimatedProperty.LocalEulerY, Keys(0f, 0f, 0.2f, -28f, 0.35f, 26f, 0.5f, -22f, 0.65f, 16f, 0.85f, 0f));
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.25f, 12f, 0.75f, 12f, 1f, 0f));
        c.SetCurve(Upper("L"), AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.2f, -80f, 0.7f, -80f, 1f, 0f));
        c.SetCurve(Fore("L"), AnimatedProperty.LocalEulerX, Keys(0f, 0f, 0.2f, -85f, 0.7f, -85f, 1f, 0f));
        return c;
    }

    private static AnimationClip Frozen()
    {
        var c = UpperBody(IceCubeHit, 0.36f, AnimationWrapMode.Loop);
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, Keys(0f, 20f, 0.18f, 22f, 0.36f, 20f));
        c.SetCurve(Spine1, AnimatedProperty.LocalEulerZ, Keys(0f, -2f, 0.09f, 2f, 0.18f, -2f, 0.27f, 2f, 0.36f, -2f));
        c.SetCurve(Neck, AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(18f));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-25f));
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerY, KeyframeCurve.Constant(sign * 35f));
            c.SetCurve(Fore(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-60f));
        }
        return c;
    }

    private static AnimationClip Jolted()
    {
        var c = UpperBody(ThunderboltHit, 0.2f, AnimationWrapMode.Loop);
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, Keys(0f, -12f, 0.05f, -6f, 0.1f, -14f, 0.15f, -7f, 0.2f, -12f));
        c.SetCurve(Head, AnimatedProperty.LocalEulerX, Keys(0f, -22f, 0.05f, -12f, 0.1f, -26f, 0.15f, -14f, 0.2f, -22f));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerZ, Keys(0f, sign * 65f, 0.05f, sign * 50f, 0.1f, sign * 70f, 0.15f, sign * 55f, 0.2f, sign * 65f));
            c.SetCurve(Fore(side), AnimatedProperty.LocalEulerX, Keys(0f, -30f, 0.1f, -10f, 0.2f, -30f));
        }
        return c;
    }

    private static AnimationClip Flailing()
    {
        var c = UpperBody(RollingAir, 0.6f, AnimationWrapMode.Loop);
        c.SetCurve(Upper("L"), AnimatedProperty.LocalEulerX, Keys(0f, -85f, 0.3f, -20f, 0.6f, -85f));
        c.SetCurve(Upper("R"), AnimatedProperty.LocalEulerX, Keys(0f, -20f, 0.3f, -85f, 0.6f, -20f));
        c.SetCurve(Upper("L"), AnimatedProperty.LocalEulerZ, KeyframeCurve.Constant(-25f));
        c.SetCurve(Upper("R"), AnimatedProperty.LocalEulerZ, KeyframeCurve.Constant(25f));
        c.SetCurve(Neck, AnimatedProperty.LocalEulerY, Keys(0f, -30f, 0.3f, 30f, 0.6f, -30f));
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, Keys(0f, -10f, 0.3f, 5f, 0.6f, -10f));
        return c;
    }

    private static AnimationClip RidingHigh()
    {
        var c = UpperBody(ElephantRiding, 1f, AnimationWrapMode.Loop);
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, Keys(0f, -8f, 0.5f, -2f, 1f, -8f));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-85f));
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerZ, Keys(0f, sign * 10f, 0.5f, sign * 30f, 1f, sign * 10f));
            c.SetCurve(Fore(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-20f));
        }
        c.SetCurve(Head, AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-10f));
        return c;
    }

    private static AnimationClip Pedalling()
    {
        var c = UpperBody(CycleRiding, 0.5f, AnimationWrapMode.Loop);
        c.SetCurve(Spine, AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(25f));
        c.SetCurve(Spine1, AnimatedProperty.LocalEulerZ, Keys(0f, -6f, 0.25f, 6f, 0.5f, -6f));
        c.SetCurve(Head, AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-20f));
        foreach (var side in new[] { "L", "R" }) c.SetCurve(Upper(side), AnimatedProperty.LocalEulerX, KeyframeCurve.Constant(-15f));
        return c;
    }

    private static AnimationClip Dizzy()
    {
        var c = UpperBody(Spin, 0.5f, AnimationWrapMode.Loop);
        c.SetCurve(Neck, AnimatedProperty.LocalEulerY, Keys(0f, -35f, 0.25f, 35f, 0.5f, -35f));
        c.SetCurve(Neck, AnimatedProperty.LocalEulerZ, Keys(0f, 10f, 0.125f, -10f, 0.25f, 10f, 0.375f, -10f, 0.5f, 10f));
        c.SetCurve(Spine, AnimatedProperty.LocalEulerZ, Keys(0f, 12f, 0.25f, -12f, 0.5f, 12f));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerX, Keys(0f, -70f, 0.25f, -40f, 0.5f, -70f));
            c.SetCurve(Upper(side), AnimatedProperty.LocalEulerZ, KeyframeCurve.Constant(sign * 30f));
        }
        return c;
    }
}
