using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

public sealed partial class HUDRaceConcentrationLine
{
    /// <summary>
    /// The four line types with their effect objects, the speed band and the reason-to-type mapping; counts the open
    /// requests per type and puts the strongest requested type on screen.
    /// </summary>
    public sealed class ConcentrationLine
    {
        /// <summary>Line looks; a higher type is stronger and wins.</summary>
        public enum LineType { Type_0 = 0, Type_1 = 1, Type_2 = 2, Type_3 = 3, Max = 4 }

        /// <summary>Reasons to show lines.</summary>
        public enum LineState { None = 0, Booster_1 = 1, Booster_2 = 2, Booster_3 = 3, LowSpeed = 4, HighSpeed = 5 }

        public sealed record LineObjectData(LineType LineType, SceneObject? FX);

        public sealed record LineMapping(LineState LineState, LineType LineType);

        private readonly LineBase?[] _lineData = new LineBase?[(int)LineType.Max];
        private readonly Dictionary<LineState, LineType> _mappingDic = [];
        private bool _isInitialized;
        private int _activeTypeBit;
        private byte _activeSpeedLevel;
        private HUDRaceConcentrationLine? _parent;

        /// <summary>Speed band of the low-speed lines in km/h; from its top on the high-speed lines.</summary>
        public float LowSpeedRangeMin { get; set; } = 60f;
        public float LowSpeedRangeMax { get; set; } = 140f;

        /// <summary>The effect object of each type (every type needs an entry; the first of a type counts).</summary>
        public List<LineObjectData> LineTypeData { get; } = [];

        /// <summary>Which type each reason shows (each reason at most once).</summary>
        public List<LineMapping> LineMappings { get; } = [];

        public bool IsInitialized => _isInitialized;

        /// <summary>Bit 1 &lt;&lt; type of the line on screen; 0 when none.</summary>
        public int ActiveTypeBit => _activeTypeBit;

        public byte ActiveSpeedLevel => _activeSpeedLevel;

        public LineBase? this[LineType type] => (uint)type < (uint)_lineData.Length ? _lineData[(int)type] : null;

        /// <summary>Once: makes the four lines and the mapping; later calls do nothing.</summary>
        public void Initalize(HUDRaceConcentrationLine parent)
        {
            if (_isInitialized) return;
            _parent = parent;
            for (int t = 0; t < _lineData.Length; t++)
            {
                var data = LineTypeData.Find(d => (int)d.LineType == t) ?? new LineObjectData((LineType)t, null);
                _lineData[t] = t switch { 0 => new LineType0(parent, data), 1 => new LineType1(parent, data), 2 => new LineType2(parent, data), _ => new LineType3(parent, data) };
            }
            _mappingDic.Clear();
            foreach (var m in LineMappings) _mappingDic.TryAdd(m.LineState, m.LineType);
            _activeTypeBit = 0;
            _activeSpeedLevel = 0;
            _isInitialized = true;
        }

        /// <summary>One frame: everything off outside START or while the target explodes or respawns; else the speed band's request.</summary>
        public void UpdateConcentratedLine()
        {
            var target = _parent?.TargetActor;
            if (RaceManager.StateType != RaceManager.RaceState.START || target is null || !EngineObject.Exists(target)
                || target.GetActorState(ActorState.EXPLOSION) || target.GetActorState(ActorState.RESPAWN_ON))
            {
                HideAll();
                return;
            }

            float speed = target.Driving.CurSpeedKPH;
            byte level = speed < LowSpeedRangeMin ? (byte)0 : speed < LowSpeedRangeMax ? (byte)1 : (byte)2;
            if (level == _activeSpeedLevel) return;
            byte old = _activeSpeedLevel;
            _activeSpeedLevel = level;
            SetActiveState(GetLineTypeBySpeedLevel(old), false);
            SetActiveState(GetLineTypeBySpeedLevel(level), true);
        }

        /// <summary>Opens or closes a request of <paramref name="state"/>'s line type; the strongest type with a request shows.</summary>
        public void SetActiveState(LineState state, bool active)
        {
            if (!_isInitialized || !_mappingDic.TryGetValue(state, out var type) || this[type] is not { } line) return;
            if (active) line.Show();
            else line.Hide();
            _activeTypeBit = 0;
            for (int t = _lineData.Length - 1; t >= 0; t--)
            {
                var l = _lineData[t]!;
                bool on = _activeTypeBit == 0 && l.IsPossible;
                l.SetActive(on);
                if (on) _activeTypeBit = 1 << t;
            }
        }

        /// <summary>Clears every request and line, and the speed level, when a line is on screen.</summary>
        public void HideAll()
        {
            if (_activeTypeBit == 0) return;
            _activeTypeBit = 0;
            _activeSpeedLevel = 0;
            foreach (var line in _lineData) line?.Clear();
        }

        public static LineState GetLineTypeBySpeedLevel(byte level) => level switch { 1 => LineState.LowSpeed, 2 => LineState.HighSpeed, _ => LineState.None };

        /// <summary>Sets (<paramref name="value"/>) or clears bit 1 &lt;&lt; <paramref name="bit"/> of the on-screen mask.</summary>
        public void SetActiveTypeBit(int bit, bool value)
        {
            if ((uint)bit >= 32) return;
            if (value) _activeTypeBit |= 1 << bit;
            else _activeTypeBit &= ~(1 << bit);
        }

        /// <summary>One line type: its open requests and whether it is on screen.</summary>
        public class LineBase(HUDRaceConcentrationLine parent, LineObjectData data)
        {
            private bool _isActive;
            private int _activeCount;
            private readonly SceneObject? _fx = InitialOff(data.FX);

            public HUDRaceConcentrationLine Parent { get; } = parent;
            public LineType LineType { get; } = data.LineType;
            public bool IsActive => _isActive;
            public int ActiveCount => _activeCount;
            public bool IsPossible => _activeCount > 0;

            public virtual void Show() => _activeCount++;
            public virtual void Hide() => _activeCount = Math.Max(0, _activeCount - 1);

            public virtual void Clear()
            {
                _activeCount = 0;
                SetActive(false);
            }

            public virtual void UpdateActive() => SetActive(_activeCount > 0);

            public virtual void SetActive(bool value)
            {
                _isActive = value;
                if (_fx is not null && EngineObject.Exists(_fx) && _fx.ActiveSelf != value) _fx.SetActive(value);
            }

            private static SceneObject? InitialOff(SceneObject? fx)
            {
                fx?.SetActive(false);
                return fx;
            }
        }

        public sealed class LineType0(HUDRaceConcentrationLine parent, LineObjectData data) : LineBase(parent, data);
        public sealed class LineType1(HUDRaceConcentrationLine parent, LineObjectData data) : LineBase(parent, data);
        public sealed class LineType2(HUDRaceConcentrationLine parent, LineObjectData data) : LineBase(parent, data);
        public sealed class LineType3(HUDRaceConcentrationLine parent, LineObjectData data) : LineBase(parent, data);
    }
}
