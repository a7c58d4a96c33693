using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Before its first frame, in a right-to-left session language, right-aligns its text and sets its line spacing.
/// <see cref="modifiedLineSpacing"/> is an offset in hundredths of the font size; the engine's text spaces lines by a
/// factor of the font size, whose lines are never taller than the size, so the factor never goes below 1 (no overlap).
/// </summary>
public sealed class RtlLangChecker : Component
{
    /// <summary>The line spacing offset of right-to-left texts (hundredths of the font size).</summary>
    public const float RtlLineSpacing = -70f;

    public float modifiedLineSpacing = RtlLineSpacing;

    public override void OnStart()
    {
        if (!ZunSDK.IsInitialized || !ZunUtil.IsRtlLang() || SceneObject.GetComponent<Label>() is not { } label) return;
        label.Alignment = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter => TextAnchor.UpperRight,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter => TextAnchor.LowerRight,
            _ => TextAnchor.MiddleRight,
        };
        label.LineSpacing = LineSpacingFactor(modifiedLineSpacing);
    }

    /// <summary>The engine's line spacing factor for a spacing offset in hundredths of the font size (never below 1).</summary>
    public static float LineSpacingFactor(float offset) => MathF.Max(1f, 1f + offset / 100f);
}
