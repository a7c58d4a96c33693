using Engine;
using Game.Race.Presentation;

namespace Game.Race.Cameras;

/// <summary>
/// The per-frame components of one podium clone (a car body or a directing driver) that are switched off while the
/// clone waits under the manager, far below the track, and on again while a slot borrows it: the effect points'
/// visibility followers, the rear-wheel levellers and the driver's procedural pose. Parked, they would work every
/// frame of the race for a copy nobody sees (a 32-racer race runs about 300 of them a frame).
/// <para>None of them does anything on being switched off or on. The followers and levellers work out their frame
/// from what they read then; the parked driver's pose follows its own animator, which is switched off with its
/// parameters at rest, so its pose stays at rest whether it runs or not. A component is parked only once it has
/// started (the pose finds its bones at its start, while they still hang under it), and only when it runs (switched on,
/// on an active object; one on an object switched off, such as the player's own head lights, runs no hook anyway): on
/// resuming, just the ones parked here are switched back on.</para>
/// </summary>
public sealed class ParkedCloneHooks
{
    private readonly List<Component> _found = [];
    private readonly List<Component> _waiting = [];
    private readonly List<Component> _parked = [];

    /// <summary>Finds the parkable components under <paramref name="root"/> (inactive ones included); parks nothing yet.</summary>
    public ParkedCloneHooks(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true))
            if (c is TransformContainer.FXVisibleContrller or TransformContainer.HorizontalController or DriverProceduralPose) _found.Add(c);
    }

    /// <summary>The components found when the clone was made.</summary>
    public IReadOnlyList<Component> Components => _found;

    /// <summary>Components switched off here and not yet back on.</summary>
    public int ParkedCount => _parked.Count;

    /// <summary>True while some component waits for its start before it can be parked.</summary>
    public bool IsWaiting => _waiting.Count > 0;

    /// <summary>Parks every component that has started and waits for the others (see <see cref="ParkStarted"/>).</summary>
    public void Park()
    {
        _waiting.Clear();
        foreach (var c in _found)
            if (EngineObject.Exists(c) && c.IsActiveAndEnabled && !_parked.Contains(c)) _waiting.Add(c);
        ParkStarted();
    }

    /// <summary>Switches off the waiting components that have started by now; false while some still wait.</summary>
    public bool ParkStarted()
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var c = _waiting[i];
            if (!EngineObject.Exists(c) || !c.IsActiveAndEnabled)
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (!c.HasStarted) continue;
            c.Enabled = false;
            _parked.Add(c);
            _waiting.RemoveAt(i);
        }
        return _waiting.Count == 0;
    }

    /// <summary>Switches the parked components back on (a slot borrows the clone) and forgets the waiting ones.</summary>
    public void Resume()
    {
        _waiting.Clear();
        foreach (var c in _parked)
            if (EngineObject.Exists(c)) c.Enabled = true;
        _parked.Clear();
    }
}
