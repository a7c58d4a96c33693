using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The login scene's start menu until the login flow exists: "Test race" (T or 1) runs a race on the generated track
/// offline; "Online race" (O or 2) logs in to the servers and races in their scripted room. Drawn with the overlay text.
/// </summary>
public sealed class StartMenu : Component
{
    public const string TestRaceText = "Test race";
    public const string OnlineRaceText = "Online race";

    private string _notice = string.Empty;

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.T) || Input.GetKeyDown(Key.Digit1)) TestRaceScene.Start();
        else if ((Input.GetKeyDown(Key.O) || Input.GetKeyDown(Key.Digit2)) && SceneObject.Find(nameof(OnlineRaceRoad)) is null)
        {
            OnlineRaceRoad.Start(Program.OnlineServers);
            _notice = "Connecting...";
        }
    }

    public override void OnLateFrame()
    {
        Overlay.FillRect(new Vector2(440, 230), new Vector2(400, 200), new Color(0f, 0f, 0f, 0.6f));
        Overlay.Text("Valtorine", new Vector2(460, 245), 32f, Color.White);
        Overlay.Text($"[T] {TestRaceText}", new Vector2(470, 300), 24f, Color.White);
        Overlay.Text($"[O] {OnlineRaceText}", new Vector2(470, 335), 24f, Color.White);
        if (_notice.Length > 0) Overlay.Text(_notice, new Vector2(450, 395), 14f, new Color(1f, 0.8f, 0.4f));
    }

    /// <summary>The login scene with its menu, by code.</summary>
    public static void Build()
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.1f, 0.12f, 0.16f);
        new SceneObject("Login").AddComponent<StartMenu>();
    }
}
