using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>A line of help text and the car's position over the picture, plus the world axes at the origin.</summary>
public sealed class DemoHud : Component
{
    public Transform? Player { get; set; }

    public override void OnFrame()
    {
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(3, 0.05f, 0), Color.Red);
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(0, 3.05f, 0), Color.Green);
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 3), Color.Blue);
        Overlay.FillRect(new Vector2(12, 12), new Vector2(420, 62), new Color(0f, 0f, 0f, 0.35f));
        Overlay.Text("Arrow keys: drive", new Vector2(22, 18), 22f, Color.White);
        if (Player is not null)
        {
            var p = Player.Position;
            Overlay.Text($"x {p.X,7:0.0}   z {p.Z,7:0.0}   {1f / MathF.Max(Time.UnscaledDeltaTime, 1e-4f),5:0} fps", new Vector2(22, 46), 18f, new Color(0.9f, 0.9f, 0.9f));
        }
    }
}
