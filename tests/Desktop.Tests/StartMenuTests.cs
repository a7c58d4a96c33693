/*
 * Runs the whole game headless up to the start menu and clicks at fixed screen positions through
 * the simulated input. Which flow started is read from the scene: each flow is looked for as an
 * object named after its class. The positions depend on the menu's layout, so moving its lines
 * means changing them here.
 */
using System.Numerics;
using Desktop.Tests.Journeys;
using Engine;

namespace Desktop.Tests;

/// <summary>The start menu by mouse: a click on an entry's line starts what its key starts, and only that.</summary>
[Collection(nameof(TrackViewTests))]
public class StartMenuTests
{
    [Theory]
    [InlineData(480f, 312f, true)]   // on "[1] Tutorial race"
    [InlineData(700f, 312f, true)]   // on the same line, to its right
    [InlineData(640f, 600f, false)]  // below the box
    public void A_click_on_the_tutorial_line_starts_the_tutorial(float x, float y, bool starts)
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);

        game.Input.PointerPosition = new Vector2(x, y);
        // Move, press and release each get a frame of their own, so the menu sees them as separate
        // events in that order.
        game.Step();
        game.Input.SetMouseButton(MouseButton.Left, true);
        game.Step();
        game.Input.SetMouseButton(MouseButton.Left, false);
        game.Step();

        Assert.Equal(starts, SceneObject.Find(nameof(TutorialFlow)) is not null);
        Assert.Null(SceneObject.Find(nameof(OnlineRaceFlow)));
    }

    [Fact]
    public void A_press_on_one_line_released_on_another_starts_nothing()
    {
        using var game = new HeadlessGame();
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), game.LogText);

        game.Input.PointerPosition = new Vector2(480f, 312f);
        game.Step();
        game.Input.SetMouseButton(MouseButton.Left, true);
        game.Step();
        // The pointer moves from y 312 to 428 while the button is still down, so press and release
        // fall on different lines.
        game.Input.PointerPosition = new Vector2(480f, 428f);
        game.Step();
        game.Input.SetMouseButton(MouseButton.Left, false);
        game.Step();

        Assert.Null(SceneObject.Find(nameof(TutorialFlow)));
        Assert.Null(SceneObject.Find(nameof(OnlineRaceFlow)));
    }
}
