using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Screen marks over vehicles: the race camera (<see cref="RaceStorage.MainCamera"/>, a camera or a component with
/// one below it) maps a world point to a viewport point, which lands on a reference rectangle of the HUD. The camera
/// is looked up once per camera object, so a frame allocates nothing. Main thread only.
/// </summary>
public static class HudScreenMark
{
    // The owner of no race camera (the weak reference needs a target).
    private static readonly object NoOwner = new();

    private sealed class State
    {
        // Held weakly: nothing asks for the race camera in the lobby, and a strong hold kept the last race's camera rig (its
        // whole tree) alive there until the next race asked again.
        public readonly WeakReference<object> CachedOwner = new(NoOwner);
        public readonly WeakReference<Camera> CachedCamera = new(null!);
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The race camera's engine camera, or none.</summary>
    public static Camera? RaceCam()
    {
        var s = S;
        var owner = RaceStorage.MainCamera ?? NoOwner;
        s.CachedCamera.TryGetTarget(out var camera);
        if (!s.CachedOwner.TryGetTarget(out var cached) || !ReferenceEquals(owner, cached) || (camera is not null && !EngineObject.Exists(camera)))
        {
            camera = owner switch
            {
                Camera c => c,
                Component comp when EngineObject.Exists(comp) => comp.GetComponentInChildren<Camera>(includeInactive: true),
                _ => null,
            };
            s.CachedOwner.SetTarget(owner);
            s.CachedCamera.SetTarget(camera!);
        }

        return camera is not null && EngineObject.Exists(camera) ? camera : null;
    }

    /// <summary>A viewport point placed on <paramref name="reference"/>: (v − 0.5) × size × lossy scale + its world position.</summary>
    public static Vector3 Place(Vector3 viewport, RectTransform reference)
    {
        var world = reference.Position;
        var scale = reference.LossyScale;
        return new Vector3(
            (viewport.X - 0.5f) * reference.Width * scale.X + world.X,
            (viewport.Y - 0.5f) * reference.Height * scale.Y + world.Y,
            world.Z);
    }

    /// <summary>Moves a HUD rectangle so its pivot sits at a world point (its anchored position takes the change).</summary>
    public static void MoveTo(RectTransform rect, Vector3 world)
    {
        var current = rect.Position;
        var scale = rect.ParentRect?.LossyScale ?? Vector3.One;
        float sx = MathF.Abs(scale.X) < 1e-6f ? 1f : scale.X, sy = MathF.Abs(scale.Y) < 1e-6f ? 1f : scale.Y;
        var delta = new Vector2((world.X - current.X) / sx, (world.Y - current.Y) / sy);
        if (delta.LengthSquared() > 1e-8f) rect.AnchoredPosition += delta;
    }
}
