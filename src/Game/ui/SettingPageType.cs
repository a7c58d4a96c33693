namespace Game.UI;

/// <summary>The pages of the settings popup, in tab order; <see cref="Max"/> is no page.</summary>
public enum SettingPageType
{
    General = 0,
    Graphic = 1,
    Control = 2,
    Sound = 3,
    Support = 4,
    Max = 5,
}
