using Engine;

namespace Game.UI;

public sealed partial class UISettingCell
{
    /// <summary>A row of tabs of which one is selected; a tab whose state widget is disabled cannot be chosen.</summary>
    public sealed class SelectionItem : BaseOptionElement
    {
        private Action<int>? _callback;
        private readonly List<bool> _bound = [];

        public List<Button> tabToggles { get; } = [];

        public List<UIObjectActivation> tabToggleActivations { get; } = [];

        public int selectedIndex { get; private set; }

        public override InputType InputType => InputType.SelectionItem;

        public int Count => tabToggles.Count;

        public void Initialize(int initial, Action<int>? callback)
        {
            _callback = callback;
            selectedIndex = initial;
            for (int i = 0; i < tabToggles.Count; i++)
            {
                var tab = tabToggles[i];
                int index = i;
                if (_bound.Count <= i) _bound.Add(false);
                if (!_bound[i])
                {
                    tab.OnClick.AddListener(() => SetItem(index, true));
                    _bound[i] = true;
                }
                var activation = tab.SceneObject.GetOrAddComponent<UIObjectActivation>();
                activation.OnEnabledObject(tab.Interactable);
                if (tabToggleActivations.Count <= i) tabToggleActivations.Add(activation);
            }
            SetItem(selectedIndex, false);
        }

        /// <summary>True when tab <paramref name="index"/> exists and its state widget is enabled.</summary>
        public bool IsTabEnabled(int index) => (uint)index < (uint)tabToggleActivations.Count && tabToggleActivations[index].IsEnabled;

        /// <summary>Enables or disables tab <paramref name="index"/> (its button and its state widget).</summary>
        public void SetTabEnabled(int index, bool enabled)
        {
            if ((uint)index >= (uint)tabToggleActivations.Count) return;
            tabToggles[index].Interactable = enabled;
            tabToggleActivations[index].OnEnabledObject(enabled);
        }

        /// <summary>Selects tab <paramref name="index"/> only; a disabled or missing tab changes nothing.</summary>
        public void SetItem(int index, bool action)
        {
            if (!IsTabEnabled(index)) return;
            for (int i = 0; i < tabToggleActivations.Count; i++) tabToggleActivations[i].OnSelectedObject(i == index);
            selectedIndex = index;
            if (action) _callback?.Invoke(index);
        }

        public void OnClickItem(int index) => SetItem(index, true);
    }
}
