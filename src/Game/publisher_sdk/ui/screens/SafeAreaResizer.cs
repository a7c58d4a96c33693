using System.Numerics;
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>Fits its rectangle's anchors to the screen's safe area once, when it is made.</summary>
public sealed class SafeAreaResizer : Component
{
    public override void OnCreate()
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        var screen = Camera.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var (min, max) = Camera.SafeArea;
        rect.AnchorMin = new Vector2(min.X / screen.X, min.Y / screen.Y);
        rect.AnchorMax = new Vector2(max.X / screen.X, max.Y / screen.Y);
    }
}
