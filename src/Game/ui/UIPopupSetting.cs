using Engine;
using Game.App;
using Game.ClientState;

namespace Game.UI;

/// <summary>
/// The settings popup: five tabbed pages of setting cells, each bound to one game option; the control page also
/// lists the HUD layout presets with an edit button per slot that opens the HUD layout editor. Built once (the
/// creation step binds tabs and pages); every <see cref="Show"/> selects a tab, re-showing the current page does not
/// refresh it, and closing flushes the option store. Option values live in <see cref="GameOptionController"/>; the
/// popup holds only the current page and its widgets' states. Main thread only.
/// </summary>
public sealed partial class UIPopupSetting : UIPopupBase
{
    /// <summary>The tab buttons, index = page type.</summary>
    public List<Button> tabToggles { get; } = [];

    /// <summary>The tab buttons' state widgets, same order (rebuilt by the creation step).</summary>
    public List<UIObjectActivation> tabToggleActivations { get; } = [];

    public GeneralPage generalPage { get; } = new();

    public GraphicPage graphicPage { get; } = new();

    public ControlPage controlPage { get; } = new();

    public SoundPage soundPage { get; } = new();

    public SupportPage supportPage { get; } = new();

    /// <summary>The five pages in page-type order (filled by the creation step).</summary>
    public List<BasePage> pageList { get; } = [];

    public SettingPageType currentPage { get; private set; } = SettingPageType.Max;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        tabToggleActivations.Clear();
        for (int i = 0; i < tabToggles.Count; i++)
        {
            var tab = tabToggles[i];
            var type = (SettingPageType)i;
            tab.OnClick.AddListener(() => OnClickTab(type));
            var activation = tab.SceneObject.GetOrAddComponent<UIObjectActivation>();
            activation.OnEnabledObject(tab.Interactable);
            tabToggleActivations.Add(activation);
        }
        pageList.Clear();
        pageList.Add(generalPage);
        pageList.Add(graphicPage);
        pageList.Add(controlPage);
        pageList.Add(soundPage);
        pageList.Add(supportPage);
        foreach (var page in pageList) page.Initialize(this);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        FirstDataManager.SetPrefsData(FirstDataType.Client_SelectController, "True");
        if (ParamAs<UIPopupSettingParam>(parameter) is { } param)
        {
            OnClickTab(param.OpenPageType);
            return;
        }
        var first = SettingPageType.General;
        for (int i = 0; i < tabToggleActivations.Count; i++)
        {
            if (!tabToggleActivations[i].IsEnabled) continue;
            first = (SettingPageType)i;
            break;
        }
        OnClickTab(first);
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        GameOptionController.Save();
    }

    /// <summary>Selects a tab and shows its page; a tab whose state widget is disabled is ignored.</summary>
    public void OnClickTab(SettingPageType type)
    {
        int index = (int)type;
        if ((uint)index < (uint)tabToggleActivations.Count && !tabToggleActivations[index].IsEnabled) return;
        for (int i = 0; i < tabToggleActivations.Count; i++) tabToggleActivations[i].OnSelectedObject(i == index);
        ShowPage(type, false);
    }

    /// <summary>Enters the page of <paramref name="type"/> and shows only its panel; unless forced, the current page does nothing.</summary>
    public void ShowPage(SettingPageType type, bool isForced)
    {
        if (!isForced && type == currentPage) return;
        currentPage = type;
        foreach (var page in pageList)
        {
            bool match = page.PageType == type;
            // The panel is shown before it is entered so that its appear clip can play.
            page.root?.SceneObject.SetActive(match);
            if (match) page.Enter();
        }
    }

    /// <summary>The page being shown, or none.</summary>
    public BasePage? CurrentPageView
    {
        get
        {
            foreach (var page in pageList)
                if (page.PageType == currentPage) return page;
            return null;
        }
    }
}
