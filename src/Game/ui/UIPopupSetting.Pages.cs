using Engine;
using Game.App;
using static Game.App.GameOptionController;

namespace Game.UI;

public sealed partial class UIPopupSetting
{
    /// <summary>
    /// One page of the popup: its panel, the panel's group opacity and appear animation, its scroll view and its
    /// cells top to bottom. <see cref="Initialize"/> binds every cell's element to its option once; <see cref="Enter"/>
    /// re-reads the options, scrolls to the top and plays the panel's animation.
    /// </summary>
    public class BasePage
    {
        public RectTransform? root { get; set; }

        public CanvasGroup? canvasGroup { get; private set; }

        public ClipAnimation? rootAnim { get; private set; }

        public ScrollRect? scroll { get; set; }

        public List<UISettingCell> list { get; } = [];

        public UIPopupSetting? parent { get; private set; }

        public virtual SettingPageType PageType => SettingPageType.Max;

        public virtual void Initialize(UIPopupSetting owner)
        {
            parent = owner;
            if (root is not null)
            {
                rootAnim = root.SceneObject.GetComponent<ClipAnimation>();
                canvasGroup = root.SceneObject.GetComponent<CanvasGroup>();
                if (canvasGroup is not null) canvasGroup.Alpha = 0f;
            }
            foreach (var cell in list)
            {
                cell.Initialize(owner, this);
                Bind(cell);
            }
        }

        private void Bind(UISettingCell cell)
        {
            var option = cell.optionType;
            switch (cell.inputType)
            {
                case UISettingCell.InputType.OnOffToggle when cell.onOffToggle is { } toggle:
                    toggle.Initialize(GetIntValue(option) != 0, isOn =>
                    {
                        if (option is OptionType.PushNotifications or OptionType.NightPushNotifications)
                            TrySetOptionData(option, isOn ? 1 : 0, result => toggle.SetToggle(result == 1, false));
                        else SetOptionData(option, isOn ? 1 : 0);
                    });
                    break;
                case UISettingCell.InputType.SliderValue when cell.sliderValue is { } slider:
                    slider.Initialize(GetFloatValue(option), v => SetOptionData(option, v));
                    break;
                case UISettingCell.InputType.SelectionItem when cell.selectionItem is { } selection:
                    selection.Initialize(ReadChoice(option, selection.Count), i => SetOptionData(option, i));
                    break;
                case UISettingCell.InputType.DropdownSelection when cell.dropdownSelection is { } dropdown:
                    dropdown.Initialize(ReadChoice(option, dropdown.Count), i => SetOptionData(option, i));
                    break;
            }
        }

        /// <summary>
        /// The option as an index among <paramref name="count"/> choices. A stored value that is none of them (a file
        /// edited by hand, a value from another build) is logged and the option's default is shown instead; the
        /// store keeps the value until the player picks another.
        /// </summary>
        public static int ReadChoice(OptionType option, int count)
        {
            int value = GetIntValue(option);
            if (count <= 0 || (uint)value < (uint)count) return value;
            int fallback = new DefaultOptionValues().GetDefaultIntValue(option);
            if ((uint)fallback >= (uint)count) fallback = 0;
            Log.Warning($"[Settings] The stored {option} value {value} is not one of its {count} choices; the default {fallback} is shown.");
            return fallback;
        }

        public virtual void Enter()
        {
            UpdateView();
            GotoTopScroll();
            if (rootAnim is not null && rootAnim.Clip is not null) rootAnim.Play();
        }

        /// <summary>Reads every cell's option again and shows it without calling the cells back.</summary>
        public virtual void UpdateView()
        {
            foreach (var cell in list)
            {
                var option = cell.optionType;
                switch (cell.GetCellInputObject())
                {
                    case UISettingCell.OnOffToggle toggle when cell.inputType == UISettingCell.InputType.OnOffToggle:
                        toggle.SetToggle(GetIntValue(option) != 0, false);
                        break;
                    case UISettingCell.SliderValue slider:
                        slider.SetValue(GetFloatValue(option), false);
                        break;
                    case UISettingCell.SelectionItem selection:
                        selection.SetItem(ReadChoice(option, selection.Count), false);
                        break;
                    case UISettingCell.DropdownSelection dropdown:
                        dropdown.SetItem(ReadChoice(option, dropdown.Count), false);
                        break;
                }
            }
        }

        public virtual void Exit() { }

        /// <summary>Scrolls the page's content back to the top.</summary>
        public virtual void GotoTopScroll()
        {
            // The engine's vertical position runs from 0 at the bottom to 1 at the top of the content.
            if (scroll is not null) scroll.VerticalNormalizedPosition = 1f;
        }

        public void SetOptionData(OptionType type, int value) => SetIntValue(type, value, true);

        public void SetOptionData(OptionType type, float value) => SetFloatValue(type, value, true);

        public void SetOptionData(OptionType type, string value) => SetStringValue(type, value, true);

        public void TrySetOptionData(OptionType type, int value, Action<int>? callback) => TrySetIntValue(type, value, callback);
    }

    public sealed class GeneralPage : BasePage
    {
        public override SettingPageType PageType => SettingPageType.General;
    }

    public sealed class GraphicPage : BasePage
    {
        public override SettingPageType PageType => SettingPageType.Graphic;
    }

    public sealed class SoundPage : BasePage
    {
        public override SettingPageType PageType => SettingPageType.Sound;
    }

    /// <summary>The support page: the game's version, the account rows (<see cref="SettingAccountSection"/>) and the help note.</summary>
    public sealed class SupportPage : BasePage
    {
        public override SettingPageType PageType => SettingPageType.Support;

        public SettingAccountSection? account { get; set; }

        public override void UpdateView()
        {
            base.UpdateView();
            account?.Refresh();
        }
    }

    /// <summary>
    /// The control page: its first cell is the Controller selection (tabs 0 to 2 the built-in pads, 3 to 5 the preset
    /// slots), and one panel per preset slot carries an edit button that opens the HUD layout editor on that slot.
    /// Only stored presets can be chosen; the stored ones and the next free slot are shown.
    /// </summary>
    public sealed class ControlPage : BasePage
    {
        public override SettingPageType PageType => SettingPageType.Control;

        public List<SceneObject> controlleritemRoot { get; } = [];

        public List<Button> controllerEditBtn { get; } = [];

        public List<UIObjectActivation> controllerEditBtnActivation { get; } = [];

        public override void Initialize(UIPopupSetting owner)
        {
            base.Initialize(owner);
            controllerEditBtnActivation.Clear();
            for (int i = 0; i < controllerEditBtn.Count; i++)
            {
                var button = controllerEditBtn[i];
                int slot = i;
                button.OnClick.AddListener(() => OpenEditor(slot));
                controllerEditBtnActivation.Add(button.SceneObject.GetOrAddComponent<UIObjectActivation>());
            }
        }

        private void OpenEditor(int slot) =>
            UIPopupManager.Show<UIPopupIngameHudCustomizing>(new UIPopupIngameHudCustomizingParam
            {
                PressetNo = slot,
                CloseCallback = () => parent?.ShowPage(SettingPageType.Control, true),
            });

        public override void UpdateView()
        {
            base.UpdateView();
            int n = HudCustomizingValues.Count();
            if (list.Count > 0 && list[0].GetCellInputObject() is UISettingCell.SelectionItem selection)
                for (int i = 0; i < selection.Count; i++) selection.SetTabEnabled(i, i < n + 3);
            for (int i = 0; i < controlleritemRoot.Count; i++)
            {
                bool shown = i <= n;
                controlleritemRoot[i].SetActive(shown);
                if (shown && i < controllerEditBtnActivation.Count)
                {
                    controllerEditBtn[i].Interactable = true;
                    controllerEditBtnActivation[i].OnEnabledObject(true);
                }
            }
        }
    }
}
