namespace Game.App;

/// <summary>
/// Toasts of the start-up services (the connectivity warning): a toast replaces the one on screen. The popup
/// framework installs <see cref="Sink"/>; without one a toast goes to the log. Main thread.
/// </summary>
public static class AppToasts
{
    static AppToasts() => Engine.StaticServices.Register(() => Sink = null);

    public static Action<string>? Sink { get; set; }

    public static void Show(string text)
    {
        if (Sink is { } sink) sink(text);
        else Game.Core.Debug.LogWarning("[Toast] " + text);
    }
}
