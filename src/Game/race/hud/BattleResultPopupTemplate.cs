/*
 * Builds the object tree of the result popup and hands its parts to the popup component, which has
 * to fill, show and animate them. RegisterTemplates stores Build as the recipe for the address and
 * hooks the race HUD's show requests to the popup manager. Build makes the canvas and background,
 * then calls one builder per board; these share the small helpers for rectangles, texts, boxes,
 * buttons and clips. Parts that exclude each other are stacked at the same place, so the popup
 * must choose which one is visible. Clips are created with automatic play off and wait for a call.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The race result popup built by code at "UI_Popup/UIPopupBattleResult": the finish and retire banners with the
/// closing countdown, the team and solo record boards (slots "Pos1" to "Pos8", row templates, the row list clip with
/// one event per row), the winners' board with its solo and team podium pictures and the four name tags, the league
/// point board with its gauge, reward icon and progress notice grid, and the time-attack board. Every board has
/// "…_Appear" and "…_DisAppear" clips. Registered once; a template already registered under the name is kept.
/// </summary>
public static class BattleResultPopupTemplate
{
    public const string Address = UIPopupTemplates.Folder + nameof(UIPopupBattleResult);
    public const int SlotCount = 8;
    /// <summary>
    /// Seconds between two row events of the list clip; the length of that clip is derived from it
    /// too.
    /// </summary>
    public const float RowEventGap = 0.15f;

    /// <summary>
    /// Shared by the winners' pictures and the root of the name tags, so a tag's position is
    /// measured in the same area as the picture it belongs to.
    /// </summary>
    public static readonly Vector2 PictureSize = new(1000f, 520f);
    public static readonly Vector2 PictureAt = new(0f, -30f);

    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.92f);
    private static readonly Color RowColor = new(0.16f, 0.19f, 0.28f, 0.95f);
    private static readonly Color BlueColor = new(0.16f, 0.32f, 0.7f, 0.95f);
    private static readonly Color RedColor = new(0.7f, 0.18f, 0.18f, 0.95f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color FocusColor = new(1f, 0.85f, 0.3f, 0.35f);

    /// <summary>Registers the template and routes the race HUD's result popup shows to the popup manager.</summary>
    public static void RegisterTemplates()
    {
        // Both steps keep what is already there, so a second call changes nothing and a handler
        // set earlier stays in charge.
        if (!Assets.HasTemplate(Address)) Assets.RegisterTemplate(Address, Build);
        RacePopupHooks.ShowHandler ??= ShowThroughManager;
    }

    /// <summary>
    /// Answers only requests for the result popup, and only once a popup manager exists; others are
    /// dropped without a message. The race event is passed on as the popup's parameter.
    /// </summary>
    private static void ShowThroughManager(string popup, Session.RaceNotify? raceEvent)
    {
        if (popup != RacePopupHooks.BattleResult || UIPopupManager.Manager is null) return;
        // An open popup is updated in place instead of being shown a second time. Without an event
        // there is nothing new to tell it, so it stays unchanged.
        if (UIPopupManager.GetOpenPopup<UIPopupBattleResult>() is { } open)
        {
            if (raceEvent is not null) open.Show(new UIPopupBattleResultParam(raceEvent.Event));
            return;
        }
        UIPopupManager.Show<UIPopupBattleResult>(raceEvent is null ? null : new UIPopupBattleResultParam(raceEvent.Event));
    }

    /// <summary>
    /// Makes a new, independent popup on each call and returns it inactive. The boards are still
    /// empty of race data: the texts are start values, and the rows are made later through the
    /// factories stored on the boards.
    /// </summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.CreateCanvas(nameof(UIPopupBattleResult), 0, new Vector2(1280f, 720f));
        // Switched off before the popup component and the boards are added, and not switched on
        // again here, so the caller receives a hidden object.
        canvas.SceneObject.SetActive(false);
        var root = canvas.RectTransform.Transform;
        var popup = canvas.SceneObject.AddComponent<UIPopupBattleResult>();
        // One popup per race: its boards are laid out for that race's racers, so a closed popup is not kept for the next.
        popup.PopupFlag = UIPopupBase.EPopupFlag.EnableDeviceEscape | UIPopupBase.EPopupFlag.IgnoreCount | UIPopupBase.EPopupFlag.ImmediateDestroy;
        popup.OpenSoundType = UIPopupBase.OPEN_SOUND_TYPE.None;
        popup.CloseSoundType = UIPopupBase.CLOSE_SOUND_TYPE.None;

        // Created before the boards, which makes it the first child of the root. The CanvasGroup
        // is needed because the fade clip below drives its alpha.
        var bg = UiFactory.CreateImage("ResultBG", root, new Color(0.02f, 0.03f, 0.06f, 1f));
        Stretch(bg.RectTransform);
        bg.SceneObject.AddComponent<CanvasGroup>();
        var bgAnim = bg.SceneObject.AddComponent<ClipAnimation>();
        bgAnim.PlayAutomatically = false;
        var fade = new AnimationClip("ResultBG_Appear", 0.5f);
        // The empty path addresses the animated object itself: alpha goes from 0 to 1 over the
        // clip's whole 0.5 s.
        fade.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, 0.5f, 1f));
        bgAnim.AddClip(fade);
        bgAnim.Clip = fade;
        popup.ResultBG = bg;

        popup.RaceFinishBoard = BuildRaceFinish(root);
        popup.TeamBoard = BuildTeamBoard(root);
        popup.RankRecordBoard = BuildRankBoard(root);
        popup.Winners = BuildWinBoard(root);
        popup.LeagueBoard = BuildLeagueBoard(root);
        popup.TimeAttack = BuildTimeAttackBoard(root);
        // The tags hang on the popup's root, not on the winners' board, so that board's scale
        // clips do not move them and hiding the board does not hide them.
        BuildNameTags(root, popup);
        return canvas.SceneObject;
    }

    // ---- shared parts ------------------------------------------------------------------------------------------

    private static void Stretch(RectTransform rect) => rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 at) => UiFactory.CreateRect(name, parent, size, at);

    /// <summary>
    /// Creates a label whose box is centred on the given position by default usage of this class;
    /// with no colour given, the label keeps the one the factory set.
    /// </summary>
    private static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        if (color is { } c) label.Color = c;
        return label;
    }

    private static Image Box(string name, Transform parent, Color color, Vector2 size, Vector2 at) => UiFactory.CreateImage(name, parent, color, size, at);

    /// <summary>
    /// Falls back to 200 × 56 px when no size is given; a null colour is passed on, which leaves
    /// the choice to the factory.
    /// </summary>
    private static Button Btn(string name, Transform parent, string text, Vector2 at, Vector2? size = null, Color? color = null)
    {
        var button = UiFactory.CreateButton(name, parent, text, size ?? new Vector2(200f, 56f), color);
        button.RectTransform.AnchoredPosition = at;
        return button;
    }

    /// <summary>A board root with its "Appear" (scale in, then held for <paramref name="appearLength"/>) and "DisAppear" clips.</summary>
    private static SceneObject BoardRoot(string name, Transform parent, float appearLength = 0.35f)
    {
        // The zero size does not matter, as Stretch replaces it at once with the full area of the
        // parent.
        var rect = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        Stretch(rect);
        AddAppearClips(rect.SceneObject, name, appearLength);
        return rect.SceneObject;
    }

    /// <summary>
    /// Clip names are the prefix plus a suffix, so "RankBoard" gives "RankBoard_Appear" and
    /// "RankBoard_DisAppear"; renaming a board renames its clips as well. The clips only scale the
    /// object: hiding it after "_DisAppear" is left to the caller.
    /// </summary>
    private static ClipAnimation AddAppearClips(SceneObject target, string prefix, float appearLength = 0.35f)
    {
        var anim = target.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var appear = new AnimationClip(prefix + "_Appear", appearLength);
        // The scale reaches 1 after 0.25 s whatever the clip's length, so appearLength should not
        // be shorter. With 0.6 s, the board stands still for the last 0.35 s.
        appear.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 0.85f, 0.25f, 1f));
        appear.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 0.85f, 0.25f, 1f));
        var disappear = new AnimationClip(prefix + "_DisAppear", 0.2f);
        // Runs the same scale range backwards, from 1 to 0.85, so it begins where the appear clip
        // ends.
        disappear.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1f, 0.2f, 0.85f));
        disappear.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1f, 0.2f, 0.85f));
        anim.AddClip(appear);
        anim.AddClip(disappear);
        // Makes the appear clip the default; the other one has to be asked for by name.
        anim.Clip = appear;
        return anim;
    }

    /// <summary>A legacy animation whose one clip scales the object from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static ClipAnimation ScaleClip(SceneObject target, string name, float length, float from, float to)
    {
        var anim = target.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip(name, length);
        // The keys span the whole clip, so unlike the board clips there is no held part at the
        // end.
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, from, length, to));
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, from, length, to));
        anim.AddClip(clip);
        anim.Clip = clip;
        return anim;
    }

    // ---- finish banner -----------------------------------------------------------------------------------------

    private static UIPopupBattleResult.RaceFinish BuildRaceFinish(Transform parent)
    {
        var root = Rect("RaceFinish", parent, Vector2.Zero, Vector2.Zero);
        Stretch(root);
        var board = new UIPopupBattleResult.RaceFinish { Root = root.SceneObject };
        // Finish and retire banners lie at the same spot, so only one of them can be readable at a
        // time. Each has its own clips, while their common root has none.
        board.Finish = Banner("Finish", root.Transform, "FINISH!", Gold);
        board.Retire = Banner("Retire", root.Transform, "RETIRE", new Color(0.85f, 0.85f, 0.9f, 1f));
        var remain = Box("RemainTime", root.Transform, Panel, new Vector2(220f, 70f), new Vector2(0f, -160f));
        Text("Caption", remain.Transform, "Closing in", 18f, new Vector2(200f, 24f), new Vector2(0f, 20f));
        // Only the number is handed to the board; the caption and the box around it stay fixed.
        board.RemainTimeText = Text("Seconds", remain.Transform, "0", 34f, new Vector2(200f, 40f), new Vector2(0f, -10f), color: Gold);
        return board;
    }

    /// <summary>
    /// Returns the animation instead of the object, since the banner is reached through it. The 0.5
    /// s appear clip scales for 0.25 s and holds for another 0.25 s.
    /// </summary>
    private static ClipAnimation Banner(string name, Transform parent, string text, Color color)
    {
        var banner = Box(name, parent, new Color(0f, 0f, 0f, 0.55f), new Vector2(900f, 160f), new Vector2(0f, 60f));
        Text("Text", banner.Transform, text, 96f, new Vector2(880f, 150f), Vector2.Zero, color: color);
        return AddAppearClips(banner.SceneObject, name, 0.5f);
    }

    // ---- record boards -----------------------------------------------------------------------------------------

    /// <summary>Width of a record row: the player's slot is drawn 1.2 times as large and its focus mark still sits inside the 900 px panel.</summary>
    public const float RowWidth = 700f;

    /// <summary>Width of the record boards' panel.</summary>
    public const float RecordPanelWidth = 900f;

    /// <summary>
    /// Builds what the team and solo boards have in common: the panel with its title, the eight
    /// slots and the list clip that announces the rows one after another. The caller gets the
    /// list's animation and the slots' parent, and adds its own totals, row templates and button to
    /// the panel.
    /// </summary>
    private static SceneObject RecordFrame(string name, Transform parent, string title, out ClipAnimation listAnim, out Transform slots)
    {
        // The appear clip runs 2.5 s: the list's last row jumps it to 2 s.
        var root = BoardRoot(name, parent, 2.5f);
        var panel = Box("Panel", root.Transform, Panel, new Vector2(RecordPanelWidth, 560f), new Vector2(0f, -10f));
        Text("Title", panel.Transform, title, 34f, new Vector2(860f, 50f), new Vector2(0f, 240f), color: Gold);
        // Each slot takes 44 px plus 8 px spacing, hence 52. Eight slots need 8 × 44 + 7 × 8 = 408
        // of the 416 px. The 8 is written out here, so a change of SlotCount has to be repeated in
        // this height.
        var list = Rect("ItemList", panel.Transform, new Vector2(820f, 8 * 52f), new Vector2(0f, -20f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The layout only places the slots. It neither resizes nor stretches them, so they keep
        // the size of 700 × 44 given below.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        for (int i = 0; i < SlotCount; i++)
        {
            // Slot names count from 1 while the row events count from 0: event 0 belongs to "Pos1"
            // and event 7 to "Pos8".
            var slot = Rect(string.Format("Pos{0}", i + 1), list.Transform, new Vector2(RowWidth, 44f), Vector2.Zero);
            // The inner rectangle is not a direct child of the list, so the layout group places
            // its slot but leaves this one alone.
            Rect("Here", slot.Transform, new Vector2(RowWidth, 44f), Vector2.Zero);
        }
        listAnim = list.SceneObject.AddComponent<ClipAnimation>();
        listAnim.PlayAutomatically = false;
        // A lead of 0.1 s, eight gaps of 0.15 s and a tail of 0.1 s make 1.4 s. The last event
        // comes at 0.1 + 7 × 0.15 = 1.15 s, well inside the clip.
        var show = new AnimationClip("ItemList_Show", 0.1f + SlotCount * RowEventGap + 0.1f);
        // The event names its handler by text and carries the row's index as its integer, which is
        // how the listener knows which row is due.
        for (int i = 0; i < SlotCount; i++) show.AddEvent(new AnimationEvent(0.1f + i * RowEventGap, nameof(AnimationEventReceiver.OnAnimationEvent), intParameter: i));
        listAnim.AddClip(show);
        listAnim.Clip = show;
        // Sits on the same object as the animation and has the method that the events name;
        // without it the row events would have no receiver.
        list.SceneObject.AddComponent<AnimationEventReceiver>();
        slots = list.Transform;
        return root;
    }

    private static UIPopupBattleResult.TeamScoreBoard BuildTeamBoard(Transform parent)
    {
        var root = RecordFrame("TeamScoreBoard", parent, "TEAM RESULT", out var listAnim, out var slots);
        // Found by the name RecordFrame gave it, so the two must stay the same.
        var panel = root.Transform.Find("Panel")!;
        var board = new UIPopupBattleResult.TeamScoreBoard { Root = root, ItemListAnim = listAnim, ItemListLayoutGroup = slots };
        // The totals flank the title at the same height, 330 px to either side; with a half width
        // of 100 they end at 430, inside the panel's half width of 450.
        var blue = Box("BlueTotal", panel, BlueColor, new Vector2(200f, 60f), new Vector2(-330f, 240f));
        board.BluePoint = Text("Point", blue.Transform, "0", 34f, new Vector2(190f, 56f), Vector2.Zero);
        var red = Box("RedTotal", panel, RedColor, new Vector2(200f, 60f), new Vector2(330f, 240f));
        board.RedPoint = Text("Point", red.Transform, "0", 34f, new Vector2(190f, 56f), Vector2.Zero);
        // The templates hang on the panel and not on the list, so the layout group does not count
        // them as slots.
        board.TemplateRecordItemBlue = RowTemplate("RecordItemBlue", panel, BlueColor, team: true);
        board.TemplateRecordItemRed = RowTemplate("RecordItemRed", panel, RedColor, team: true);
        // Template and factory use the same builder and colour, so a row made either way looks the
        // same. The factory builds a fresh row under the parent it is given.
        board.BlueRowFactory = p => BuildRow(p, BlueColor, team: true);
        board.RedRowFactory = p => BuildRow(p, RedColor, team: true);
        board.OkButton = Btn("OK", panel, "OK", new Vector2(0f, -250f), new Vector2(180f, 48f));
        return board;
    }

    /// <summary>
    /// The solo form of the record board: the same frame as the team board, but with one row
    /// colour, no totals and rows without a points column.
    /// </summary>
    private static UIPopupBattleResult.RankBoard BuildRankBoard(Transform parent)
    {
        var root = RecordFrame("RankBoard", parent, "RACE RESULT", out var listAnim, out var slots);
        var panel = root.Transform.Find("Panel")!;
        var board = new UIPopupBattleResult.RankBoard { Root = root, ItemListAnim = listAnim, ItemListLayoutGroup = slots };
        board.TemplateRecordItem = RowTemplate("RecordItem", panel, RowColor, team: false);
        board.RowFactory = p => BuildRow(p, RowColor, team: false);
        board.OkButton = Btn("OK", panel, "OK", new Vector2(0f, -250f), new Vector2(180f, 48f));
        return board;
    }

    private static RectTransform RowTemplate(string name, Transform parent, Color color, bool team)
    {
        var row = BuildRow(parent, color, team);
        // BuildRow names its result "RecordItem"; the new name tells the templates on a panel
        // apart.
        row.SceneObject.Name = name;
        return RectTransform.Of(row.SceneObject);
    }

    /// <summary>
    /// One record row: focus mark, rank, nickname, lap time, points and the retire mark, grouped for the row component.
    /// A solo board's row has no points: its racers may still carry teams (the tutorial's do), which would show a column
    /// of zeros that no solo race counts.
    /// </summary>
    public static UIBattleResultUserRecordItem BuildRow(Transform parent, Color color, bool team)
    {
        var row = Box("RecordItem", parent, color, new Vector2(RowWidth, 44f), Vector2.Zero);
        // It is 8 px wider than the row. At the 1.2 scale of the player's slot it measures 708 ×
        // 1.2 = 849.6 px, still less than the panel's 900.
        var focus = Box("FocusMe", row.Transform, FocusColor, new Vector2(RowWidth + 8f, 50f), Vector2.Zero);
        // The columns, measured from the row's centre, run without overlap: rank from -335 to
        // -245, nickname from -220 to 70, lap time from 75 to 245 and points from 255 to 335, with
        // the row's edge at 350.
        var rank = Text("Rank", row.Transform, "1", 24f, new Vector2(90f, 40f), new Vector2(-290f, 0f));
        var nick = Text("Nick", row.Transform, string.Empty, 24f, new Vector2(290f, 40f), new Vector2(-75f, 0f), TextAnchor.MiddleLeft);
        var lap = Text("LapTime", row.Transform, "00:00:00", 24f, new Vector2(170f, 40f), new Vector2(160f, 0f));
        var point = team ? Text("Point", row.Transform, "0", 24f, new Vector2(80f, 40f), new Vector2(295f, 0f), color: Gold) : null;
        // Has the place and size of the lap time, so a row should show one or the other.
        var retire = Text("Retire", row.Transform, "RETIRE", 22f, new Vector2(170f, 40f), new Vector2(160f, 0f), color: new Color(1f, 0.45f, 0.4f, 1f));
        // The team component is a kind of the user record component, so both row types can be
        // filled through the same reference.
        UIBattleResultUserRecordItem item = team ? row.SceneObject.AddComponent<UIBattleResultTeamRecordItem>() : row.SceneObject.AddComponent<UIBattleResultUserRecordItem>();
        var cached = row.SceneObject.AddComponent<UICachedObject>();
        // The keys are the enum members' names as text, so renaming a member keeps builder and
        // lookup together, whereas a literal would not.
        cached.AddGroup(nameof(UIBattleResultUserRecordItem.GroupKey.FocusMe), focus);
        cached.AddGroup(nameof(UIBattleResultUserRecordItem.GroupKey.Rank), rank);
        cached.AddGroup(nameof(UIBattleResultUserRecordItem.GroupKey.PlayerNickName), nick);
        cached.AddGroup(nameof(UIBattleResultUserRecordItem.GroupKey.LapTime), lap);
        // A solo row has no such group, so code that reads the points must accept its absence.
        if (point is not null) cached.AddGroup(nameof(UIBattleResultUserRecordItem.GroupKey.Point), point);
        item.CachedObject = cached;
        item.RetireMark = retire.SceneObject;
        return item;
    }

    // ---- winners' board and name tags ---------------------------------------------------------------------------

    private static UIPopupBattleResult.WinBoard BuildWinBoard(Transform parent)
    {
        var root = BoardRoot("WinBoard", parent, 0.6f);
        var board = new UIPopupBattleResult.WinBoard { Root = root };
        // The two views cover each other exactly; which one shows depends on whether the race was
        // solo or in teams. No texture is set here.
        board.SoloView = Picture("SoloRenderTextureView", root.Transform);
        board.TeamView = Picture("TeamRenderTextureView", root.Transform);
        // The order decides each banner's index in WinBoardByTeamType: 0 solo, 1 blue, 2 red.
        // Reordering the entries would pair an index with the wrong banner.
        foreach (var (name, text, color) in new[] { ("Solo", "WINNER", Gold), ("Blue", "BLUE TEAM WINS", new Color(0.5f, 0.7f, 1f, 1f)), ("Red", "RED TEAM WINS", new Color(1f, 0.5f, 0.45f, 1f)) })
        {
            // The three banners share one place. Their lower edge at 265 stays above the picture's
            // upper edge at 230.
            var banner = Box("Banner" + name, root.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(640f, 70f), new Vector2(0f, 300f));
            Text("Text", banner.Transform, text, 44f, new Vector2(620f, 64f), Vector2.Zero, color: color);
            board.WinBoardByTeamType.Add(banner.RectTransform);
        }
        board.NextStateButton = Btn("Next", root.Transform, "NEXT", new Vector2(520f, -310f), new Vector2(180f, 52f));
        return board;
    }

    /// <summary>A podium picture view; the winners' board's size and place unless given.</summary>
    private static RawImage Picture(string name, Transform parent, Vector2? size = null, Vector2? at = null) =>
        Rect(name, parent, size ?? PictureSize, at ?? PictureAt).SceneObject.AddComponent<RawImage>();

    /// <summary>Width of a podium name tag, pixels.</summary>
    public const float NameTagWidth = 184f;

    /// <summary>
    /// Fills the name entries the popup already holds, one tag for each, so the popup's list
    /// decides how many there are. Tags start in the middle of the root and have to be moved to
    /// their racers later.
    /// </summary>
    private static void BuildNameTags(Transform parent, UIPopupBattleResult popup)
    {
        var root = Rect("RankerNameRoot", parent, PictureSize, PictureAt);
        popup.RankerNameRoot = root;
        for (int i = 0; i < popup.NameHuds.Count; i++)
        {
            var hud = popup.NameHuds[i];
            // Narrow enough that the tags of neighbouring places (about 190 px apart in a team of four) do not overlap.
            var tag = Rect(string.Format("NameHud{0}", i + 1), root.Transform, new Vector2(NameTagWidth, 70f), Vector2.Zero);
            hud.Root = tag.SceneObject;
            var bg = new Vector2(NameTagWidth, 44f);
            // Three backgrounds of the same size lie on top of each other, one per team look; only
            // the fitting one should be active.
            hud.SoloBg = Box("SoloBg", tag.Transform, new Color(0.1f, 0.1f, 0.14f, 0.85f), bg, Vector2.Zero).SceneObject;
            hud.BlueBg = Box("BlueBg", tag.Transform, BlueColor, bg, Vector2.Zero).SceneObject;
            hud.RedBg = Box("RedBg", tag.Transform, RedColor, bg, Vector2.Zero).SceneObject;
            // The rank covers -88 to -52 and the name -49 to 85, so they sit side by side within
            // the tag's half width of 92. Texts and buttons are appended to lists, so a second
            // build on the same popup would add duplicates.
            hud.RankText.Add(Text("Rank", tag.Transform, "-", 22f, new Vector2(36f, 40f), new Vector2(-NameTagWidth / 2f + 22f, 0f), color: Gold));
            var name = Text("Name", tag.Transform, string.Empty, 20f, new Vector2(NameTagWidth - 50f, 40f), new Vector2(18f, 0f));
            // A long nickname shrinks to the tag rather than running past it.
            name.BestFit = true;
            name.MinSize = 12;
            name.MaxSize = 20;
            hud.NameText.Add(name);
            // Hangs below the coloured strip: its top is at -28, the strip's bottom at -22. It
            // reaches down to -60 and so past the tag's own 70 px high rectangle.
            var add = Btn("AddFriend", tag.Transform, "+ Friend", new Vector2(0f, -44f), new Vector2(120f, 32f), new Color(0.2f, 0.55f, 0.3f, 1f));
            hud.AddFriendBtn.Add(add);
        }
    }

    // ---- league point board ------------------------------------------------------------------------------------

    private static UIPopupBattleResult.LeaguePointBoard BuildLeagueBoard(Transform parent)
    {
        var root = BoardRoot("LeaguePointBoard", parent, 0.5f);
        var board = new UIPopupBattleResult.LeaguePointBoard { Root = root };
        // Smaller than the winners' picture and moved left: it ends at x = -50, while the points
        // panel starts at 10.
        board.PodiumView = Picture("PodiumRenderTextureView", root.Transform, new Vector2(560f, 420f), new Vector2(-330f, 20f));

        var points = Box("Points", root.Transform, Panel, new Vector2(600f, 250f), new Vector2(310f, 150f));
        board.PointsRoot = points.SceneObject;
        Text("Title", points.Transform, "LEAGUE POINTS", 26f, new Vector2(560f, 36f), new Vector2(0f, 100f), color: Gold);
        board.LeagueIcon = Box("LeagueIcon", points.Transform, Color.White, new Vector2(80f, 80f), new Vector2(-230f, 20f));
        // The two colours are set before the points text is made, because the text starts in the
        // gain colour.
        board.GainColor = new Color(0.5f, 1f, 0.6f, 1f);
        board.LossColor = new Color(1f, 0.42f, 0.38f, 1f);
        board.GetLeaguePointText = Text("GetPoint", points.Transform, "0", 40f, new Vector2(200f, 50f), new Vector2(-60f, 40f), color: board.GainColor);
        // The gauge ends left of the reward tile, whose name shows under it (the name alone: "Coins", not "Coins" over "Coins.").
        var slider = UiFactory.CreateSlider("Gauge", points.Transform, new Vector2(340f, 26f));
        slider.RectTransform.AnchoredPosition = new Vector2(-20f, -30f);
        // The gauge only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        board.LeaguePointSlider = slider;
        board.LeaguePointSliderText = Text("GaugeText", points.Transform, "00 / 00", 22f, new Vector2(340f, 30f), new Vector2(-20f, -66f));
        board.RewardIcon = UIItemIconTemplates.CreateRewardItemIcon("RewardIcon", points.Transform, 90f, description: false);
        RectTransform.Of(board.RewardIcon.SceneObject).AnchoredPosition = new Vector2(220f, 30f);
        var fx = Box("RewardFx", points.Transform, new Color(1f, 0.9f, 0.4f, 0.45f), new Vector2(120f, 120f), new Vector2(220f, 30f));
        // Hidden until a reward is given. The clip sits on this same object, so the object has to
        // be activated before the effect can be seen; it then grows from 72 to 156 px around the
        // 90 px icon.
        fx.SceneObject.SetActive(false);
        board.RewardIconFx = fx.SceneObject;
        board.RewardIconAnim = ScaleClip(fx.SceneObject, "RewardIcon_Get", 0.4f, 0.6f, 1.3f);
        var hot = Text("HotTime", points.Transform, "HOT TIME", 20f, new Vector2(140f, 28f), new Vector2(220f, 100f), color: new Color(1f, 0.5f, 0.2f, 1f));
        board.HotTimeIcon = hot.SceneObject;

        board.ProgressNoticeView = BuildNoticeView(root.Transform);
        // SKIP stays on the board to its end: it has a corner of its own, apart from the row of the end buttons.
        board.BtnSkip = Btn("Skip", root.Transform, "SKIP", new Vector2(530f, 325f), new Vector2(160f, 52f));
        // The lobby and room buttons share one place, so only one of them fits a given race. The
        // row has no other overlap: tutorial from -30 to 230, lobby from 260 to 420, next race
        // from 440 to 600.
        board.BtnGoLobby = Btn("Lobby", root.Transform, "LOBBY", new Vector2(340f, -310f), new Vector2(160f, 52f));
        board.BtnGoCustomLobby = Btn("CustomLobby", root.Transform, "ROOM", new Vector2(340f, -310f), new Vector2(160f, 52f));
        board.BtnNextRace = Btn("NextRace", root.Transform, "NEXT RACE", new Vector2(520f, -310f), new Vector2(160f, 52f), new Color(0.2f, 0.5f, 0.9f, 1f));
        board.BtnNextTutorial = Btn("NextTutorial", root.Transform, "NEXT TUTORIAL", new Vector2(100f, -310f), new Vector2(260f, 52f), new Color(0.95f, 0.6f, 0.15f, 1f));
        return board;
    }

    /// <summary>
    /// Builds the scrolling area for progress notices below the points panel. It holds no cells
    /// yet; the view makes them through the factory it is given.
    /// </summary>
    private static UIProgressNoticeView BuildNoticeView(Transform parent)
    {
        var root = Box("ProgressNotice", parent, new Color(0f, 0f, 0f, 0.35f), new Vector2(620f, 260f), new Vector2(310f, -140f));
        var view = root.SceneObject.AddComponent<UIProgressNoticeView>();
        view.ViewRoot = root.RectTransform;
        var scroll = UiFactory.CreateScrollView("Scroll", root.Transform, new Vector2(610f, 250f));
        scroll.Horizontal = false;
        // A viewport of its own size (not stretched): the view sizes its content from the viewport's size.
        if (scroll.Viewport is { } viewport)
        {
            viewport.AnchorMin = viewport.AnchorMax = viewport.Pivot = new Vector2(0.5f);
            viewport.SizeDelta = new Vector2(610f, 250f);
            viewport.AnchoredPosition = Vector2.Zero;
        }
        view.ScrollRect = scroll;
        view.ScrollRectImg = scroll.SceneObject.GetComponent<Image>();
        // Equal to the height and CellSize set in BuildNoticeCell; change these together, or the
        // view will reckon with a height the cells do not have.
        view.TemplateCellSize = 80f;
        // Half of the viewport's 610 px, and 5 px more than the width of one cell.
        view.LineRowPosOffSet = 305f;
        view.LineSpacing = 8f;
        view.CellFactory = BuildNoticeCell;
        return view;
    }

    /// <summary>One progress notice cell: title, progress text and gauge, the completed mark and its button.</summary>
    public static UProgressNoticeCell BuildNoticeCell(Transform parent)
    {
        var box = Box("NoticeCell", parent, RowColor, new Vector2(300f, 80f), Vector2.Zero);
        var cell = box.SceneObject.AddComponent<UProgressNoticeCell>();
        cell.CellSize = 80f;
        cell.Title = Text("Title", box.Transform, string.Empty, 18f, new Vector2(280f, 26f), new Vector2(0f, 22f));
        // The text ends at x = 60 and the completed mark starts at 65, so both can be shown at
        // once.
        cell.Progress = Text("Progress", box.Transform, string.Empty, 16f, new Vector2(200f, 22f), new Vector2(-40f, -6f));
        var gauge = UiFactory.CreateSlider("Gauge", box.Transform, new Vector2(260f, 12f));
        gauge.RectTransform.AnchoredPosition = new Vector2(0f, -28f);
        gauge.Interactable = false;
        cell.Gauge = gauge;
        cell.CompleteMark = Text("Complete", box.Transform, "DONE", 16f, new Vector2(70f, 22f), new Vector2(100f, -6f), color: Gold).SceneObject;
        // Added to the cell's own box, so the whole tile reacts to a press and not just a part of
        // it.
        cell.Button = box.SceneObject.AddComponent<Button>();
        cell.SpawnAnim = ScaleClip(box.SceneObject, "NoticeCell_Spawn", 0.2f, 0.7f, 1f);
        return cell;
    }

    // ---- time-attack board -------------------------------------------------------------------------------------

    private static UIPopupBattleResult.TimeAttackBoard BuildTimeAttackBoard(Transform parent)
    {
        var root = BoardRoot("TimeAttackBoard", parent, 0.5f);
        var board = new UIPopupBattleResult.TimeAttackBoard { Root = root };
        // Ends at x = 10, with the record panel starting at 40.
        board.PodiumView = Picture("PodiumRenderTextureView", root.Transform, new Vector2(620f, 460f), new Vector2(-300f, 10f));
        var panel = Box("Panel", root.Transform, Panel, new Vector2(560f, 460f), new Vector2(320f, 10f));
        Text("Title", panel.Transform, "TIME ATTACK", 32f, new Vector2(520f, 44f), new Vector2(0f, 190f), color: Gold);
        Text("RankCaption", panel.Transform, "Rank", 22f, new Vector2(140f, 30f), new Vector2(-180f, 130f), TextAnchor.MiddleLeft);
        board.Rank = Text("Rank", panel.Transform, "0", 34f, new Vector2(160f, 40f), new Vector2(0f, 130f));
        // The rank-up and new-record marks are handed over as objects, since they are only
        // switched on or off and their text stays fixed.
        board.RankUpIcon = Text("RankUp", panel.Transform, "UP", 20f, new Vector2(60f, 30f), new Vector2(120f, 130f), color: new Color(0.4f, 1f, 0.5f, 1f)).SceneObject;
        Text("BestCaption", panel.Transform, "Best", 22f, new Vector2(140f, 30f), new Vector2(-180f, 80f), TextAnchor.MiddleLeft);
        board.BestRecord = Text("BestRecord", panel.Transform, "00 : 00 : 000", 26f, new Vector2(260f, 36f), new Vector2(20f, 80f));
        board.BestRecordNewIcon = Text("NewRecord", panel.Transform, "NEW", 20f, new Vector2(70f, 30f), new Vector2(200f, 80f), color: Gold).SceneObject;
        // Groups the three number fields and their colons under one parent, so the first sequence
        // clip can scale the whole time by animating a single object.
        var time = Rect("CurrRecord", panel.Transform, new Vector2(520f, 80f), new Vector2(0f, 0f));
        board.CurrRecordMinutes = Text("Minutes", time.Transform, "00", 52f, new Vector2(120f, 70f), new Vector2(-150f, 0f));
        Text("Colon1", time.Transform, ":", 52f, new Vector2(30f, 70f), new Vector2(-75f, 0f));
        board.CurrRecordSeconds = Text("Seconds", time.Transform, "00", 52f, new Vector2(120f, 70f), new Vector2(0f, 0f));
        Text("Colon2", time.Transform, ":", 52f, new Vector2(30f, 70f), new Vector2(75f, 0f));
        board.CurrRecordMilliSeconds = Text("MilliSeconds", time.Transform, "000", 52f, new Vector2(140f, 70f), new Vector2(165f, 0f));
        Text("CoinCaption", panel.Transform, "Coins", 22f, new Vector2(140f, 30f), new Vector2(-180f, -80f), TextAnchor.MiddleLeft);
        board.GainCoin = Text("GainCoin", panel.Transform, "0", 34f, new Vector2(200f, 40f), new Vector2(0f, -80f), color: Gold);
        var seq = panel.SceneObject.AddComponent<ClipAnimation>();
        seq.PlayAutomatically = false;
        var first = new AnimationClip("TimeAttack_Seq0", 0.3f);
        // The path is the child's name below the panel that holds the animation. Renaming
        // "CurrRecord" or "GainCoin" without changing the paths would leave the clips without a
        // target.
        first.SetCurve("CurrRecord", AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 0.8f, 0.3f, 1f));
        var second = new AnimationClip("TimeAttack_Seq1", 0.3f);
        // The coin amount starts enlarged at 1.3 and shrinks to normal size on both axes, while
        // the time above only widens from 0.8.
        second.SetCurve("GainCoin", AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1.3f, 0.3f, 1f));
        second.SetCurve("GainCoin", AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1.3f, 0.3f, 1f));
        // No default clip is chosen here, unlike in the other animations, so each step of the
        // sequence is to be played by its name.
        seq.AddClip(first);
        seq.AddClip(second);
        board.SequenceAnim = seq;
        // Skip and lobby share one place on this board, so the lobby button has to take over once
        // skipping is no longer offered.
        board.BtnSkip = Btn("Skip", root.Transform, "SKIP", new Vector2(520f, -310f), new Vector2(160f, 52f));
        board.BtnGoLobby = Btn("Lobby", root.Transform, "LOBBY", new Vector2(520f, -310f), new Vector2(160f, 52f));
        return board;
    }
}
