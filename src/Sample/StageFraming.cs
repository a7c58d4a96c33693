using System.Numerics;
using Engine;

namespace Sample;

/// <summary>
/// One backdrop's framing of the event stage: when its backdrop object is switched on (the viewer shows one backdrop
/// type at a time), the stage camera moves to this place and pitch, so each presentation frames its model itself.
/// </summary>
public sealed class StageFraming : Component
{
    public Transform? Eye { get; set; }

    public Vector3 LocalPosition { get; set; }

    /// <summary>Degrees the camera looks down.</summary>
    public float Pitch { get; set; }

    /// <summary>Gives <paramref name="backdrop"/> the framing of <paramref name="camera"/> at <paramref name="at"/>, looking down <paramref name="pitch"/> degrees.</summary>
    public static StageFraming Add(Transform backdrop, Transform camera, Vector3 at, float pitch)
    {
        var framing = backdrop.SceneObject.AddComponent<StageFraming>();
        framing.Eye = camera;
        framing.LocalPosition = at;
        framing.Pitch = pitch;
        return framing;
    }

    public override void OnEnable() => Apply();

    /// <summary>Puts the camera where this backdrop frames the model.</summary>
    public void Apply()
    {
        if (Eye is null || !EngineObject.Exists(Eye)) return;
        Eye.LocalPosition = LocalPosition;
        Eye.LocalRotation = MathEx.Euler(Pitch, 0f, 0f);
    }
}
