using Engine;
using Game.App;
using static Game.App.GameOptionController;

namespace Game.UI;

/// <summary>
/// One row of a settings page: the option it edits, its title and the one input element its
/// <see cref="inputType"/> names (the other three stay unused). The page binds the element to the option when the
/// popup object is built (<see cref="UIPopupSetting.BasePage.Initialize"/>). Main thread only.
/// </summary>
public sealed partial class UISettingCell : Component
{
    /// <summary>The kinds of input element a cell can carry.</summary>
    public enum InputType
    {
        OnOffToggle = 0,
        SliderValue = 1,
        SelectionItem = 2,
        DropdownSelection = 3,
        Max = 4,
    }

    public OptionType optionType { get; set; }

    public Label? title { get; set; }

    public InputType inputType { get; set; } = InputType.Max;

    public OnOffToggle? onOffToggle { get; set; }

    public SliderValue? sliderValue { get; set; }

    public SelectionItem? selectionItem { get; set; }

    public DropdownSelection? dropdownSelection { get; set; }

    public UIPopupSetting? popup { get; private set; }

    public UIPopupSetting.BasePage? parent { get; private set; }

    public OptionType OptionType => optionType;

    public InputType OptionInputType => inputType;

    public SettingPageType PageType => parent?.PageType ?? SettingPageType.Max;

    public void Initialize(UIPopupSetting? owner, UIPopupSetting.BasePage? page)
    {
        popup = owner;
        parent = page;
    }

    /// <summary>The element that <see cref="inputType"/> names; none for <see cref="InputType.Max"/>.</summary>
    public BaseOptionElement? GetCellInputObject() => inputType switch
    {
        InputType.OnOffToggle => onOffToggle,
        InputType.SliderValue => sliderValue,
        InputType.SelectionItem => selectionItem,
        InputType.DropdownSelection => dropdownSelection,
        _ => null,
    };

    public void SetTitleLoaclizeText(string key) => SetTitleText(Localization.Text(key));

    public void SetTitleText(string text)
    {
        if (title is not null) title.Text = text ?? string.Empty;
    }

    /// <summary>The base of the four input elements: its kind and a set-up hook.</summary>
    public abstract class BaseOptionElement
    {
        public virtual InputType InputType => InputType.Max;

        public virtual void Initialize() { }
    }
}
