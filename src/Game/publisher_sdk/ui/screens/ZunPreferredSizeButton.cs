using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Sizes a button to its caption once, before its first frame: the first text below it at its preferred size plus
/// the padding, each side raised to its minimum and then lowered to its maximum (a bound of 0 is none). Without a text
/// or a button it says so in the debug log and leaves the size alone.
/// </summary>
public sealed class ZunPreferredSizeButton : Component
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;
    public float MinWidth;
    public float MinHeight;
    public float MaxWidth;
    public float MaxHeight;

    public override void OnStart()
    {
        var text = SceneObject.GetComponentInChildren<Label>(true);
        if (text is null)
        {
            ZunLog.Log("buttonText is null");
            return;
        }
        if (SceneObject.GetComponent<Button>() is null)
        {
            ZunLog.Log("button is null");
            return;
        }
        var rect = RectTransform.Of(SceneObject);
        rect.SetSizeWithCurrentAnchors(0, Bound(text.PreferredWidth + Left + Right, MinWidth, MaxWidth));
        // The height is measured at the new width: a caption held to the largest width wraps there.
        rect.SetSizeWithCurrentAnchors(1, Bound(text.PreferredHeight + Top + Bottom, MinHeight, MaxHeight));
    }

    /// <summary><paramref name="size"/> raised to <paramref name="min"/>, then lowered to <paramref name="max"/> (0: no bound).</summary>
    public static float Bound(float size, float min, float max)
    {
        if (min != 0f && size < min) size = min;
        if (max != 0f && size > max) size = max;
        return size;
    }
}
