using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The garage's page views built by code ("UI_HUD_Lobby/{Type}PageView"): the garage, driver and vehicle inventory
/// panels over a full-screen image of the page's 3D render texture, with a top bar (back, title, the page's buttons).
/// Each view's own clip animation: the appear and disappear timers and the model-view clips that hide and show its widgets.
/// </summary>
public static partial class GarageViewTemplates
{
    public const string WidgetsName = "Widgets";

    public static readonly Color Bar = new(0.08f, 0.1f, 0.15f, 0.88f);
    public static readonly Color Panel = new(0.08f, 0.1f, 0.15f, 0.78f);
    public static readonly Color Blue = new(0.22f, 0.42f, 0.78f);
    public static readonly Color Orange = new(0.85f, 0.45f, 0.1f);
    public static readonly Color Grey = new(0.32f, 0.34f, 0.4f);
    public static readonly Color Dot = new(0.95f, 0.2f, 0.2f);
    public static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>Registers the garage's views and popups not yet registered.</summary>
    public static void RegisterTemplates()
    {
        Register(LobbyPageType.Garage, BuildGarage);
        Register(LobbyPageType.Driver, BuildDriver);
        Register(LobbyPageType.VehicleInventory, BuildVehicleInventory);
        Register(LobbyPageType.Tuning, BuildTuning);
        Register(LobbyPageType.Decal, BuildDecal);
        Register(LobbyPageType.Inventory, BuildInventory);
    }

    private static void Register(LobbyPageType type, Func<SceneObject> build)
    {
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, type);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, build);
    }

    // ---- shared parts ------------------------------------------------------------------------------------------

    /// <summary>A view root of the screen's size with the page clips, the render image (for 3D views) and the widget holder.</summary>
    internal static T Root<T>(LobbyPageType type, out Transform widgets, bool renderTexture) where T : UIBasePageView, new()
    {
        var rect = UiFactory.CreateRect(type + "PageView", null, Screen);
        var anim = rect.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(type + "_appear", 0.25f));
        anim.AddClip(new AnimationClip(type + "_disappear", 0.15f));
        var hide = new AnimationClip(type + "_ModelMode_On", 0.1f);
        hide.SetCurve(WidgetsName, AnimatedProperty.Active, KeyframeCurve.Linear(0f, 0f, 0.1f, 0f));
        anim.AddClip(hide);
        var show = new AnimationClip(type + "_ModelMode_Off", 0.1f);
        show.SetCurve(WidgetsName, AnimatedProperty.Active, KeyframeCurve.Linear(0f, 1f, 0.1f, 1f));
        anim.AddClip(show);
        var view = rect.SceneObject.AddComponent<T>();
        view.EnableDeviceEscape = true;
        if (renderTexture && view is UIRenderTextureBasePageView rt)
        {
            var image = UiFactory.CreateRect("ModelView", rect.Transform).SceneObject.AddComponent<RawImage>();
            image.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            image.RaycastTarget = false;
            rt.RenderTextureView = image;
            rt.ResetImageColor = true;
            rt.ResetImageScale = true;
        }
        widgets = UiFactory.CreateStretched(WidgetsName, rect.Transform).Transform;
        return view;
    }

    /// <summary>The top bar with a back button and the title; answers the bar.</summary>
    internal static Transform TopBar(Transform widgets, string titleKey, out Button back)
    {
        var bar = UiFactory.CreateImage("TopBar", widgets, Bar);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("UI_Garage_Back"), new Vector2(130f, 52f), Blue);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text(titleKey), 34f, TextAnchor.MiddleLeft, new Vector2(420f, 60f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(420f, 60f));
        return bar.Transform;
    }

    /// <summary>A button at the top bar's right, <paramref name="slot"/> places from the right edge.</summary>
    internal static Button BarButton(Transform bar, string name, string textKey, int slot, Color color, float width = 190f)
    {
        var button = UiFactory.CreateButton(name, bar, Localization.Text(textKey), new Vector2(width, 52f), color);
        button.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f - slot * (width + 12f), 0f), new Vector2(width, 52f));
        return button;
    }

    /// <summary>A red attention dot at the top right of <paramref name="button"/>.</summary>
    internal static SceneObject RedDot(Button button)
    {
        var dot = UiFactory.CreateImage("RedDot", button.Transform, Dot, new Vector2(16f, 16f));
        dot.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-6f, -6f), new Vector2(16f, 16f));
        dot.RaycastTarget = false;
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    /// <summary>A horizontal list of common item cells along the bottom of the screen.</summary>
    internal static (RecyclingScrollList List, UICommonItemCellView Template) BottomList(Transform widgets, string name)
    {
        var list = UIListTemplates.CreateList(name, widgets, new Vector2(1280f, 200f), ScrollDirection.Horizontal);
        list.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 200f));
        if (list.SceneObject.GetComponent<Image>() is { } back) back.Color = Panel;
        list.Padding = 16f;
        list.Spacing = 6f;
        var holder = UiFactory.CreateRect("Templates", widgets);
        holder.SceneObject.SetActive(false);
        var template = UICommonItemCellTemplate.Create(holder.Transform);
        list.CellFactory = (_, parent) =>
        {
            var cell = UICommonItemCellTemplate.Create(parent);
            cell.Rect().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, UICommonItemCellTemplate.DefaultSize);
            return cell;
        };
        return (list, template);
    }

    internal static RectTransform Rect(this Component component) => component.SceneObject.GetComponent<RectTransform>()!;
}
