using Game.App;

namespace Game.UI;

public sealed partial class UISettingCell
{
    /// <summary>A dropdown of captions (localisation keys when <see cref="isLocalizeText"/>); the item index is the value.</summary>
    public sealed class DropdownSelection : BaseOptionElement
    {
        private Action<int>? _callback;

        public CustomDropdown? dropDown { get; set; }

        public float dropdownVeiwPortMaxSize { get; set; }

        public List<string> itemTitleList { get; set; } = [];

        public bool isLocalizeText { get; set; }

        public int selectedIndex { get; private set; }

        public override InputType InputType => InputType.DropdownSelection;

        public int Count => itemTitleList.Count;

        public void Initialize(int initial, Action<int>? callback) => Initialize(itemTitleList, initial, callback);

        /// <summary>Shows <paramref name="itemList"/> (localised first when the captions are keys) with item <paramref name="initial"/> selected.</summary>
        public void Initialize(List<string> itemList, int initial, Action<int>? callback)
        {
            var captions = itemList;
            if (isLocalizeText && itemList.Count > 0)
            {
                captions = new List<string>(itemList.Count);
                foreach (var key in itemList) captions.Add(Localization.Text(key));
            }
            _callback = callback;
            selectedIndex = initial;
            dropDown?.Initialize(new CustomDropdown.CustomDropDownParam
            {
                DropdownVeiwPortMaxSize = dropdownVeiwPortMaxSize,
                ItemCaptionList = captions,
                OnClickAction = OnClickItem,
                InitialIndex = initial,
            });
        }

        public void OnClickItem(int index)
        {
            selectedIndex = index;
            _callback?.Invoke(index);
        }

        /// <summary>Selects item <paramref name="index"/> in the widget; its click action runs only when <paramref name="action"/>.</summary>
        public void SetItem(int index, bool action)
        {
            if (dropDown is not null) dropDown.SetSelectedItem(index, action);
            else if (action) OnClickItem(index);
            if (!action) selectedIndex = index;
        }
    }
}
