using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with a 1280×720 screen, fixed font metrics and touch helpers in canvas pixels (y up).</summary>
public abstract class UiTest : EngineTest
{
    private readonly Vector2 _screenBefore = Camera.ScreenSize;

    protected UiTest(float width = 1280f, float height = 720f)
    {
        Camera.ScreenSize = new Vector2(width, height);
    }

    protected ScriptedInput Scripted => Runtime.ScriptedInput!;

    protected UiSystem Ui => Runtime.Ui;

    protected void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Dt);
    }

    /// <summary>Puts finger <paramref name="id"/> down (or moves it) at a screen point from the bottom left, then runs a frame.</summary>
    protected void Touch(int id, Vector2 screen)
    {
        Scripted.TouchAt(id, new Vector2(screen.X, Camera.ScreenSize.Y - screen.Y));
        Frame();
    }

    protected void Lift(int id)
    {
        Scripted.EndTouch(id);
        Frame();
    }

    protected void Tap(Vector2 screen, int id = 1)
    {
        Touch(id, screen);
        Lift(id);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> steps to <paramref name="to"/>, lifts.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 4, int id = 1)
    {
        Touch(id, from);
        for (int i = 1; i <= steps; i++) Touch(id, Vector2.Lerp(from, to, i / (float)steps));
        Lift(id);
    }

    public override void Dispose()
    {
        Camera.ScreenSize = _screenBefore;
        base.Dispose();
    }
}
