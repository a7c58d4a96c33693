using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// What the sample track shows beyond its roads: road surfaces (asphalt on the roads, dirt on the strips beside them)
/// that choose the wheel dust, a reflecting pond beside the start straight and a puddle across it.
/// </summary>
public static class TrackDressing
{
    public const string PondName = "Pond";
    public const string PuddleName = "Puddle";
    public const string SurfacesName = "RoadSurfaces";

    public static void Dress(TrackManager manager)
    {
        // The surfaces' table is scene data read when it is created: its object comes alive once its lists are filled,
        // and the table registers itself with the track.
        var host = new SceneObject(SurfacesName);
        host.SetActive(false);
        host.Transform.SetParent(manager.Transform, false);
        var container = host.AddComponent<RoadMaterialContainer>();
        var asphalt = new RoadMaterialContainer.RoadMaterial { DustName = RaceEffectTemplates.DustAsphalt };
        var dirt = new RoadMaterialContainer.RoadMaterial { DustName = RaceEffectTemplates.DustDirt };
        foreach (var c in manager.SceneObject.GetComponentsInChildren<MeshCollider>(includeInactive: true))
        {
            if (c.SceneObject.Layer != Var.LAYER_TRACK_ROAD) continue;
            var n = c.SceneObject.Name;
            (n.Contains("Strip", StringComparison.OrdinalIgnoreCase) || n.Contains("Side", StringComparison.OrdinalIgnoreCase) ? dirt : asphalt)
                .RoadList.Add(c.SceneObject);
        }

        container.RoadMaterials.Add(asphalt);
        container.RoadMaterials.Add(dirt);
        host.SetActive(true);
        AddPond(manager.Transform, new Vector3(-24f, 0.08f, 45f), new Vector2(22f, 50f));
        // A rain puddle across the start straight: the cars drive through their own reflections.
        AddPond(manager.Transform, new Vector3(0f, 0.03f, 62f), new Vector2(15f, 14f)).Name = PuddleName;
    }

    /// <summary>A still water plane that mirrors the race (<see cref="ReflectionCameraForWater"/>).</summary>
    public static SceneObject AddPond(Transform parent, Vector3 at, Vector2 size)
    {
        var pond = new SceneObject(PondName) { Layer = Var.LAYER_Water };
        pond.Transform.SetParent(parent, false);
        pond.Transform.Position = at;
        var r = pond.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane(size.X, size.Y);
        var material = new Material(Engine.Shader.Reflection, "PondWater") { Color = new Color(0.12f, 0.3f, 0.42f) };
        material.SetFloat("_Intensity", 0.75f);
        r.SharedMaterial = material;
        r.CastShadows = false;
        pond.AddComponent<ReflectionCameraForWater>()._renderer = r;
        return pond;
    }
}
