using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.UI;
using Game.Lobby.Shell;
using static Game.Lobby.Social.SocialTemplates;

namespace Game.Lobby.Progression;

public static partial class MissionTemplates
{
    public static readonly Vector2 CompleteNoticeSize = new(640f, 430f);

    /// <summary>
    /// The notice's gap to the screen's right edge: the world page's right column is 216 wide and 16 from the edge, and
    /// the speaker and microphone buttons and the item button stand left of it, from 269 from the edge.
    /// </summary>
    public const float CompleteNoticeRight = 284f;

    /// <summary>
    /// The progress banner: narrow enough for the middle of the screen that the pages leave free under their top bar,
    /// between the page title and panels on the left and the edit panels and buttons on the right.
    /// </summary>
    public static readonly Vector2 BannerSize = new(420f, 68f);

    /// <summary>The banner's top edge below the screen's top: under the top bar and the toasts that slide in over it.</summary>
    public const float BannerTop = 112f;
    public const float SpawnSeconds = 0.3f;

    /// <summary>
    /// The mission complete notice: a panel right of the middle with a title, the claimable rows and a close button; no
    /// backdrop. It keeps clear of the lobby world's right column (the map, time attack and PLAY), which stays usable.
    /// </summary>
    /// <summary>How long the mission complete notice stays on the lobby world page.</summary>
    public const float CompleteNoticeSeconds = 10f;

    private static SceneObject BuildMissionCompleteNotice()
    {
        var popup = UIPopupTemplates.Root<UIPopupMissionCompleteNotice>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        // Long enough to find a row's Claim and press it; each claim starts the time again.
        popup._showingDurationTime = CompleteNoticeSeconds;
        var body = UiFactory.CreateImage("Body", root.Transform, PanelColor, CompleteNoticeSize);
        body.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-CompleteNoticeRight, -30f), CompleteNoticeSize);
        var t = body.Transform;
        float top = CompleteNoticeSize.Y * 0.5f;
        var title = Text("Title", t, Localization.Text("Mission_Complete_Title"), 28f, new Vector2(500f, 40f), new Vector2(-CompleteNoticeSize.X * 0.5f + 270f, top - 32f));
        title.Color = GoldColor;
        var close = UiFactory.CreateButton("Close", t, "X", new Vector2(44f, 44f), DangerColor);
        close.RectTransform.AnchoredPosition = new Vector2(CompleteNoticeSize.X * 0.5f - 34f, top - 32f);
        popup.BtnBaseClose = close;

        float width = CompleteNoticeSize.X - 40f;
        var list = UIListTemplates.CreateList("List", t, new Vector2(width, CompleteNoticeSize.Y - 80f));
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -30f);
        list.Spacing = 6f;
        list.Padding = 6f;
        list.CellFactory = (_, p) => MissionRow(p, width - 12f);
        var holder = UiFactory.CreateRect("RowTemplate", root.Transform);
        holder.SceneObject.SetActive(false);
        popup._listView._root = body.SceneObject;
        popup._listView._scroller = list;
        popup._listView._cellTemplate = MissionRow(holder.Transform, width - 12f);
        return popup.SceneObject;
    }

    /// <summary>The progress notice banner popup: two notice cells at the top of the screen, taking turns.</summary>
    private static SceneObject BuildProgressNotice()
    {
        var popup = UIPopupTemplates.Root<UIPopupProgressNotice>(out var root, UIPopupBase.EPopupFlag.IgnoreCount | UIPopupBase.EPopupFlag.SkipAnimCheckWhenClose,
            UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        popup.LayerType = UIPopupBase.LAYER_TYPE.Last;
        for (int i = 0; i < 2; i++) popup._progressNoticeCell.Add(NoticeCell(root.Transform, "Cell" + i));
        return popup.SceneObject;
    }

    private static Label Fitted(Label label, int size)
    {
        label.BestFit = true;
        label.MinSize = 11;
        label.MaxSize = size;
        return label;
    }

    /// <summary>One notice banner: the icons by notice kind, the text, a bar, the value text, the completion effect and the quick-move button.</summary>
    public static UProgressNoticeCell NoticeCell(Transform parent, string name)
    {
        var slot = UiFactory.CreateRect(name, parent, BannerSize);
        slot.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -BannerTop), BannerSize);
        var group = slot.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var cell = slot.SceneObject.AddComponent<UProgressNoticeCell>();
        cell._recttRansform = slot;
        cell._canvasGroup = group;
        var body = UiFactory.CreateImage("Body", slot.Transform, new Color(0.08f, 0.1f, 0.15f, 0.95f));
        body.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        body.RaycastTarget = false;
        var t = body.Transform;
        float left = -BannerSize.X * 0.5f, right = BannerSize.X * 0.5f;
        var fx = UiFactory.CreateImage("ComplateFx", t, new Color(0.95f, 0.78f, 0.25f, 0.22f));
        fx.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fx.RaycastTarget = false;
        fx.SceneObject.SetActive(false);
        cell._complateFx = fx.RectTransform;
        Color[] iconColors =
        [
            new(0.6f, 0.35f, 0.8f), new(0.6f, 0.35f, 0.8f), new(0.22f, 0.6f, 0.35f), new(0.9f, 0.6f, 0.2f),
            new(0.25f, 0.45f, 0.85f), new(0.75f, 0.78f, 0.82f), GoldColor,
        ];
        string[] iconMarks = ["L", "L", "M", "A", "P", "S", "G"];
        for (int i = 0; i < iconColors.Length; i++)
        {
            var icon = UiFactory.CreateImage("Icon_" + (NoticeType)i, t, iconColors[i], new Vector2(52f, 52f), new Vector2(left + 34f, 0f));
            icon.RaycastTarget = false;
            Text("Mark", icon.Transform, iconMarks[i], 26f, new Vector2(48f, 48f), Vector2.Zero, TextAnchor.MiddleCenter);
            icon.SceneObject.SetActive(false);
            cell._icon[i] = icon.SceneObject;
        }
        // Text and bar from the icon to the Go button; the value ("3 / 5", "Complete!") right of the bar, each text
        // shrinking to its box rather than running into the next.
        cell._contentsText = Fitted(Text("Contents", t, string.Empty, 20f, new Vector2(266f, 28f), new Vector2(left + 203f, 14f), TextAnchor.MiddleLeft), 20);
        cell._slider = Bar("Progress", t, new Vector2(170f, 10f), new Vector2(left + 155f, -16f), GoldColor);
        cell._valueText = Fitted(Text("Value", t, string.Empty, 17f, new Vector2(86f, 24f), new Vector2(left + 290f, -16f), TextAnchor.MiddleRight), 17);
        cell._valueText.Color = GoldColor;
        var (button, _) = ActionButton("QuickMove", t, Localization.Text("Progress_Notice_Go"), new Vector2(64f, 44f), new Vector2(right - 38f, 0f), HUDLobbyTemplate.PageButtonColor);
        cell._btn = button;
        var anim = slot.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var spawn = new AnimationClip("ProgressNotice_Spawn", SpawnSeconds);
        spawn.SetCurve("Body", "RectTransform.anchoredPosition.y", KeyframeCurve.EaseInOut(0f, 60f, SpawnSeconds, 0f));
        anim.AddClip(spawn);
        anim.Clip = spawn;
        cell._cellRootAnim = anim;
        return cell;
    }
}
