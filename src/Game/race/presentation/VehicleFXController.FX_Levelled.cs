using Engine;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>A handler whose effects come in levels (drift sparks, drift charge): one level shows at a time.</summary>
    public abstract class FX_Levelled(VehicleFXController parent, int idleLevel) : FX_Base(parent)
    {
        private readonly int _idleLevel = idleLevel;
        protected int _level = idleLevel;

        // One arrival callback per requested level: the usual levels' made with the handler, any other the first time it shows.
        private readonly Dictionary<int, Action<EffectBase?>> _arrivals = new(8);

        /// <summary>The levels whose arrival callbacks are made with the handler (the idle level and the levels above it).</summary>
        public const int PreparedLevels = 6;

        private bool _prepared;

        /// <summary>Makes the usual levels' arrival callbacks (each handler's constructor calls it: they are made with the race, not at a racer's first drift).</summary>
        protected void PrepareArrivals()
        {
            if (_prepared) return;
            _prepared = true;
            for (int l = 0; l < PreparedLevels; l++) _arrivals.TryAdd(l, ArrivalFor(l));
            _arrivals.TryAdd(_idleLevel, ArrivalFor(_idleLevel));
        }

        public int Level => _level;

        public override void Execute(object?[] parameters) => _level = First<int>(parameters);

        /// <summary>
        /// Replaces the held effects with the current level's (the row's name followed by the level) on every parent;
        /// an effect arriving after the level changed again is hidden at once.
        /// </summary>
        protected void ShowLevel(VehicleFXContainer.VehicleFxData row, IReadOnlyList<Transform> parents)
        {
            ClearFX();
            if (!_prepared) PrepareArrivals();
            int requested = _level;
            var name = VehicleFXContainer.LevelName(row.FXName, requested);
            if (!_arrivals.TryGetValue(requested, out var arrived)) _arrivals[requested] = arrived = ArrivalFor(requested);
            for (int i = 0; i < parents.Count; i++) Effects.Load(row.FXPath, name, parents[i], IsFocused, arrived);
        }

        private Action<EffectBase?> ArrivalFor(int requested) => e =>
        {
            if (e is null) return;
            if (_level != requested) e.Hide();
            else _fxList.Add(e);
        };

        public override void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
            _level = _idleLevel;
        }
    }
}
