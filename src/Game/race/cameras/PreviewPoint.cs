using System.Numerics;
using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// Moves a camera target ("DummyCameraPos") along a path of node objects, one straight segment at a time, blending
/// from each node's rotation to the next. A segment takes <see cref="NodeMoveTime"/> seconds (plus a frame). Driven
/// by the scene or screen holding it; the node editing operations are authoring tools. Main thread only.
/// </summary>
public sealed class PreviewPoint : Component
{
    public const string NODE_PREFIX = "Node_";
    public const string DUMMY_CAMERA_POS = "DummyCameraPos";

    private float _nodeMoveTime = 2f;
    private float _nodeRotationSpeed = 0.5f;
    private readonly List<Transform> _previewPointNodes = [];
    private int _currentNodeIdx;
    private float _moveAccTime, _rotateAccTime;
    private float _nodeMoveSpeed = 0.5f;
    private bool _isOver = true;

    public float NodeMoveTime
    {
        get => _nodeMoveTime;
        set
        {
            _nodeMoveTime = value;
            _nodeMoveSpeed = value > 0f ? 1f / value : float.PositiveInfinity;
        }
    }

    public float NodeRotationSpeed { get => _nodeRotationSpeed; set => _nodeRotationSpeed = value; }

    /// <summary>The path, in order.</summary>
    public List<Transform> PreviewPointNodes => _previewPointNodes;

    public Transform? DummyCameraPoint { get; set; }

    public bool IsOver => _isOver;

    public int CurrentNodeIndex => _currentNodeIdx;

    public override void OnCreate()
    {
        SetDummyCameraPoint();
        NodeMoveTime = _nodeMoveTime;
    }

    /// <summary>Takes (or makes) the direct child "DummyCameraPos" as the camera point when none is set.</summary>
    public void SetDummyCameraPoint()
    {
        if (DummyCameraPoint is not null && EngineObject.Exists(DummyCameraPoint)) return;
        var t = Transform.Find(DUMMY_CAMERA_POS);
        if (t is null)
        {
            var o = new SceneObject(DUMMY_CAMERA_POS);
            o.Transform.SetParent(Transform, keepWorld: false);
            t = o.Transform;
        }
        DummyCameraPoint = t;
    }

    /// <summary>Stops travel and puts the camera point on node 0.</summary>
    public void Initalize()
    {
        _isOver = true;
        _currentNodeIdx = 0;
        _moveAccTime = _rotateAccTime = 0f;
        PlaceAtFirstNode();
    }

    /// <summary>Starts travel from node 0; none (and no change) with fewer than two nodes.</summary>
    public Transform? Play()
    {
        if (_previewPointNodes.Count < 2) return null;
        SetDummyCameraPoint();
        _currentNodeIdx = 0;
        _moveAccTime = _rotateAccTime = 0f;
        PlaceAtFirstNode();
        _isOver = false;
        return DummyCameraPoint;
    }

    public override void OnFrame()
    {
        if (DummyCameraPoint is not null && !_isOver) MoveCameraTargetTransform();
    }

    /// <summary>One frame of travel along the current segment.</summary>
    public void MoveCameraTargetTransform()
    {
        var point = DummyCameraPoint;
        if (point is null) return;
        if (_currentNodeIdx + 1 < _previewPointNodes.Count
            && Vector3.DistanceSquared(point.Position, _previewPointNodes[_currentNodeIdx + 1].Position) <= 0.01f)
        {
            _moveAccTime = _rotateAccTime = 0f;
            _currentNodeIdx++;
        }
        if (_currentNodeIdx < _previewPointNodes.Count - 1)
        {
            float dt = Time.DeltaTime;
            _moveAccTime += dt * _nodeMoveSpeed;
            _rotateAccTime += dt * _nodeRotationSpeed;
            var a = _previewPointNodes[_currentNodeIdx];
            var b = _previewPointNodes[_currentNodeIdx + 1];
            point.SetPositionAndRotation(
                Vector3.Lerp(a.Position, b.Position, Math.Clamp(_moveAccTime, 0f, 1f)),
                Quaternion.Slerp(a.Rotation, b.Rotation, Math.Clamp(_rotateAccTime, 0f, 1f)));
            return;
        }
        _isOver = true;
        _currentNodeIdx = 0;
    }

    // ---- authoring ----

    /// <summary>Appends a node "Node_{n}" at the last node (or at this object).</summary>
    public Transform CreateNode()
    {
        var o = new SceneObject(NODE_PREFIX + (_previewPointNodes.Count + 1));
        o.Transform.SetParent(Transform, keepWorld: false);
        var from = _previewPointNodes.Count > 0 ? _previewPointNodes[^1] : Transform;
        o.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        _previewPointNodes.Add(o.Transform);
        return o.Transform;
    }

    /// <summary>Rebuilds the path from the children (not the camera point), renaming each "Node_" + its child index.</summary>
    public void ResetNode() => CollectNodes(rename: true);

    /// <summary>Rebuilds the path from the children without renaming; nothing with exactly one child.</summary>
    public void FindNodes()
    {
        if (Transform.ChildCount == 1) return;
        CollectNodes(rename: false);
    }

    private void CollectNodes(bool rename)
    {
        _previewPointNodes.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.SceneObject.Name == DUMMY_CAMERA_POS) continue;
            if (rename) c.SceneObject.Name = NODE_PREFIX + i;
            _previewPointNodes.Add(c);
        }
    }

    private void PlaceAtFirstNode()
    {
        if (DummyCameraPoint is null || _previewPointNodes.Count == 0) return;
        DummyCameraPoint.SetPositionAndRotation(_previewPointNodes[0].Position, _previewPointNodes[0].Rotation);
    }
}
