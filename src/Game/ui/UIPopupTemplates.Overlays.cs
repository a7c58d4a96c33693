/*
 * Assembles the popup templates that lie over the screen without a message body: toasts, the black
 * fade, the dimming backdrop and the capture button. The builders start from Root, which gives an
 * inactive canvas with the popup component on it, then add graphics, store the parts the popup
 * works with in its properties and return the scene object. SideBySide is a small component that
 * BuildMessage attaches to its OK button.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

public static partial class UIPopupTemplates
{
    private static SceneObject BuildToast<T>(Color color) where T : UIPopupToastMessage, new()
    {
        var popup = Root<T>(out var root, UIPopupBase.EPopupFlag.IgnoreCount, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        popup.LayerType = UIPopupBase.LAYER_TYPE.Last;
        var panel = UiFactory.CreateImage("Body", root.Transform, color, new Vector2(640f, 64f));
        panel.RaycastTarget = false;
        panel.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 64f));
        // The label must be a direct child of the panel, because FitToMessage grows the label's
        // parent along with it: 56 inside 64 keeps 8 units of margin at any height.
        var text = Text("Message", panel.Transform, string.Empty, 22f, new Vector2(600f, 56f), Vector2.Zero);
        popup.MessageText = text;
        // The appear clip slides the panel down from above the screen, then holds it there long enough to read (a
        // toast without a duration of its own closes when the clip ends); it plays by itself at each activation.
        var anim = popup.SceneObject.AddComponent<ClipAnimation>();
        var appear = new AnimationClip(ToastAppearClip, ToastAppearSeconds);
        // The path must match the panel's name. The pivot is the top edge, so y goes from 40 above
        // the screen's top to 40 below it in 0.3 s, then holds until 3.5 s, leaving 3.2 s to read.
        appear.SetCurve("Body", "RectTransform.anchoredPosition.y",
            new KeyframeCurve(new Keyframe(0f, 40f), new Keyframe(ToastSlideSeconds, -40f), new Keyframe(ToastAppearSeconds, -40f)));
        anim.AddClip(appear);
        anim.Clip = appear;
        anim.PlayAutomatically = true;
        return popup.SceneObject;
    }

    private static SceneObject BuildFade()
    {
        var popup = Root<UIPopupSimpleFade>(out var root, UIPopupBase.EPopupFlag.IgnoreHideAll | UIPopupBase.EPopupFlag.IgnoreCount, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        popup.LayerType = UIPopupBase.LAYER_TYPE.Last;
        popup.OrderNo = 99;
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var dark = UiFactory.CreateImage("Dark", root.Transform, Color.Black);
        dark.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // FadeOut and FadeIn skip the fade when this is null. The group sits on the root, so its
        // alpha also governs the dark image below it.
        popup.FadeCanvasGroup = group;
        return popup.SceneObject;
    }

    private static SceneObject BuildBackdrop()
    {
        var popup = Root<UICommonBG>(out var root, UIPopupBase.EPopupFlag.IgnoreCount, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        FullScreenButton(root.Transform, BackdropColor);
        return popup.SceneObject;
    }

    private static SceneObject BuildScreenShot()
    {
        var popup = Root<UIPopupScreenShot>(out var root, UIPopupBase.EPopupFlag.IgnoreCount | UIPopupBase.EPopupFlag.EnableDeviceEscape, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        var shot = UiFactory.CreateButton("ScreenShot", root.Transform, "Capture", new Vector2(140f, 50f), new Color(0.85f, 0.85f, 0.9f));
        shot.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(140f, 50f));
        shot.SceneObject.GetComponentInChildren<Label>(true)!.Color = new Color(0.1f, 0.1f, 0.1f);
        popup.BtnScreenShot = shot;
        return popup.SceneObject;
    }

    /// <summary>Puts OK left of its partner while the partner shows, centred otherwise.</summary>
    private sealed class SideBySide : Component
    {
        public Button? Partner { get; set; }

        public override void OnLateFrame()
        {
            if (GetComponent<RectTransform>() is not { } rect || Partner is null) return;
            // With buttons 150 wide, centres at -90 and 90 leave a gap of 30 between OK and
            // Cancel.
            float x = Partner.SceneObject.ActiveSelf ? -90f : 0f;
            if (rect.AnchoredPosition.X != x) rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
    }
}
