using Engine;

namespace Game.Tests.Lobby;

/// <summary>
/// A lobby HUD test driven by keys: a scripted keyboard is the input, a tap presses a key for a frame and lets it go
/// for a frame, and <see cref="FocusedName"/> names the control that holds the focus.
/// </summary>
public abstract class LobbyKeysTest : LobbyHudTest
{
    protected LobbyKeysTest() => Input.Source = Keys;

    protected ScriptedInput Keys { get; } = new();

    protected void Tap(Key key)
    {
        Keys.Press(key);
        Frames(1);
        Keys.Release(key);
        Frames(1);
    }

    protected static string? FocusedName => UiSystem.Current.Events.Navigator.Focused?.SceneObject.Name;
}
