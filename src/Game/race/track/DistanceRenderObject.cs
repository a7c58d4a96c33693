using Engine;

namespace Game.Race.Track;

/// <summary>
/// Draws the renderers below this object only near a viewer (the main camera unless set): every late frame, when
/// <see cref="RenderDistance"/> is not negative, each collected child renderer is enabled within that distance and
/// disabled beyond it. A renderer on this object itself is left alone. -1 (the default) switches the behaviour off.
/// </summary>
public sealed class DistanceRenderObject : Component
{
    public Transform? PlayerTransform;
    public float RenderDistance = -1f;
    private Renderer[] _childRendererArray = [];

    public override void OnCreate()
    {
        PlayerTransform ??= Camera.Main?.Transform;
        _childRendererArray = SceneObject.GetComponentsInChildren<Renderer>().ToArray();
    }

    public override void OnLateFrame()
    {
        if (RenderDistance < 0f || _childRendererArray.Length == 0) return;
        if (PlayerTransform is null) return;
        var p = PlayerTransform.Position;
        float limit = RenderDistance * RenderDistance;
        foreach (var r in _childRendererArray)
        {
            if (!Exists(r) || ReferenceEquals(r.SceneObject, SceneObject)) continue;
            r.Enabled = System.Numerics.Vector3.DistanceSquared(r.Transform.Position, p) <= limit;
        }
    }
}
