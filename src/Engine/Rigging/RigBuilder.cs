namespace Engine;

/// <summary>
/// Evaluates an ordered list of weighted <see cref="RigLayer"/>s on a figure once per frame, in the late-frame slot
/// (after clip players and animators have written the frame's pose), first layer first. <see cref="Build"/> freezes
/// the layer order into the evaluation list; layers added later take part after the next build. Main thread.
/// </summary>
/// <remarks>
/// Constraints start from the pose the bones have when the rig runs. Bones that nothing animates keep the rig's
/// result of the previous frame, so a weight below 1 on such bones converges towards the goal over frames.
/// </remarks>
public sealed class RigBuilder : Component
{
    private readonly List<RigLayer> _layers = [];
    private RigLayer[] _graph = [];

    public IReadOnlyList<RigLayer> Layers => _layers;

    /// <summary>Number of builds so far.</summary>
    public int BuildCount { get; private set; }

    public RigLayer AddLayer(string name)
    {
        var layer = new RigLayer(name);
        _layers.Add(layer);
        return layer;
    }

    public void ClearLayers()
    {
        _layers.Clear();
        _graph = [];
    }

    /// <summary>Rebuilds the evaluation list from the layers.</summary>
    public bool Build()
    {
        // A build with the same layers (a figure's pose changing its targets mid-race) refills the list it has.
        if (_graph.Length == _layers.Count) _layers.CopyTo(_graph);
        else _graph = [.. _layers];
        BuildCount++;
        return true;
    }

    /// <summary>Runs every layer once now.</summary>
    public void Evaluate()
    {
        var graph = _graph;
        for (int i = 0; i < graph.Length; i++) graph[i].Evaluate();
    }

    public override void OnLateFrame() => Evaluate();
}
