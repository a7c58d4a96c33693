using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The track's effects through the effect pool: gimmick hits on a racer's attach point, gimmick effects (on the
/// racer, or left in the world where it was hit) and the destruction of props. Main thread.
/// </summary>
public static class TrackEffects
{
    /// <summary>Folder of the gimmick hit effects, which gimmicks name without a folder.</summary>
    public const string GIMMICK_FX_PATH = "FX_InGame/Gimmick/";

    /// <summary>A gimmick hit on a racer: the effect at its attach point (the pivot when the point is missing).</summary>
    public static void ShowHit(string? path, string name, ActorUser target, TransformContainer.PositionType position, bool worldObject = false)
    {
        if (!EngineObject.Exists(target)) return;
        var parent = target.TransformContainer?.GetTransform(position, 0) ?? target.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT, 0);
        if (!worldObject)
        {
            EffectManager.Instance.Load(string.IsNullOrEmpty(path) ? GIMMICK_FX_PATH : path, name, parent, target.IsFocused, null);
            return;
        }

        var at = parent ?? target.Transform;
        var (p, r) = (at.Position, at.Rotation);
        EffectManager.Instance.Load(string.IsNullOrEmpty(path) ? GIMMICK_FX_PATH : path, name, null, target.IsFocused, e => e?.Transform.SetPositionAndRotation(p, r));
    }

    /// <summary>A prop broke: its destruction effect in the world where it stood.</summary>
    public static void ShowAt(string? path, string name, Vector3 position) =>
        EffectManager.Instance.Load(string.IsNullOrEmpty(path) ? GIMMICK_FX_PATH : path, name, null, true, e =>
        {
            if (e is not null) e.Transform.Position = position;
        });
}
