using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The social screens' assets built by code: the friends and party and the profile page panels (lobby page views)
/// and the invite, user information, nickname, picture and world-map popups, with the pieces they share (tab
/// toggles with a "New" mark, buttons with an enabled state, picture frames, league cards). Main thread.
/// </summary>
public static class SocialTemplates
{
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.17f, 0.92f);
    public static readonly Color RowColor = new(0.16f, 0.19f, 0.26f, 1f);
    public static readonly Color TabColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color TabSelectedColor = new(0.22f, 0.45f, 0.78f);
    public static readonly Color ActionColor = new(0.22f, 0.5f, 0.3f);
    public static readonly Color NeutralColor = new(0.35f, 0.37f, 0.44f);
    public static readonly Color DangerColor = new(0.6f, 0.2f, 0.2f);
    public static readonly Color MarkColor = new(0.9f, 0.2f, 0.2f);
    public static readonly Color SubtleText = new(0.7f, 0.74f, 0.82f);
    public static readonly Color GoldColor = new(0.95f, 0.78f, 0.25f);
    public const float AppearSeconds = 0.25f;

    /// <summary>Registers the social page panels and popups (the chat among them) not yet registered.</summary>
    public static void RegisterTemplates()
    {
        Page(Game.ClientState.LobbyPageType.FriendParty, UIFriendPartyPageTemplate.Build);
        Page(Game.ClientState.LobbyPageType.Profile, UIProfilePageTemplate.Build);
        Popup(nameof(UIPopupInvite), SocialPopupTemplates.BuildInvite);
        Popup(nameof(UIPopupUserInfo), SocialPopupTemplates.BuildUserInfo);
        Popup(nameof(UIPopupInputNickname), SocialPopupTemplates.BuildNickname);
        Popup(nameof(UIPopupChangePFP), SocialPopupTemplates.BuildChangePFP);
        Popup(nameof(UIPopupMinimapUserindex), SocialPopupTemplates.BuildMinimapUserindex);
    }

    private static void Page(Game.ClientState.LobbyPageType type, Func<SceneObject> build)
    {
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, type);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, build);
    }

    private static void Popup(string name, Func<SceneObject> build)
    {
        if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }

    // ---- shared pieces -----------------------------------------------------------------------------------------

    public static void Set(RectTransform rect, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null) =>
        rect.Set(anchor, anchor, pivot ?? anchor, at, size);

    public static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with an activation: a grey face over it while disabled.</summary>
    public static (Button Button, UIObjectActivation Activation) ActionButton(string name, Transform parent, string text, Vector2 size, Vector2 at, Color color)
    {
        var button = UiFactory.CreateButton(name, parent, text, size, color);
        button.RectTransform.AnchoredPosition = at;
        button.SceneObject.GetComponentInChildren<Label>(true)!.FontSize = 20f;
        return (button, UIPopupTemplates.Activation(button));
    }

    /// <summary>A tab: a toggle whose faces follow its activation (normal, selected, disabled), with a "New" mark group.</summary>
    public static Toggle TabToggle(string name, Transform parent, string text, Vector2 size, Vector2 at)
    {
        var (button, activation) = UISettingTemplates.StateButton(name, parent, text, size, TabColor, TabSelectedColor);
        button.RectTransform.AnchoredPosition = at;
        // The state button's click is replaced by a toggle on the same object.
        var image = button.SceneObject.GetComponent<Image>();
        EngineObject.DestroyImmediate(button);
        var toggle = image!.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        var mark = UiFactory.CreateImage("NewMark", image.Transform, MarkColor, new Vector2(14f, 14f));
        mark.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-10f, -10f), new Vector2(14f, 14f));
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        image.SceneObject.AddComponent<UICachedObject>().AddGroup(UIFriendPartyPageView.TabPanel.NewGroup, mark);
        _ = activation;
        return toggle;
    }

    /// <summary>A square picture frame with an image filling it.</summary>
    public static Image Picture(string name, Transform parent, float side, Vector2 at)
    {
        var frame = UiFactory.CreateImage(name + "Frame", parent, new Color(0.05f, 0.06f, 0.08f), new Vector2(side, side), at);
        frame.RaycastTarget = false;
        var image = UiFactory.CreateImage(name, frame.Transform, Color.White, new Vector2(side - 6f, side - 6f));
        image.RaycastTarget = false;
        image.SceneObject.SetActive(false); // shown when its picture arrives
        return image;
    }

    /// <summary>A small icon, hidden until its sprite arrives.</summary>
    public static Image Icon(string name, Transform parent, float side, Vector2 at)
    {
        var icon = UiFactory.CreateImage(name, parent, Color.White, new Vector2(side, side), at);
        icon.RaycastTarget = false;
        icon.SceneObject.SetActive(false);
        return icon;
    }

    /// <summary>Shows the sprite on the image, or hides the image when there is none.</summary>
    public static void ShowSprite(Image? image, Sprite? sprite)
    {
        if (image is null || !EngineObject.Exists(image)) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(sprite is not null);
    }

    /// <summary>A top bar with a back button and the title.</summary>
    public static Button TopBar(Transform parent, string titleKey)
    {
        var bar = UiFactory.CreateImage("TopBar", parent, HUDLobbyTemplate.BarColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("Social_Back"), new Vector2(130f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text(titleKey), 34f, TextAnchor.MiddleLeft, new Vector2(600f, 60f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(600f, 60f));
        return back;
    }

    /// <summary>The page panel's appear and disappear clips over its canvas group.</summary>
    public static void AppearClips(SceneObject root, string name)
    {
        root.AddComponent<CanvasGroup>();
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var appear = new AnimationClip(name + UIBasePageView.APPEAR_SUFFIX, AppearSeconds);
        appear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, AppearSeconds, 1f));
        var disappear = new AnimationClip(name + UIBasePageView.DISAPPEAR_SUFFIX, AppearSeconds * 0.5f);
        disappear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, AppearSeconds * 0.5f, 0f));
        anim.AddClip(appear);
        anim.AddClip(disappear);
    }

    /// <summary>A league card: icon, score, rank with its ordinal suffix, and a caption above.</summary>
    public static LeagueInfo LeagueCard(string name, Transform parent, string captionKey, Vector2 size, Vector2 at)
    {
        var card = UiFactory.CreateImage(name, parent, RowColor, size, at);
        card.RaycastTarget = false;
        var t = card.Transform;
        Text("Caption", t, Localization.Text(captionKey), 18f, new Vector2(size.X - 20f, 26f), new Vector2(0f, size.Y * 0.5f - 18f), TextAnchor.MiddleCenter).Color = SubtleText;
        var icon = UiFactory.CreateImage("LeagueIcon", t, Color.White, new Vector2(56f, 56f), new Vector2(0f, size.Y * 0.5f - 66f));
        icon.RaycastTarget = false;
        var rank = Text("Rank", t, "-", 30f, new Vector2(size.X - 20f, 36f), new Vector2(0f, -size.Y * 0.5f + 64f), TextAnchor.MiddleCenter);
        var suffix = Text("Suffix", t, string.Empty, 18f, new Vector2(40f, 30f), new Vector2(20f, -size.Y * 0.5f + 60f));
        suffix.SceneObject.SetActive(false);
        var point = Text("Point", t, "-", 20f, new Vector2(size.X - 20f, 28f), new Vector2(0f, -size.Y * 0.5f + 24f), TextAnchor.MiddleCenter);
        point.Color = GoldColor;
        return new LeagueInfo { imageIcon = icon, textPoint = point, textRank = rank, textSuffix = suffix };
    }
}
