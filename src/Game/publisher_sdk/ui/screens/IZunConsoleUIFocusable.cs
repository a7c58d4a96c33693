namespace Game.PublisherSdk.UI.Screens;

/// <summary>One entry of a console screen's focus list; an entry overrides only the handlers it needs.</summary>
public interface IZunConsoleUIFocusable
{
    void OnFocus() { }

    void OnDefocus() { }

    void OnAPressed() { }

    void OnXPressed() { }

    void OnYPressed() { }

    void OnBPressed() { }
}
