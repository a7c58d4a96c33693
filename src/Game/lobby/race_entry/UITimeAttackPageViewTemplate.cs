/*
 * Builds the scene tree of the time-attack page in code and hands each piece to the view field
 * that later drives it. Build creates the view first, because everything after it stores buttons,
 * labels and roots in the view's panels. TabRoot lays out one ranking tab and returns its track
 * box, into which CurrentExtras puts the lines only the running event has. Row makes the list
 * rows, the row template and the player's own row alike, so their columns follow one rule. Most
 * texts and states set here are starting values that the panels overwrite on entering.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using TabType = Game.Lobby.RaceEntry.UITimeAttackPageView.TabType;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The time-attack page's panel built by code: the top bar (back, title, currency), the current and previous tabs
/// with the new mark, per tab the event's track picture and name at the left and the ranking list with the player's
/// own row at the right; the current tab adds the time left, the plays left, the ended, coming-soon and league notes.
/// The play button sits at the bottom left with its free and pay faces. Main thread.
/// </summary>
public static class UITimeAttackPageViewTemplate
{
    public const string TitleKey = "TimeAttack_Title";
    public const string RowIdentifier = "TimeAttackRankRow";
    /// <summary>
    /// Also the row height the list works with: the panel reads it back from the template row's
    /// rect when it initializes.
    /// </summary>
    public const float RowHeight = 52f;
    public static readonly Vector2 ListSize = new(640f, 430f);

    private static readonly Color PanelColor = new(0.1f, 0.13f, 0.2f, 0.92f);
    private static readonly Color RowColor = new(0.16f, 0.2f, 0.3f, 0.95f);
    private static readonly Color SubtleText = new(0.75f, 0.8f, 0.9f);

    public static SceneObject Build()
    {
        RaceEntryTextures.RegisterTextures();
        var rect = UiFactory.CreateRect("TimeAttackPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UITimeAttackPageView>();
        view.EnableDeviceEscape = true;
        var root = rect.Transform;

        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        // The anchors span the parent's whole top edge, so the width of 0 means no extra width and
        // only the height of 76 counts.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("Menu_Back"), new Vector2(130f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        view._buttons._backBtn = back;
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text(TitleKey), 32f, TextAnchor.MiddleLeft, new Vector2(360f, 56f));
        // Starts 20 to the right of the back button, which ends at 16 + 130 = 146.
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(166f, 0f), new Vector2(360f, 56f));
        var currency = UICurrencyTemplates.CreateCurrencyBar("Currency", bar.Transform, [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC]);
        currency.SceneObject.SetActive(true);

        // These are text keys and not finished text, unlike the captions here, which go through
        // Localization.Text at once. They replace the plain sentences the view has by default.
        view._endedMsg = "TimeAttack_Msg_Ended";
        view._newEventMsg = "TimeAttack_Msg_NewEvent";
        view._notEnoughMsg = "TimeAttack_Msg_NotEnough";
        // A failed connection or room join is no news of an event: the page's set-up gives it its own text.
        view._matchFailureMsg = "TimeAttack_MatchFailure";

        // The order must follow TabType, since the index names the button and becomes its place in
        // _toggles, where clicks and look-ups use it as the tab.
        string[] tabKeys = ["TimeAttack_Tab_Current", "TimeAttack_Tab_Previous"];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = UiFactory.CreateButton(((TabType)i) + "Tab", root, Localization.Text(tabKeys[i]), new Vector2(220f, 50f), new Color(0.18f, 0.24f, 0.36f, 0.95f));
            // Each step of 232 is the tab's width of 220 and a gap of 12, so the tabs start at 24
            // and 256. The offset of -88 leaves 12 below the 76 high bar.
            tab.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f + 232f * i, -88f), new Vector2(220f, 50f));
            var look = tab.SceneObject.AddComponent<UIObjectActivation>();
            look.IsSingleState = false;
            var selected = UiFactory.CreateImage("@Selected", tab.Transform, new Color(0.98f, 0.78f, 0.2f), new Vector2(200f, 6f));
            selected.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(200f, 6f));
            selected.RaycastTarget = false;
            selected.SceneObject.SetActive(false);
            // The tab's own picture already serves as the unselected look, so the default object
            // is a bare stretched rect that only fills the slot.
            look.DefaultObject = UiFactory.CreateStretched("@Default", tab.Transform).SceneObject;
            look.SelectedObject = selected.SceneObject;
            var mark = UiFactory.CreateImage("NewMark", tab.Transform, new Color(0.95f, 0.2f, 0.2f), new Vector2(16f, 16f));
            // Pivoted at its middle and moved in by 8, half its size, so the mark's outer edges
            // meet the tab's top right corner.
            mark.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-8f, -8f), new Vector2(16f, 16f));
            mark.RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            view._togglePanel._toggles.Add(new UITimeAttackPageView.TogglePanel.ToggleButton { _button = tab, _activation = look, _newMark = mark.SceneObject });
        }

        // The returned track box is the parent for the extras, so they show and hide with the
        // tab's root.
        var current = TabRoot(view._currTimeAttackPanel, root, "Current");
        CurrentExtras(view._currTimeAttackPanel, current);
        // The track box isn't needed here: a finished event has no countdown or play count to
        // place in it.
        TabRoot(view._prevTimeAttackPanel, root, "Previous");
        PlayButton(view._buttons, root);
        return rect.SceneObject;
    }

    /// <summary>
    /// The position is an offset from where the factory anchors the label; the box only limits the
    /// text and doesn't move it.
    /// </summary>
    private static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }

    /// <summary>A tab's root: the track at the left, the ranking list and the own row at the right.</summary>
    private static Transform TabRoot(UITimeAttackPageView.BaseTimeAttackPanel panel, Transform root, string name)
    {
        var area = UiFactory.CreateRect(name + "Panel", root, new Vector2(1232f, 560f));
        // Hangs from the top centre, 150 down, which is 12 below the tabs that end at 138. It
        // reaches to 710 of the page's 720, and its width of 1232 leaves 24 at each side.
        area.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1232f, 560f));
        panel._root = area.SceneObject;
        var left = UiFactory.CreateImage("TrackBox", area.Transform, PanelColor, new Vector2(500f, 440f));
        left.RectTransform.AnchoredPosition = new Vector2(-356f, 60f);
        var picture = UiFactory.CreateImage("TrackImage", left.Transform, new Color(0.2f, 0.24f, 0.3f), new Vector2(400f, 225f));
        picture.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        picture.RaycastTarget = false;
        panel._trackImg = picture;
        var trackName = Text("TrackName", left.Transform, string.Empty, 28f, new Vector2(440f, 40f), new Vector2(0f, -50f), TextAnchor.MiddleCenter);
        panel._trackName = trackName;

        // Shared by the header, the list and the player's row to keep them in one column. With a
        // width of 640 it runs from -58 to 582, clear of the track box, which ends at -106.
        var listX = 262f;
        var header = UiFactory.CreateRect("Header", area.Transform, new Vector2(ListSize.X, 30f), new Vector2(listX, 262f));
        // The column offsets repeat those in Row, so a change to one needs the same change in the
        // other. For a width of 640 the rank sits at -260, the name at -70 and the record at 210.
        Text("Rank", header.Transform, Localization.Text("TimeAttack_Col_Rank"), 18f, new Vector2(90f, 28f), new Vector2(-ListSize.X * 0.5f + 60f, 0f), TextAnchor.MiddleCenter).Color = SubtleText;
        Text("Name", header.Transform, Localization.Text("TimeAttack_Col_Name"), 18f, new Vector2(300f, 28f), new Vector2(-70f, 0f)).Color = SubtleText;
        Text("Record", header.Transform, Localization.Text("TimeAttack_Col_Record"), 18f, new Vector2(180f, 28f), new Vector2(ListSize.X * 0.5f - 110f, 0f), TextAnchor.MiddleRight).Color = SubtleText;
        var list = UIListTemplates.CreateList("RankList", area.Transform, ListSize);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(listX, 30f);
        // With rows of 52 this makes a step of 56 from row to row, so about seven and a half rows
        // fit the height of 430.
        list.Spacing = 4f;
        list.Padding = 4f;
        // The holder here is the lambda's own parameter, the parent the list passes in, and not
        // the RowTemplate rect declared below. Rows are built anew by code, 628 wide, to stay
        // inside the list's edges.
        list.CellFactory = (_, holder) => Row(holder, ListSize.X - 12f);
        panel._scrollView = list;
        var holder = UiFactory.CreateRect("RowTemplate", area.Transform);
        // An inactive parent keeps the template off the page while its rect can still be measured.
        holder.SceneObject.SetActive(false);
        panel._cellView = Row(holder.Transform, ListSize.X - 12f);
        var mine = Row(area.Transform, ListSize.X);
        // The list ends at 30 - 215 = -185 and this row's top is at -222 + 26 = -196, which leaves
        // a gap of 11.
        mine.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(listX, -222f);
        // Row gives every row the list's identifier; this one never belongs to the list, so it
        // gets its own.
        mine.CellIdentifier = "MyRow";
        panel._myCell = mine;
        // Both tabs start hidden; SelectTab shows the root of the chosen one.
        area.SceneObject.SetActive(false);
        return left.Transform;
    }

    private static void CurrentExtras(UITimeAttackPageView.CurrTimeAttackPanel panel, Transform box)
    {
        var leftObj = UiFactory.CreateRect("Left", box, new Vector2(440f, 40f), new Vector2(0f, -95f));
        Text("Caption", leftObj.Transform, Localization.Text("TimeAttack_TimeLeft"), 20f, new Vector2(200f, 36f), new Vector2(-110f, 0f)).Color = SubtleText;
        panel._leftObj = leftObj.SceneObject;
        panel._leftTimer = Text("LeftTimer", leftObj.Transform, string.Empty, 26f, new Vector2(200f, 36f), new Vector2(110f, 0f), TextAnchor.MiddleRight);

        var count = UiFactory.CreateRect("GameCount", box, new Vector2(440f, 40f), new Vector2(0f, -135f));
        Text("Caption", count.Transform, Localization.Text("TimeAttack_PaidPlays"), 20f, new Vector2(260f, 36f), new Vector2(-80f, 0f)).Color = SubtleText;
        panel._remainGameCount = Text("Remain", count.Transform, string.Empty, 24f, new Vector2(140f, 36f), new Vector2(140f, 0f), TextAnchor.MiddleRight);
        panel._gameCountRoot = count.SceneObject;
        // Entering the page shows this line only once the free plays are used up.
        count.SceneObject.SetActive(false);

        // The ended note takes the paid-plays line's place (the end hides that line); the league note sits below both,
        // clear of the track picture.
        panel._endedObj = Note("Ended", box, "TimeAttack_Ended", new Color(0.55f, 0.15f, 0.15f, 0.95f), new Vector2(0f, -135f));
        // Lies over the time-left line at -95. The two don't meet, as one is shown only with a
        // running event and the other only without.
        panel._commingSoonObj = Note("ComingSoon", box, "TimeAttack_ComingSoon", new Color(0.25f, 0.3f, 0.45f, 0.95f), new Vector2(0f, -90f));
        panel._blockNotice = Note("LeagueBlock", box, "TimeAttack_LeagueBlock", new Color(0.45f, 0.3f, 0.1f, 0.95f), new Vector2(0f, -185f));
    }

    private static SceneObject Note(string name, Transform parent, string key, Color color, Vector2 at)
    {
        var note = UiFactory.CreateImage(name, parent, color, new Vector2(440f, 40f));
        note.RectTransform.AnchoredPosition = at;
        note.RaycastTarget = false;
        var text = Text("Text", note.Transform, Localization.Text(key), 18f, new Vector2(430f, 36f), Vector2.Zero, TextAnchor.MiddleCenter);
        // Longer translations shrink from 18 down to 12 to fit the fixed box of 430 by 36.
        text.BestFit = true;
        text.MinSize = 12;
        text.MaxSize = 18;
        note.SceneObject.SetActive(false);
        return note.SceneObject;
    }

    /// <summary>A ranking row: rank (gold, silver, bronze backgrounds for the first three), name (never markup) and record.</summary>
    public static UITimeAttackRankCellView Row(Transform parent, float width)
    {
        // Fully transparent: it only gives the row its rect, and the backgrounds below supply the
        // colour.
        var row = UiFactory.CreateImage(RowIdentifier, parent, new Color(0f, 0f, 0f, 0f), new Vector2(width, RowHeight));
        row.RaycastTarget = false;
        var cell = row.SceneObject.AddComponent<UITimeAttackRankCellView>();
        cell.CellIdentifier = RowIdentifier;
        // Indexes 0 to 2 are the first three ranks and index 3 is the plain look for the rest, so
        // _rankBG needs four slots in this order.
        Color[] backs = [new(0.75f, 0.58f, 0.12f, 0.95f), new(0.55f, 0.58f, 0.64f, 0.95f), new(0.55f, 0.35f, 0.2f, 0.95f), RowColor];
        for (int i = 0; i < backs.Length; i++)
        {
            var back = UiFactory.CreateImage("RankBG" + (i + 1), row.Transform, backs[i]);
            back.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            back.RaycastTarget = false;
            // A row starts with the plain background, as it has no rank yet.
            back.SceneObject.SetActive(i == 3);
            cell._rankBG[i] = back.SceneObject;
        }
        // Half transparent, so the background of the rank still shows through on the player's own
        // row.
        var my = UiFactory.CreateImage("MyBG", row.Transform, new Color(0.2f, 0.55f, 0.85f, 0.55f));
        my.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        my.RaycastTarget = false;
        my.SceneObject.SetActive(false);
        cell._myBG = my.SceneObject;
        // Placed from the row's left edge, as the record is from its right, so both keep their
        // distance to the edges at either row width, 628 or 640.
        cell._rank = Text("Rank", row.Transform, "-", 24f, new Vector2(90f, 40f), new Vector2(-width * 0.5f + 60f, 0f), TextAnchor.MiddleCenter);
        cell._name = Text("Name", row.Transform, "-", 22f, new Vector2(300f, 40f), new Vector2(-70f, 0f));
        cell._name.RichText = false;
        cell._name.BestFit = true;
        cell._name.MinSize = 14;
        cell._name.MaxSize = 22;
        cell._record = Text("Record", row.Transform, "-", 22f, new Vector2(180f, 40f), new Vector2(width * 0.5f - 110f, 0f), TextAnchor.MiddleRight);
        return cell;
    }

    private static void PlayButton(UITimeAttackPageView.Buttons buttons, Transform root)
    {
        var size = new Vector2(300f, 84f);
        // The button's own caption stays empty because the free and pay faces below carry the
        // text.
        var play = UiFactory.CreateButton("PlayButton", root, string.Empty, size, HUDLobbyTemplate.ActionButtonColor);
        play.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(124f, 28f), size);
        buttons._playBtn = play;
        buttons._playActivation = UIPopupTemplates.Activation(play);
        var cached = play.SceneObject.AddComponent<UICachedObject>();
        var free = Text("Free", play.Transform, Localization.Text("TimeAttack_PlayFree"), 30f, new Vector2(280f, 60f), Vector2.Zero, TextAnchor.MiddleCenter);
        free.RaycastTarget = false;
        var pay = UiFactory.CreateRect("Pay", play.Transform, size);
        var caption = Text("Caption", pay.Transform, Localization.Text("TimeAttack_Play"), 28f, new Vector2(150f, 50f), new Vector2(-62f, 0f), TextAnchor.MiddleRight);
        caption.RaycastTarget = false;
        var gold = UiFactory.CreateImage("PayIconGold", pay.Transform, new Color(0.95f, 0.78f, 0.2f), new Vector2(30f, 30f));
        // Both icons share one place, between the caption, which ends at 13, and the price, which
        // starts at 59; the groups below let them be switched separately.
        gold.RectTransform.AnchoredPosition = new Vector2(38f, 0f);
        var gem = UiFactory.CreateImage("PayIconGem", pay.Transform, new Color(0.45f, 0.8f, 1f), new Vector2(30f, 30f));
        gem.RectTransform.AnchoredPosition = new Vector2(38f, 0f);
        var price = Text("PayText", pay.Transform, string.Empty, 26f, new Vector2(90f, 50f), new Vector2(104f, 0f));
        price.RaycastTarget = false;
        foreach (var g in new Graphic[] { gold, gem }) g.RaycastTarget = false;
        // The keys are constants of Buttons, so the faces are found by group and not by object
        // name. The pay face is a group of its own, beside those of the icons and price it
        // contains.
        cached.AddGroup(UITimeAttackPageView.Buttons.PAY_ICON_GOLD, gold);
        cached.AddGroup(UITimeAttackPageView.Buttons.PAY_ICON_GEM, gem);
        cached.AddGroup(UITimeAttackPageView.Buttons.PAY_TEXT, price);
        cached.AddGroup(UITimeAttackPageView.Buttons.FREE, free);
        cached.AddGroup(UITimeAttackPageView.Buttons.PAY, pay);
        buttons._playCachedObject = cached;
        buttons._playEnoughColor = Color.White;
        buttons._playNotEnoughColor = new Color(1f, 0.45f, 0.45f);
    }
}
