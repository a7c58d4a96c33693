using Engine;

namespace Game.UI;

public sealed partial class UISettingCell
{
    /// <summary>An on/off button whose state widget shows "selected" while on.</summary>
    public sealed class OnOffToggle : BaseOptionElement
    {
        private Action<bool>? _callback;
        private bool _bound;

        public Button? onOffBtn { get; set; }

        public UIObjectActivation? btnActivation { get; set; }

        public bool isOn { get; private set; }

        public override InputType InputType => InputType.OnOffToggle;

        /// <summary>Takes the callback and state, marks the state widget, binds the click once.</summary>
        public void Initialize(bool initial, Action<bool>? callback)
        {
            _callback = callback;
            isOn = initial;
            if (onOffBtn is not null)
            {
                btnActivation ??= onOffBtn.SceneObject.GetComponent<UIObjectActivation>();
                if (!_bound)
                {
                    onOffBtn.OnClick.AddListener(OnClickItem);
                    _bound = true;
                }
            }
            btnActivation?.OnSelectedObject(isOn);
        }

        public void OnClickItem() => SetToggle(!isOn, true);

        /// <summary>Shows <paramref name="value"/>; calls back with it only when <paramref name="action"/>.</summary>
        public void SetToggle(bool value, bool action)
        {
            isOn = value;
            btnActivation?.OnSelectedObject(value);
            if (action) _callback?.Invoke(value);
        }
    }
}
