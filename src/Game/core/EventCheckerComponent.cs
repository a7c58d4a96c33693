/*
 * Each frame OnFrame hands the scaled frame time to Pass, which walks the checks that AddEvent
 * appended. A check with a positive interval must first gather that much time; then its condition
 * decides whether the action runs. Nothing runs and no time gathers until Initialized has been
 * called.
 */
using Engine;

namespace Game.Core;

/// <summary>Polls a list of checks every frame and runs each check's action when its interval has passed and its condition holds.</summary>
public sealed class EventCheckerComponent : Component
{
    public sealed class EventChecker
    {
        public int index;
        public Action<object?[]>? action;
        public object?[] actionParam = [];
        public Func<bool>? condition;
        public float intervalTime;
        /// <summary>
        /// Time gathered since the interval last ran out; it stays untouched when intervalTime is
        /// zero or less.
        /// </summary>
        public float elapasedTime;
        /// <summary>
        /// False makes the check one-shot: it leaves the list after the pass in which its action
        /// ran.
        /// </summary>
        public bool reuserdEvent;

        public void AddParam(object?[]? param) => actionParam = param ?? [];
    }

    private readonly List<EventChecker> _eventCheckers = new();
    private bool _initialized;
    private readonly List<int> _removeEventIndexList = new();

    public int Count => _eventCheckers.Count;

    public void Initialized() => _initialized = true;

    public EventChecker? AddEvent(Action<object?[]>? action, Func<bool>? condition, bool reusedEvent, float intervalTime)
    {
        if (action == null) return null;
        var checker = new EventChecker { action = action, condition = condition, reuserdEvent = reusedEvent, intervalTime = intervalTime };
        _eventCheckers.Add(checker);
        return checker;
    }

    public void RemoveEvent(int index) => _eventCheckers.RemoveAt(index);

    public void ClearEvent() => _eventCheckers.Clear();

    public override void OnFrame() => Pass(Time.DeltaTime);

    /// <summary>One pass over the checks with the frame's scaled time.</summary>
    internal void Pass(float deltaTime)
    {
        if (!_initialized) return;
        for (int i = 0; i < _eventCheckers.Count; i++)
        {
            var checker = _eventCheckers[i];
            if (checker.intervalTime > 0f)
            {
                checker.elapasedTime += deltaTime;
                if (checker.elapasedTime < checker.intervalTime) continue;
                // Reset before the condition is tested, so a failed condition waits a whole new
                // interval. With interval 0.5 and frames of 0.2, the test comes on the third frame
                // (0.6) and the extra 0.1 is dropped.
                checker.elapasedTime = 0f;
            }
            if (checker.condition != null && !checker.condition()) continue;
            checker.action?.Invoke(checker.actionParam);
            // Removal waits until the loop ends, because removing here would shift the next check
            // into position i and skip it.
            if (!checker.reuserdEvent) _removeEventIndexList.Add(i);
        }
        if (_removeEventIndexList.Count == 0) return;
        // Highest position first, so earlier removals do not shift the later ones.
        for (int k = _removeEventIndexList.Count - 1; k >= 0; k--) _eventCheckers.RemoveAt(_removeEventIndexList[k]);
        _removeEventIndexList.Clear();
    }
}
