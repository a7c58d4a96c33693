/*
 * Registers a builder for one popup's template; the builder creates the popup's whole object tree
 * in code and hands each piece to the popup component through its properties. RegisterTemplates
 * stores Build under the popup's name. Build makes the background, HUD copy, frames and exit
 * button, then passes the popup to BuildSidePanel for the rest. The column helpers there share a
 * running y offset passed by reference, so the order of their calls is the order of the rows from
 * top to bottom. Creation order also decides what is drawn on top.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Race.Hud;

namespace Game.UI;

/// <summary>
/// The HUD layout editor's asset built by code ("UI_Popup/UIPopupIngameHudCustomizing"): a full-screen HUD area
/// holding a copy of the race HUD, a parking root for unused pads, the selection frame (a short pop) and the
/// deselection frame (a shrink), an exit button, and a side panel at the right edge that slides in and out with an
/// appear and a disappear clip, holding the race-mode and control-pad dropdowns, the size and opacity sliders, the
/// four move buttons and the reset and save buttons.
/// </summary>
public static class UIHudCustomizingTemplates
{
    public const string AppearClip = "SidePanel_Appear", DisappearClip = "SidePanel_DisAppear";
    /// <summary>
    /// These are localization keys, not display text. They are looked up while Build runs and the
    /// result is stored as plain text in each label.
    /// </summary>
    public const string TitleKey = "Customizing_Title", ModeKey = "Customizing_Mode", ControlKey = "Customizing_Control";
    public const string SizeKey = "Customizing_Size", OpacityKey = "Customizing_Opacity";
    public const string ResetKey = "Customizing_Reset", SaveKey = "Customizing_Save", ExitKey = "Customizing_Exit";
    /// <summary>
    /// The width is also the distance the panel slides, so the two stay matched when it changes.
    /// The Reset and Save buttons use fixed offsets that need at least 274 units of width.
    /// </summary>
    public const float PanelWidth = 320f, SlideSeconds = 0.25f;

    public static readonly Color AreaColor = new(0.18f, 0.22f, 0.2f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.92f);
    public static readonly Color SelectColor = new(1f, 0.82f, 0.2f);
    public static readonly Color DeselectColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>
    /// Calling this again does nothing, and a template already registered under the same name is
    /// kept, because the name is checked first.
    /// </summary>
    public static void RegisterTemplates()
    {
        var name = UIPopupTemplates.Folder + nameof(UIPopupIngameHudCustomizing);
        if (!Assets.HasTemplate(name)) Assets.RegisterTemplate(name, Build);
    }

    public static SceneObject Build()
    {
        var canvas = UiFactory.CreateCanvas(nameof(UIPopupIngameHudCustomizing), 0);
        // Switched off before the popup component is added and returned that way, so activating
        // the popup is left to the code that uses the template.
        canvas.SceneObject.SetActive(false);
        var popup = canvas.SceneObject.AddComponent<UIPopupIngameHudCustomizing>();
        popup.PopupFlag = UIPopupBase.EPopupFlag.EnableDeviceEscape;
        var ground = UiFactory.CreateImage("Ground", canvas.Transform, AreaColor);
        // Set takes minimum anchor, maximum anchor, pivot, position and size. With anchors on
        // opposite corners the size is added to the parent's, so zero makes the image fill the
        // canvas.
        ground.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var area = UiFactory.CreateStretched("HudArea", canvas.Transform);
        popup.HudArea = area;
        var hud = HudRaceTemplate.Build();
        hud.Transform.SetParent(area.Transform, false);
        popup.HudCopy = hud;
        // The editor arranges the player's own HUD: the spectator's panels stay out of it.
        foreach (var rule in hud.SceneObject.GetComponentsInChildren<HudActivate>(includeInactive: true))
            if (rule.UserType == HudActivate.PlayUserType.Spectator) rule.ShowCustomizingPopup = false;
        var parking = UiFactory.CreateStretched("ParkedPads", canvas.Transform);
        // The root is inactive, so a pad moved under it disappears without its own active flag
        // being changed.
        parking.SceneObject.SetActive(false);
        popup.ParkingRoot = parking.Transform;

        popup.DeselectBorder.Rect = Frame("DeselectBorder", area.Transform, DeselectColor);
        // The keys run from time 0 to 1 and the duration is set apart in Length, unlike the slide
        // clips, whose keys are in seconds.
        popup.DeselectBorder.Curve = KeyframeCurve.EaseInOut(0f, 1f, 1f, 0f);
        popup.DeselectBorder.Length = 0.2f;
        popup.SelectBorder.Rect = Frame("SelectBorder", area.Transform, SelectColor);
        // Starts at 1.25, dips to 0.95 and settles at 1. The last key must stay 1 for the frame to
        // end at its true size.
        popup.SelectBorder.Curve = new KeyframeCurve(new Keyframe(0f, 1.25f, 0f, 0f, TangentMode.Linear), new Keyframe(0.6f, 0.95f, 0f, 0f, TangentMode.Linear), new Keyframe(1f, 1f, 0f, 0f, TangentMode.Linear));
        popup.SelectBorder.Length = 0.25f;

        var exit = UiFactory.CreateButton("Exit", canvas.Transform, Localization.Text(ExitKey), new Vector2(140f, 48f), new Color(0.55f, 0.15f, 0.15f));
        exit.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(140f, 48f));
        popup.ExitButton = exit;
        BuildSidePanel(popup, canvas.Transform);
        return canvas.SceneObject;
    }

    /// <summary>A frame of four bars around a rectangle, not taking touches, hidden until played.</summary>
    private static RectTransform Frame(string name, Transform parent, Color color)
    {
        var frame = UiFactory.CreateRect(name, parent, new Vector2(100f, 100f));
        const float t = 4f;
        // Each bar is anchored along one edge and has a size only across it, so the bars follow
        // whatever size the frame is given. The centred pivot puts a 4-unit bar 2 units inside the
        // edge and 2 outside.
        Bar(frame.Transform, "Top", color, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, t));
        Bar(frame.Transform, "Bottom", color, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, t));
        Bar(frame.Transform, "Left", color, Vector2.Zero, new Vector2(0f, 1f), new Vector2(t, 0f));
        Bar(frame.Transform, "Right", color, new Vector2(1f, 0f), Vector2.One, new Vector2(t, 0f));
        frame.SceneObject.SetActive(false);
        return frame;
    }

    private static void Bar(Transform parent, string name, Color color, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = UiFactory.CreateImage(name, parent, color);
        bar.RectTransform.Set(min, max, new Vector2(0.5f), Vector2.Zero, size);
        bar.RaycastTarget = false;
    }

    private static void BuildSidePanel(UIPopupIngameHudCustomizing popup, Transform parent)
    {
        // A zero-width holder on the right edge: the panel's right side sits on it at x 0 and slides out to x + width.
        var holder = UiFactory.CreateRect("SidePanelHolder", parent, new Vector2(0f, 0f));
        holder.Set(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        var panel = UiFactory.CreateImage("SidePanel", holder.Transform, PanelColor);
        var rect = panel.RectTransform;
        // The holder has no width, so its middle is the screen's right edge, and the pivot at x 1
        // makes local x 0 mean fully shown. The clips can therefore use fixed x values whatever
        // the screen width.
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, 0f));
        popup.SidePanel = rect;
        var anim = panel.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Slide(AppearClip, PanelWidth, 0f));
        anim.AddClip(Slide(DisappearClip, 0f, PanelWidth));
        popup.SidePanelAnimation = anim;

        var toggle = UiFactory.CreateButton("PanelButton", rect.Transform, "<>", new Vector2(44f, 90f), PanelColor);
        // The toggle hangs outside the panel's left side. When the panel has slid out by its full
        // width, these 44 units remain on screen to bring it back.
        toggle.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, 90f));
        popup.SidePanelButton = toggle;

        var t = rect.Transform;
        // Offset from the panel's top, negative downwards; each row helper places its row at y,
        // then lowers it. The title takes it from -24 to -66, the mode caption to -100, the mode
        // dropdown to -152, and the move pad starts at -396.
        float y = -24f;
        Caption(t, Localization.Text(TitleKey), ref y, 28f);
        Caption(t, Localization.Text(ModeKey), ref y, 20f);
        popup.ModeDropdown = Dropdown("ModeDropdown", t, ref y, 120f);
        Caption(t, Localization.Text(ControlKey), ref y, 20f);
        popup.ControllerDropdown = Dropdown("ControllerDropdown", t, ref y, 160f);
        Caption(t, Localization.Text(SizeKey), ref y, 20f);
        popup.SizeSlider = SliderRow("SizeSlider", t, ref y);
        Caption(t, Localization.Text(OpacityKey), ref y, 20f);
        popup.OpacitySlider = SliderRow("OpacitySlider", t, ref y);

        y -= 10f;
        var pad = UiFactory.CreateRect("MovePad", t, new Vector2(180f, 170f));
        pad.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(180f, 170f));
        popup.MoveUpButton = Arrow("Up", pad.Transform, "^", new Vector2(0f, 58f));
        popup.MoveDownButton = Arrow("Down", pad.Transform, "v", new Vector2(0f, -58f));
        popup.MoveLeftButton = Arrow("Left", pad.Transform, "<", new Vector2(-62f, 0f));
        popup.MoveRightButton = Arrow("Right", pad.Transform, ">", new Vector2(62f, 0f));

        var reset = UiFactory.CreateButton("Reset", t, Localization.Text(ResetKey), new Vector2(130f, 48f), new Color(0.35f, 0.35f, 0.42f));
        // Centres 72 units either side of the middle with a width of 130 leave a gap of 14 between
        // Reset and Save.
        reset.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-72f, 20f), new Vector2(130f, 48f));
        popup.ResetButton = reset;
        var save = UiFactory.CreateButton("Save", t, Localization.Text(SaveKey), new Vector2(130f, 48f), new Color(0.2f, 0.55f, 0.3f));
        save.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(72f, 20f), new Vector2(130f, 48f));
        popup.SaveButton = save;
        // Drawn last, the open lists lie over the rows below them; the mode list also over the pad dropdown.
        popup.ControllerDropdown.Transform.SetAsLastSibling();
        popup.ModeDropdown.Transform.SetAsLastSibling();
    }

    private static AnimationClip Slide(string name, float from, float to)
    {
        var clip = new AnimationClip(name, SlideSeconds);
        // The last key falls exactly at the clip's length, so the movement ends with the clip;
        // change both together.
        clip.SetCurve("", AnimatedProperty.LocalPositionX, KeyframeCurve.EaseInOut(0f, from, SlideSeconds, to));
        return clip;
    }

    private static void Caption(Transform parent, string text, ref float y, float size)
    {
        var label = UiFactory.CreateLabel("Caption", parent, text, size, TextAnchor.MiddleLeft, new Vector2(PanelWidth - 40f, size + 10f));
        label.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(PanelWidth - 40f, size + 10f));
        // The box is size + 10 high, so this step leaves 4 units before the next row.
        y -= size + 14f;
    }

    /// <summary>
    /// Only the closed row of 40 units, plus a gap of 12, moves y. The open list's panelHeight
    /// reserves no space, so the list covers the rows below.
    /// </summary>
    private static CustomDropdown Dropdown(string name, Transform parent, ref float y, float panelHeight)
    {
        var dropdown = UIWidgetTemplates.CreateDropdown(name, parent, new Vector2(PanelWidth - 40f, 40f), panelHeight, 38f);
        dropdown.AutoSetSortOrder = true;
        dropdown.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(PanelWidth - 40f, 40f));
        y -= 52f;
        return dropdown;
    }

    private static Slider SliderRow(string name, Transform parent, ref float y)
    {
        var slider = UiFactory.CreateSlider(name, parent, new Vector2(PanelWidth - 60f, 26f));
        slider.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(PanelWidth - 60f, 26f));
        // The slider gives a plain fraction from 0 to 1; no real size or opacity limits are set
        // here.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        y -= 40f;
        return slider;
    }

    private static UIHoldButton Arrow(string name, Transform parent, string text, Vector2 at)
    {
        var button = UiFactory.CreateButton(name, parent, text, new Vector2(56f, 52f), new Color(0.25f, 0.45f, 0.8f));
        button.RectTransform.AnchoredPosition = at;
        // The hold component sits on the same object as the button and is what the popup receives,
        // so it can react to press and release rather than to single clicks.
        return button.SceneObject.AddComponent<UIHoldButton>();
    }
}
