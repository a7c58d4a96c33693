namespace Engine.Raylib;

public sealed partial class SceneRenderer
{
    // The fonts measure interface text from the first layout on, so they are made with the renderer (the window is
    // open by then); the canvas renderer itself waits for the first frame it draws.
    private readonly RaylibFontSet _uiFonts = UseForInterface(new RaylibFontSet());
    private UiRenderer? _ui;

    private static RaylibFontSet UseForInterface(RaylibFontSet fonts)
    {
        UiSystem.Current.FontMetrics = fonts;
        return fonts;
    }

    // The interface canvases go over the cameras' picture and the screen quads, under the overlay's debug text.
    partial void DrawUiCanvas() => (_ui ??= new UiRenderer(_textures, _uiFonts)).Draw(Camera.ScreenSize);

    partial void DisposeUi()
    {
        if (EngineRuntime.HasCurrent && ReferenceEquals(UiSystem.Current.FontMetrics, _uiFonts)) UiSystem.Current.FontMetrics = FixedFontMetrics.Default;
        _uiFonts.Dispose();
    }
}
