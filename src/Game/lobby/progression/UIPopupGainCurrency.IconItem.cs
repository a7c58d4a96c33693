using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupGainCurrency
{
    /// <summary>One flying icon: it springs out to its offset, waits, then flies to its target and lands.</summary>
    public sealed class IconItem
    {
        private readonly UIPopupGainCurrency _parent;
        private State _state;
        private Vector3 _originPos, _createPos, _targetPos, _currentPos;
        private MoneyType _moneyType;
        private float _elapasedTime, _waitTime;
        private Action? _endCallback;

        internal IconItem(UIPopupGainCurrency parent, SceneObject sceneObject)
        {
            _parent = parent;
            SceneObject = sceneObject;
            CachedObject = sceneObject.GetComponent<UICachedObject>();
        }

        public SceneObject SceneObject { get; }
        public UICachedObject? CachedObject { get; }
        public State State => _state;
        public MoneyType MoneyType => _moneyType;

        public void Initialize(MoneyType moneyType, Vector3 origin, Vector3 offset, Vector3 target, float waitTime, Action endCallback)
        {
            _moneyType = moneyType;
            _originPos = origin;
            _createPos = origin + offset;
            _targetPos = target;
            _waitTime = waitTime;
            _endCallback = endCallback;
            _state = State.MoveCreatePos;
            _elapasedTime = 0f;
            _currentPos = origin;
            SceneObject.Transform.Position = origin;
            ShowGroup(moneyType.ToString());
        }

        /// <summary>Hides the "ICON" group and shows the money type's: the icon's children named so (a copy's own children).</summary>
        private void ShowGroup(string name)
        {
            var transform = SceneObject.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i).SceneObject;
                if (child.Name == IconGroup) child.SetActive(false);
                else if (Enum.TryParse<MoneyType>(child.Name, out _)) child.SetActive(child.Name == name);
            }
        }

        internal void Update(float dt)
        {
            switch (_state)
            {
                case State.MoveCreatePos:
                    _elapasedTime += dt;
                    _currentPos = _elapasedTime < _parent.CreateTime
                        ? Vector3.Lerp(_originPos, _createPos, Curve(_elapasedTime / _parent.CreateTime))
                        : _createPos;
                    SceneObject.Transform.Position = _currentPos;
                    if (_elapasedTime >= _waitTime)
                    {
                        _state = State.MoveTargetPos;
                        _elapasedTime = 0f;
                    }
                    break;
                case State.MoveTargetPos:
                    _elapasedTime += dt;
                    if (_elapasedTime < _parent.MoveTime)
                    {
                        SceneObject.Transform.Position = Vector3.Lerp(_currentPos, _targetPos, Curve(_elapasedTime / _parent.MoveTime));
                        break;
                    }
                    SceneObject.Transform.Position = _targetPos;
                    _state = State.None;
                    _parent.ReturnIcon(this);
                    var landed = _endCallback;
                    _endCallback = null;
                    landed?.Invoke();
                    break;
            }
        }

        private float Curve(float t) => Math.Clamp(_parent.MoveCurve(Math.Clamp(t, 0f, 1f)), 0f, 1f);
    }
}
