namespace Game.UI;

/// <summary>Opens the settings popup on a given page.</summary>
public sealed class UIPopupSettingParam : UIPopupParameterBase
{
    public SettingPageType OpenPageType { get; set; }
}
