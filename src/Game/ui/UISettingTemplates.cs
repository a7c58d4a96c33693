using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using static Game.App.GameOptionController;

namespace Game.UI;

/// <summary>
/// The settings popup's asset built by code ("UI_Popup/UIPopupSetting"): a body with five tab buttons, one page per
/// tab (a fading panel with a scroll view of setting cells) and, on the control page, the Controller selection with
/// six tabs first and one panel per preset slot with an edit button. Every option has a cell on a page that fits
/// it; titles and captions are text keys ("Setting_Option_" and the option's name for the titles).
/// </summary>
public static class UISettingTemplates
{
    public const string TitleKey = "Setting_Title";
    public const string OptionTitleFormat = "Setting_Option_{0}";
    public const string OnKey = "Setting_On", OffKey = "Setting_Off", MuteKey = "Setting_Volume_Mute";
    public const string PresetSlotKey = "Setting_Preset_Slot", EditKey = "Setting_Preset_Edit";
    public const string VersionKey = "Setting_Support_Version", SupportNoteKey = "Setting_Support_Note";
    public const string PageAppearClip = "SettingPage_Appear";

    public static readonly string[] TabKeys = ["Setting_Tab_General", "Setting_Tab_Graphic", "Setting_Tab_Control", "Setting_Tab_Sound", "Setting_Tab_Support"];
    public static readonly string[] GraphicKeys = ["Setting_Graphic_Low", "Setting_Graphic_Default", "Setting_Graphic_High"];
    public static readonly string[] ControllerKeys = ["Setting_Controller_A", "Setting_Controller_B", "Setting_Controller_C", "Setting_Controller_Preset_1", "Setting_Controller_Preset_2", "Setting_Controller_Preset_3"];
    public static readonly string[] DriftKeys = ["Setting_DriftType_0", "Setting_DriftType_1"];
    public static readonly string[] LanguageKeys = ["LanguageSetting_1", "LanguageSetting_2"];

    public static readonly Color BodyColor = new(0.11f, 0.13f, 0.19f, 0.98f);
    public static readonly Color CellColor = new(0.16f, 0.19f, 0.26f);
    public static readonly Color TabColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color SelectedColor = new(0.3f, 0.55f, 0.9f);
    public static readonly Color OnColor = new(0.25f, 0.65f, 0.35f);
    public static readonly Color DisabledColor = new(0.08f, 0.08f, 0.1f, 0.75f);
    public static readonly Color DisabledFaceColor = new(0.14f, 0.15f, 0.18f);

    private static readonly Vector2 BodySize = new(1120f, 660f);
    private const float CellHeight = 64f, CellWidth = 1040f;

    public static void RegisterTemplates()
    {
        var name = UIPopupTemplates.Folder + nameof(UIPopupSetting);
        if (!Assets.HasTemplate(name)) Assets.RegisterTemplate(name, Build);
    }

    public static SceneObject Build()
    {
        var canvas = UiFactory.CreateCanvas(nameof(UIPopupSetting), 0);
        canvas.SceneObject.SetActive(false);
        var popup = canvas.SceneObject.AddComponent<UIPopupSetting>();
        popup.PopupFlag = UIPopupBase.EPopupFlag.EnableDeviceEscape;
        var shade = UiFactory.CreateImage("Shade", canvas.Transform, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var body = UiFactory.CreateImage("Body", canvas.Transform, BodyColor, BodySize).Transform;
        var title = UiFactory.CreateLabel("Title", body, Localization.Text(TitleKey), 30f, TextAnchor.MiddleLeft, new Vector2(400f, 44f));
        title.RectTransform.AnchoredPosition = new Vector2(-BodySize.X * 0.5f + 230f, BodySize.Y * 0.5f - 34f);
        var close = UiFactory.CreateButton("Close", body, "X", new Vector2(44f, 44f), new Color(0.55f, 0.15f, 0.15f));
        close.RectTransform.AnchoredPosition = new Vector2(BodySize.X * 0.5f - 34f, BodySize.Y * 0.5f - 34f);
        popup.BtnBaseClose = close;

        for (int i = 0; i < TabKeys.Length; i++)
        {
            var (tab, _) = StateButton("Tab" + i, body, Localization.Text(TabKeys[i]), new Vector2(200f, 50f), TabColor, SelectedColor);
            tab.RectTransform.AnchoredPosition = new Vector2(-BodySize.X * 0.5f + 130f + i * 215f, BodySize.Y * 0.5f - 100f);
            popup.tabToggles.Add(tab);
        }

        var area = UiFactory.CreateRect("Pages", body, new Vector2(CellWidth + 40f, 500f), new Vector2(0f, -65f));
        BuildGeneral(popup.generalPage, area.Transform);
        BuildGraphic(popup.graphicPage, area.Transform);
        BuildControl(popup.controlPage, area.Transform);
        BuildSound(popup.soundPage, area.Transform);
        BuildSupport(popup.supportPage, area.Transform);
        return canvas.SceneObject;
    }

    // ---- pages --------------------------------------------------------------------------------------------------

    private static Transform Page(UIPopupSetting.BasePage page, Transform parent, string name)
    {
        var root = UiFactory.CreateStretched(name, parent);
        root.SceneObject.AddComponent<CanvasGroup>();
        var anim = root.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip(PageAppearClip, 0.15f);
        clip.SetCurve("", "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, 0.15f, 1f));
        anim.Clip = clip;
        var scroll = UiFactory.CreateScrollView("Scroll", root.Transform, new Vector2(CellWidth + 40f, 500f), 8f);
        scroll.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        if (scroll.SceneObject.GetComponent<Image>() is { } back) back.Color = new Color(0f, 0f, 0f, 0.2f);
        page.root = root;
        page.scroll = scroll;
        root.SceneObject.SetActive(false);
        return scroll.Content!.Transform;
    }

    private static void BuildGeneral(UIPopupSetting.GeneralPage page, Transform parent)
    {
        var content = Page(page, parent, "GeneralPage");
        page.list.Add(ToggleCell(content, OptionType.PushNotifications));
        page.list.Add(ToggleCell(content, OptionType.NightPushNotifications));
        var permission = ToggleCell(content, OptionType.PushPermission);
        // The platform grants the permission; the cell only shows it.
        permission.onOffToggle!.onOffBtn!.Interactable = false;
        page.list.Add(permission);
        page.list.Add(ToggleCell(content, OptionType.AllowFriendInvites));
        page.list.Add(ToggleCell(content, OptionType.Vibration));
        // Last on the page, its list opens upwards over the rows above, which are drawn before it.
        page.list.Add(DropdownCell(content, OptionType.Language, LanguageKeys));
    }

    private static void BuildGraphic(UIPopupSetting.GraphicPage page, Transform parent)
    {
        var content = Page(page, parent, "GraphicPage");
        page.list.Add(SelectionCell(content, OptionType.GraphicLevel, GraphicKeys, 180f));
    }

    private static void BuildControl(UIPopupSetting.ControlPage page, Transform parent)
    {
        var content = Page(page, parent, "ControlPage");
        page.list.Add(SelectionCell(content, OptionType.Controller, ControllerKeys, 108f));
        for (int slot = 0; slot < HudCustomizingDataManager.CUSTOMIZING_PRESET_COUNT; slot++)
        {
            var panel = UiFactory.CreateImage("PresetSlot" + slot, content, new Color(0.13f, 0.2f, 0.3f), new Vector2(CellWidth, CellHeight));
            Height(panel.RectTransform, CellHeight);
            var label = UiFactory.CreateLabel("Name", panel.Transform,
                string.Format(CultureInfo.InvariantCulture, Localization.Text(PresetSlotKey), slot + 1), 22f, TextAnchor.MiddleLeft, new Vector2(500f, 40f));
            label.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(500f, 40f));
            var (edit, _) = StateButton("Edit", panel.Transform, Localization.Text(EditKey), new Vector2(160f, 46f), new Color(0.25f, 0.45f, 0.8f), SelectedColor);
            edit.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(160f, 46f));
            page.controlleritemRoot.Add(panel.SceneObject);
            page.controllerEditBtn.Add(edit);
        }
        page.list.Add(SelectionCell(content, OptionType.DriftType, DriftKeys, 200f));
        page.list.Add(ToggleCell(content, OptionType.DrivingAssistance));
    }

    private static void BuildSound(UIPopupSetting.SoundPage page, Transform parent)
    {
        var content = Page(page, parent, "SoundPage");
        for (var t = OptionType.MasterVolume; t <= OptionType.SpeakerVolume; t++) page.list.Add(SliderCell(content, t));
    }

    private static void BuildSupport(UIPopupSetting.SupportPage page, Transform parent)
    {
        var content = Page(page, parent, "SupportPage");
        var version = typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        InfoRow(content, string.Format(CultureInfo.InvariantCulture, Localization.Text(VersionKey), GameInfo.Name, version));
        BuildAccount(page, content);
        InfoRow(content, Localization.Text(SupportNoteKey));
    }

    // The account rows: a title on the left, what stands now in the middle, the row's buttons on the right.
    private static void BuildAccount(UIPopupSetting.SupportPage page, Transform content)
    {
        var section = content.SceneObject.AddComponent<SettingAccountSection>();
        section.accountStatus = ActionRow(content, "Account", "Setting_Account_Title", out var right);
        section.linkButton = RowButton(right, "Link", "Setting_Account_Link", 0, 220f, AccentColor);
        section.ageStatus = ActionRow(content, "Age", "Setting_Account_Age", out right);
        section.ageButton = RowButton(right, "AgeCheck", "Setting_Account_Age_Check", 0, 220f, AccentColor);
        section.creatorCodeStatus = ActionRow(content, "CreatorCode", "Setting_Account_Code", out right, statusWidth: 300f);
        section.creatorCodeButton = RowButton(right, "Apply", "Setting_Account_Code_Apply", 0, 130f, AccentColor);
        var input = UiFactory.CreateInputField("CodeInput", right, Localization.Text("Setting_Account_Code_Placeholder"), new Vector2(220f, 44f));
        input.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f - 140f, 0f), new Vector2(220f, 44f));
        input.CharacterLimit = 20;
        section.creatorCodeInput = input;
        ActionRow(content, "Support", "Setting_Account_Support", out right, "Setting_Account_Support_Note");
        section.supportButton = RowButton(right, "Contact", "Setting_Account_Support_Open", 0, 220f, AccentColor);
        ActionRow(content, "Policies", "Setting_Account_Policies", out right, statusWidth: 200f);
        section.privacyButton = RowButton(right, "Privacy", "Setting_Account_Privacy", 0, 220f, TabColor);
        section.termsButton = RowButton(right, "Terms", "Setting_Account_Terms", 1, 220f, TabColor);
        ActionRow(content, "Logout", "Setting_Account_Logout", out right, "Setting_Account_Logout_Note");
        section.logoutButton = RowButton(right, "Logout", "Setting_Account_Logout_Button", 0, 220f, TabColor);
        ActionRow(content, "Delete", "Setting_Account_Delete", out right, "Setting_Account_Delete_Note");
        section.deleteButton = RowButton(right, "Delete", "Setting_Account_Delete_Button", 0, 220f, DangerColor);
        section.Bind();
        page.account = section;
    }

    public static readonly Color AccentColor = new(0.25f, 0.45f, 0.8f);
    public static readonly Color DangerColor = new(0.62f, 0.2f, 0.2f);

    private static Label ActionRow(Transform parent, string name, string titleKey, out Transform row, string? noteKey = null, float statusWidth = 420f)
    {
        var back = UiFactory.CreateImage(name, parent, CellColor, new Vector2(CellWidth, CellHeight));
        Height(back.RectTransform, CellHeight);
        var title = UiFactory.CreateLabel("Title", back.Transform, Localization.Text(titleKey), 22f, TextAnchor.MiddleLeft, new Vector2(300f, 40f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(300f, 40f));
        var status = UiFactory.CreateLabel("Status", back.Transform, noteKey is null ? string.Empty : Localization.Text(noteKey), 18f, TextAnchor.MiddleLeft, new Vector2(statusWidth, 40f));
        status.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(statusWidth, 40f));
        status.Color = new Color(0.75f, 0.8f, 0.88f);
        row = back.Transform;
        return status;
    }

    // Buttons are laid from the right edge: slot 0 rightmost.
    private static Button RowButton(Transform row, string name, string key, int slot, float width, Color color)
    {
        var button = UiFactory.CreateButton(name, row, Localization.Text(key), new Vector2(width, 46f), color);
        button.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f - slot * (width + 10f), 0f), new Vector2(width, 46f));
        return button;
    }

    // ---- cells --------------------------------------------------------------------------------------------------

    private static UISettingCell Cell(Transform parent, OptionType option, UISettingCell.InputType input)
    {
        var back = UiFactory.CreateImage(option.ToString(), parent, CellColor, new Vector2(CellWidth, CellHeight));
        Height(back.RectTransform, CellHeight);
        var cell = back.SceneObject.AddComponent<UISettingCell>();
        cell.optionType = option;
        cell.inputType = input;
        var title = UiFactory.CreateLabel("Title", back.Transform, string.Empty, 22f, TextAnchor.MiddleLeft, new Vector2(340f, 40f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(340f, 40f));
        cell.title = title;
        cell.SetTitleLoaclizeText(string.Format(CultureInfo.InvariantCulture, OptionTitleFormat, option));
        return cell;
    }

    private static void Height(RectTransform rect, float height) => rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;

    private static UISettingCell ToggleCell(Transform parent, OptionType option)
    {
        var cell = Cell(parent, option, UISettingCell.InputType.OnOffToggle);
        var button = UiFactory.CreateButton("OnOff", cell.Transform, string.Empty, new Vector2(150f, 44f), TabColor);
        button.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 44f));
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        activation.DefaultObject = Face("@Default", button.Transform, TabColor, Localization.Text(OffKey)).SceneObject;
        activation.SelectedObject = Face("@Selected", button.Transform, OnColor, Localization.Text(OnKey)).SceneObject;
        activation.DisabledObject = Overlay(button.Transform).SceneObject;
        activation.SelectedObject.SetActive(false);
        cell.onOffToggle = new UISettingCell.OnOffToggle { onOffBtn = button, btnActivation = activation };
        return cell;
    }

    private static UISettingCell SliderCell(Transform parent, OptionType option)
    {
        var cell = Cell(parent, option, UISettingCell.InputType.SliderValue);
        var slider = UiFactory.CreateSlider("Slider", cell.Transform, new Vector2(420f, 28f));
        slider.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(420f, 28f));
        var value = UiFactory.CreateLabel("Value", cell.Transform, string.Empty, 22f, TextAnchor.MiddleRight, new Vector2(100f, 40f));
        value.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(100f, 40f));
        var mute = UiFactory.CreateLabel("Zero", cell.Transform, Localization.Text(MuteKey), 22f, TextAnchor.MiddleRight, new Vector2(100f, 40f));
        mute.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(100f, 40f));
        mute.Color = new Color(0.9f, 0.55f, 0.45f);
        mute.SceneObject.SetActive(false);
        cell.sliderValue = new UISettingCell.SliderValue
        {
            slider = slider,
            valueText = value,
            zeroValueText = mute.SceneObject,
            valueType = UISettingCell.NotationType.Ratio,
            notationType = UISettingCell.NotationType.Percentage,
        };
        return cell;
    }

    private static UISettingCell SelectionCell(Transform parent, OptionType option, string[] keys, float tabWidth)
    {
        var cell = Cell(parent, option, UISettingCell.InputType.SelectionItem);
        var selection = new UISettingCell.SelectionItem();
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            var (tab, _) = StateButton("Tab" + i, cell.Transform, Localization.Text(keys[i]), new Vector2(tabWidth - 6f, 46f), TabColor, SelectedColor);
            float x = -16f - (keys.Length - 1 - i) * tabWidth;
            tab.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(tabWidth - 6f, 46f));
            selection.tabToggles.Insert(0, tab);
        }
        cell.selectionItem = selection;
        return cell;
    }

    private static UISettingCell DropdownCell(Transform parent, OptionType option, string[] keys)
    {
        var cell = Cell(parent, option, UISettingCell.InputType.DropdownSelection);
        var dropdown = UIWidgetTemplates.CreateDropdown("Dropdown", cell.Transform, new Vector2(300f, 46f), 200f, 44f);
        dropdown.AutoSetSortOrder = true;
        if (dropdown.DropdownPanel is { } list)
        {
            list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 1f);
            list.Pivot = new Vector2(0.5f, 0f);
        }
        dropdown.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(300f, 46f));
        cell.dropdownSelection = new UISettingCell.DropdownSelection
        {
            dropDown = dropdown,
            itemTitleList = [.. keys],
            isLocalizeText = true,
            dropdownVeiwPortMaxSize = 200f,
        };
        return cell;
    }

    private static void InfoRow(Transform parent, string text)
    {
        var back = UiFactory.CreateImage("Info", parent, CellColor, new Vector2(CellWidth, CellHeight));
        Height(back.RectTransform, CellHeight);
        var label = UiFactory.CreateLabel("Text", back.Transform, text, 22f, TextAnchor.MiddleLeft, new Vector2(CellWidth - 40f, 40f));
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40f, 0f));
    }

    // ---- buttons with state faces -------------------------------------------------------------------------------

    /// <summary>
    /// A button with a state widget: the default face in <paramref name="normal"/>, the selected face in
    /// <paramref name="selected"/> (both carry the caption) and a dark overlay while disabled.
    /// </summary>
    public static (Button Button, UIObjectActivation Activation) StateButton(string name, Transform parent, string text, Vector2 size, Color normal, Color selected)
    {
        var button = UiFactory.CreateButton(name, parent, string.Empty, size, normal);
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } empty) Destroy(empty.SceneObject);
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        // Several faces may show at once: the selected face over the default one, the disabled face over both.
        activation.IsSingleState = false;
        activation.DefaultObject = Face("@Default", button.Transform, normal, text).SceneObject;
        activation.SelectedObject = Face("@Selected", button.Transform, selected, text).SceneObject;
        activation.SelectedObject.SetActive(false);
        var disabled = Face("@Disabled", button.Transform, DisabledFaceColor, text);
        disabled.SceneObject.GetComponentInChildren<Label>(true)!.Color = new Color(0.5f, 0.5f, 0.55f);
        disabled.SceneObject.SetActive(false);
        activation.DisabledObject = disabled.SceneObject;
        return (button, activation);
    }

    private static RectTransform Face(string name, Transform parent, Color color, string text)
    {
        var face = UiFactory.CreateImage(name, parent, color);
        face.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        face.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Label", face.Transform, text, 20f);
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.RaycastTarget = false;
        return face.RectTransform;
    }

    private static RectTransform Overlay(Transform parent)
    {
        var off = UiFactory.CreateImage("@Disabled", parent, DisabledColor);
        off.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        off.RaycastTarget = false;
        off.SceneObject.SetActive(false);
        return off.RectTransform;
    }

    private static void Destroy(SceneObject o) => EngineObject.DestroyImmediate(o);
}
