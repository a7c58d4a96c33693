using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>A ray: an origin and a direction in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// Physics ray tests answered at once. <see cref="RaycastAll"/> reports the nearest hit in slot 0 of a
/// new ten-slot array; the other slots stay empty (no collider), and callers skip empty slots.
/// </summary>
public static class MultiRaycaster
{
    public const int AllSlots = 10;
    private const float NormalizeGuard = 0.00001f;

    public static bool Raycast(Vector3 position, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(MakeRay(position, direction), out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 position, Vector3 direction, out RaycastHit raycastHit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(MakeRay(position, direction), out raycastHit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit raycastHit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        bool hit = Physics.Raycast(ray.Origin, ray.Direction, out raycastHit, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);
        if (!hit || raycastHit.Collider is null) raycastHit = default;
        return raycastHit.Collider is not null;
    }

    public static RaycastHit[] RaycastAll(Vector3 position, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(MakeRay(position, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A new array of ten slots per call, so a result kept by a caller is never overwritten by a later cast.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new RaycastHit[AllSlots];
        if (Physics.Raycast(ray.Origin, ray.Direction, out var nearest, maxDistance, layerMask, hitTriggers) && nearest.Collider is not null)
            results[0] = nearest;
        return results;
    }

    /// <summary>Kept for callers that reset the query settings; the queries hold no state between calls.</summary>
    public static void Initialize()
    {
    }

    private static Ray MakeRay(Vector3 position, Vector3 direction)
    {
        float length = direction.Length();
        return new Ray(position, length > NormalizeGuard ? direction / length : Vector3.Zero);
    }
}
