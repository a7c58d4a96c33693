/*
 * Creates the lobby HUD's objects in code and hands them, already wired, to the page view. Build
 * makes the root and its view component first, then passes the view's own parts (driving,
 * contents, chat, mission and blueprint panels) to one builder per region, which fills their
 * fields in place, so those parts must exist by then. The builders share small helpers for
 * placing, pictures, texts and button faces, and fix the depth by creation order: a later sibling
 * covers an earlier one. Pieces shown only at times are built inactive, and pieces needed in
 * numbers are handed over as a template with a function that makes more. Some children are later
 * found by name, so names such as "Icon" are part of the contract between helpers and callers.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.World;
using Game.Race.Hud;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Lobby.Shell;

/// <summary>
/// The world page's HUD built by code ("UI_HUD_Lobby/LobbyWorldPageView"): my profile and the party's at the top left,
/// the page buttons and the currency bar along the top, the minimap with its map and voice buttons at the right, the
/// time-attack and play buttons below it, the daily mission panel and the blueprint balloon at the left, the chat
/// line and emoticon palette above the left driving buttons, throttle, brake and the item button at the bottom right,
/// the name tags and guide bubbles under everything and the black cover of channel changes on top. Pictures come from
/// the <c>PageLobby</c> and <c>IconMinimap</c> atlases when they are known (tinted), else plain shapes.
/// </summary>
public static class UILobbyWorldPageViewTemplate
{
    /// <summary>
    /// The names up to IconItemSlot are looked up in the PageLobby atlas by HudSprite, the Minimap_
    /// names in IconMinimap by MapSprite, so each has to match its atlas entry exactly.
    /// </summary>
    public const string SpriteDisc = "Lobby_Btn_Disc";
    public const string SpritePill = "Lobby_Btn_Pill";
    public const string SpriteRing = "Lobby_Btn_Ring";
    public const string IconMenu = "Lobby_Icon_Menu";
    public const string IconFriends = "Lobby_Icon_Friends";
    public const string IconMail = "Lobby_Icon_Mail";
    public const string IconGarage = "Lobby_Icon_Garage";
    public const string IconMission = "Lobby_Icon_Mission";
    public const string IconPlay = "Lobby_Icon_Play";
    public const string IconTimeAttack = "Lobby_Icon_TimeAttack";
    public const string IconSpeakerOn = "Lobby_Icon_SpeakerOn";
    public const string IconSpeakerOff = "Lobby_Icon_SpeakerOff";
    public const string IconMicOn = "Lobby_Icon_MicOn";
    public const string IconMicOff = "Lobby_Icon_MicOff";
    public const string IconEmoticon = "Lobby_Icon_Emoticon";
    public const string IconChat = "Lobby_Icon_Chat";
    public const string IconMap = "Lobby_Icon_Map";
    public const string IconLeft = "Lobby_Drive_Left";
    public const string IconRight = "Lobby_Drive_Right";
    public const string IconAccel = "Lobby_Drive_Accel";
    public const string IconBrake = "Lobby_Drive_Brake";
    public const string IconStar = "Lobby_Icon_Star";
    public const string IconItemSlot = "Lobby_Icon_ItemSlot";
    public const string MinimapMe = "Minimap_Icon_Me";
    public const string MinimapOther = "Minimap_Icon_Other";
    public const string MinimapZone = "Minimap_Icon_Zone";
    public const string MinimapCircle = "Minimap_Icon_Circle";
    public const string MinimapArrow = "Minimap_Icon_Arrow";

    /// <summary>
    /// Text keys: Text hands them to a UILocalizationText component, so they are never shown as
    /// they stand here.
    /// </summary>
    public const string KeyMenu = "LobbyWorld_Btn_Menu";
    public const string KeyFriends = "LobbyWorld_Btn_Friends";
    public const string KeyMail = "LobbyWorld_Btn_Mail";
    public const string KeyGarage = "LobbyWorld_Btn_Garage";
    public const string KeyMission = "LobbyWorld_Btn_Mission";
    public const string KeyPlay = "LobbyWorld_Btn_Play";
    public const string KeyTimeAttack = "LobbyWorld_Btn_TimeAttack";
    public const string KeyDailyMission = "LobbyWorld_DailyMission";
    public const string KeyStartBubble = "LobbyWorld_StartBubble";
    /// <summary>
    /// The name of an animation clip and not a text key, in spite of its place among them;
    /// BuildContents gives it to the start bubble's looping clip.
    /// </summary>
    public const string StartBubbleClip = "StartBubble_Breathe";
    public const string KeyHotTime = "LobbyWorld_HotTime";
    public const string KeyNew = "LobbyWorld_New";

    /// <summary>The emoticons of the palette, by index (the emoticon pictures' order).</summary>
    public const int EmoticonCount = 4;

    /// <summary>
    /// The HUD's panels are opaque: the name tags and guide bubbles lie under the HUD, and a see-through panel let a
    /// bright bubble show through the profile box or the blueprint balloon.
    /// </summary>
    public static readonly Color Panel = new(0.05f, 0.07f, 0.12f, 1f);
    public static readonly Color PageButton = new(0.14f, 0.3f, 0.62f, 0.95f);
    /// <summary>
    /// The back of the disabled faces in RoundButton and Pill; the other colours here tint white
    /// sprites or fill plain shapes when no sprite is found.
    /// </summary>
    public static readonly Color Grey = new(0.35f, 0.37f, 0.4f, 0.9f);
    public static readonly Color PlayOrange = new(0.96f, 0.52f, 0.1f, 1f);
    public static readonly Color TimeAttackTeal = new(0.1f, 0.62f, 0.6f, 1f);
    public static readonly Color RedDot = new(0.95f, 0.18f, 0.15f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    /// <summary>
    /// Its alpha of 0.22 is used twice: for the pad as built and as the alpha it returns to on
    /// release (see Area).
    /// </summary>
    public static readonly Color DriveButton = new(1f, 1f, 1f, 0.22f);

    /// <summary>
    /// Taken from the enum members by nameof, so renaming a member there changes the atlas name
    /// asked for here.
    /// </summary>
    private static readonly string Hud = nameof(ResourceManager.AtlasType.PageLobby);
    private static readonly string Map = nameof(ResourceManager.AtlasType.IconMinimap);

    /// <summary>
    /// Gives null for an empty name or while the atlas is unknown; callers pass the null on and get
    /// a plain tinted shape. The emoticon palette relies on the empty name, as its buttons have no
    /// icon of their own in the atlas.
    /// </summary>
    public static Sprite? HudSprite(string name) => name.Length > 0 && SpriteAtlases.IsKnown(Hud) ? SpriteAtlases.GetSprite(Hud, name) : null;

    /// <summary>
    /// Has no check for an empty name, since MinimapIconTemplate passes only the Minimap_
    /// constants.
    /// </summary>
    public static Sprite? MapSprite(string name) => SpriteAtlases.IsKnown(Map) ? SpriteAtlases.GetSprite(Map, name) : null;

    /// <summary>The whole HUD as a template root.</summary>
    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("LobbyWorldPageView", null, new Vector2(1280f, 720f));
        // Anchors in opposite corners with a zero size delta stretch the root over its parent; the
        // 1280 x 720 given at creation no longer counts after this.
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Added before any piece is built, because the builders below write into this view's
        // fields and parts.
        var view = rect.SceneObject.AddComponent<UILobbyWorldPageView>();
        var root = rect.Transform;

        // Created first, so that the tags and guide bubbles lie under the HUD pieces that follow.
        var tags = UiFactory.CreateStretched("NameTags", root);
        view._templateName = BuildNameTag(tags);
        BuildGuideBubble(view, tags.Transform);

        // The item button comes ready made from another template; the lines below only restyle and
        // move it. Missing images are skipped by the null patterns, so a button without them still
        // works with its own look.
        var items = WorldItemHudTemplate.Build(root);
        view._hudAim = items.Aim;
        view._itemButton = items.Button;
        if (items.Button._button?.SceneObject.GetComponent<Image>() is { } itemBack)
        {
            itemBack.Sprite = HudSprite(SpriteDisc);
            itemBack.Color = Panel;
            // The empty slot's mark (an item box), under the roulette and the ready item that cover it.
            if (HudSprite(IconItemSlot) is { } slot)
                Picture("EmptySlot", itemBack.Transform, slot, new Color(1f, 1f, 1f, 0.35f), new Vector2(70f, 70f));
        }
        // Both flashes become round to match the disc; a null one is passed over.
        foreach (var flash in new[] { items.Button._pushFX, items.Button._rouletteFinishFX })
            if (flash?.GetComponent<Image>() is { } round) round.Sprite = HudSprite(SpriteDisc);
        // Found by the child name "Ring" under the ready item; if that name changes in the item
        // template, the ring silently keeps its old sprite.
        if (items.Button._itemOn?.Transform.Find("Ring")?.SceneObject.GetComponent<Image>() is { } ring) ring.Sprite = HudSprite(SpriteRing);
        var itemRect = items.Button.SceneObject.GetComponent<RectTransform>()!;
        // Anchored to the bottom right corner by its centre, 214 px in and 214 px up, right above
        // the brake pad, which has the same x.
        itemRect.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(-214f, 214f), new Vector2(150f, 150f));
        // Scaling shrinks the button together with its children, from 150 to 129 px. Its lower
        // edge is then at 149.5 px, clear of the brake's upper edge at 122 px.
        itemRect.LocalScale = new Vector3(0.86f);

        BuildDriving(view._vehicleControl, root);
        BuildContents(view, view._contentsHud, root);
        BuildChat(view._chatButton, root);
        BuildDailyMission(view._dailyMission, root);
        BuildBluePrint(view._bluePrintPanel, root);

        var currency = UICurrencyTemplates.CreateCurrencyBar("Currency", root, [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC]);
        var currencyRect = currency.SceneObject.GetComponent<RectTransform>()!;
        // Moves the bar to the top centre but passes its own SizeDelta back, so the size chosen by
        // the currency template is kept.
        currencyRect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-20f, -14f), currencyRect.SizeDelta);
        view._currency = currency;

        // Created last so that it covers the whole HUD, stretched like the root.
        var bg = UiFactory.CreateImage("BlackBg", root, new Color(0f, 0f, 0f, 0f));
        bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Takes no touches, so the buttons below can still be reached while it is shown.
        bg.RaycastTarget = false;
        // Starts inactive as well as fully transparent, so showing it takes both switching it on
        // and raising its alpha.
        bg.SceneObject.SetActive(false);
        view._blackBg = bg;
        return rect.SceneObject;
    }

    // ---- pieces ---------------------------------------------------------------------------------------------

    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Both anchors are one point, so the size is the real size and does not follow the parent.
        // Without a pivot the position is that of the rect's centre; with (0, 1) it is that of its
        // top left corner.
        rect.Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>
    /// For decoration: touches are turned off so that they reach the button's own target. A caller
    /// that wants the picture itself to be touched must set RaycastTarget again afterwards, as
    /// Area, BuildChat and BuildDailyMission do.
    /// </summary>
    private static Image Picture(string name, Transform parent, Sprite? sprite, Color color, Vector2 size, Vector2? at = null, bool sliced = false)
    {
        var image = UiFactory.CreateImage(name, parent, color, size, at, sprite);
        image.RaycastTarget = false;
        // Slicing keeps a pill's round ends in shape when it is stretched; without a sprite there
        // are no borders to keep, so the plain type stays.
        if (sliced && sprite is not null) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// The size is the font size and the box is the label's rect. An empty key leaves the label
    /// blank for text set at run time, such as names and counts.
    /// </summary>
    private static Label Text(string name, Transform parent, string key, float size, Vector2 box, Vector2? at = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.CreateLabel(name, parent, string.Empty, size, align, box);
        if (at is { } p) label.RectTransform.AnchoredPosition = p;
        label.RaycastTarget = false;
        // Only a label with a key gets the localizing component; on a run-time text it would
        // compete with the code that sets it.
        if (key.Length > 0) label.SceneObject.AddComponent<UILocalizationText>().SetLocalizeKey(key);
        return label;
    }

    /// <summary>
    /// Built hidden and returned as the object to switch on; the position counts from the parent's
    /// centre.
    /// </summary>
    private static SceneObject Dot(Transform parent, Vector2 at, float size = 18f)
    {
        var dot = Picture("RedDot", parent, HudSprite(SpriteDisc), RedDot, new Vector2(size, size), at);
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    /// <summary>A button whose look (a disc or pill with an icon) turns grey when disabled and gains a ring when selected.</summary>
    private static LobbyWorldButton RoundButton(Transform parent, string name, string icon, Color color, Vector2 anchor, Vector2 at, float size, string captionKey = "", LobbyWorldButton? into = null)
    {
        // The holder carries the place, and the caption and red dot hang on it rather than on a
        // face, so they are not affected when the faces switch. Callers reach the holder as the
        // button's parent.
        var holder = Place(UiFactory.CreateRect(name, parent), anchor, at, new Vector2(size, size));
        var button = UiFactory.CreateButton("Button", holder.Transform, string.Empty, new Vector2(size, size), new Color(1f, 1f, 1f, 0f));
        // An almost invisible image over the full size that receives the touches, because the face
        // pictures made by Picture ignore them.
        var target = UiFactory.CreateImage("Hit", button.Transform, new Color(1f, 1f, 1f, 0.001f), new Vector2(size, size));
        button.TargetGraphic = target;
        var look = button.SceneObject.AddComponent<UIObjectActivation>();
        look.DefaultObject = Face("@Default", button.Transform, icon, color, Color.White, size).SceneObject;
        look.DisabledObject = Face("@Disabled", button.Transform, icon, Grey, new Color(0.75f, 0.75f, 0.75f), size).SceneObject;
        // The ring is 8 px larger than the disc, so 4 px stand out on each side; it is created
        // after the faces and so lies over them.
        look.SelectedObject = Picture("@Selected", button.Transform, HudSprite(SpriteRing), Gold, new Vector2(size + 8f, size + 8f)).SceneObject;
        // Lets more than one face show at a time, so the ring can be added to the default face
        // instead of replacing it.
        look.IsSingleState = false;
        // Sets the faces from the button's present state now; none of them was hidden by hand
        // above.
        look.SetActiveAllObjectsMeetTheCondition();
        // The caption hangs just under the disc: for a size of 60 its centre is 42 px down and its
        // 22 px box runs from 31 to 53 px below the centre.
        if (captionKey.Length > 0) Text("Caption", holder.Transform, captionKey, 15f, new Vector2(size + 40f, 22f), new Vector2(0f, -size / 2f - 12f)).Color = Color.White;
        // A caller may pass a widget of its own to be filled; otherwise a new one is made.
        var widget = into ?? new LobbyWorldButton();
        widget.Button = button;
        widget.ButtonActivation = look;
        // 0.36 of the size to the right and up puts the dot's centre on the disc's rim: for 60 px
        // that is 21.6 px each way, about 30.5 px from the centre against a radius of 30.
        widget.RedDot = Dot(holder.Transform, new Vector2(size * 0.36f, size * 0.36f));
        return widget;
    }

    /// <summary>
    /// The child names matter: VoiceIcons and BuildEmoticons look up "Icon" under a face, and
    /// BuildChat counts on "Back" being its first image. The icon takes 0.62 of the size, 37.2 px
    /// for a 60 px disc.
    /// </summary>
    private static RectTransform Face(string name, Transform parent, string icon, Color back, Color glyph, float size)
    {
        var face = UiFactory.CreateRect(name, parent, new Vector2(size, size));
        Picture("Back", face.Transform, HudSprite(SpriteDisc), back, new Vector2(size, size));
        Picture("Icon", face.Transform, HudSprite(icon), glyph, new Vector2(size * 0.62f, size * 0.62f));
        return face;
    }

    /// <summary>A wide button: a pill with an icon and a caption, grey when disabled; named sub-objects in its cached groups.</summary>
    private static LobbyWorldCachedButton PillButton(Transform parent, string name, string icon, string key, Color color, Vector2 anchor, Vector2 at, Vector2 size, float font)
    {
        // Built like RoundButton, with a holder for the place and an invisible hit image, but with
        // pill faces and no selected face.
        var holder = Place(UiFactory.CreateRect(name, parent), anchor, at, size);
        var button = UiFactory.CreateButton("Button", holder.Transform, string.Empty, size, new Color(1f, 1f, 1f, 0f));
        var target = UiFactory.CreateImage("Hit", button.Transform, new Color(1f, 1f, 1f, 0.001f), size);
        button.TargetGraphic = target;
        var look = button.SceneObject.AddComponent<UIObjectActivation>();
        look.DefaultObject = Pill("@Default", button.Transform, icon, key, color, Color.White, size, font).SceneObject;
        look.DisabledObject = Pill("@Disabled", button.Transform, icon, key, Grey, new Color(0.8f, 0.8f, 0.8f), size, font).SceneObject;
        look.IsSingleState = false;
        look.SetActiveAllObjectsMeetTheCondition();
        // Sits on the holder and starts without groups; Cached registers the extra objects in it
        // by key.
        var cached = holder.SceneObject.AddComponent<UICachedObject>();
        // The dot goes 6 px inside the top right corner: at (94, 20) from the centre of a 200 x 52
        // pill.
        return new LobbyWorldCachedButton { Button = button, ButtonActivation = look, RedDot = Dot(holder.Transform, new Vector2(size.X / 2f - 6f, size.Y / 2f - 6f)), _cachedObj = cached };
    }

    /// <summary>
    /// The caption is part of the face, so it turns grey with it; RoundButton's caption stays
    /// white.
    /// </summary>
    private static RectTransform Pill(string name, Transform parent, string icon, string key, Color back, Color glyph, Vector2 size, float font)
    {
        var face = UiFactory.CreateRect(name, parent, size);
        Picture("Back", face.Transform, HudSprite(SpritePill), back, size, null, sliced: true);
        // The icon follows the height. For 200 x 72 it is 40.3 px wide and its left edge lies 16
        // px inside the pill, so its centre is at x -63.8.
        float iconSize = size.Y * 0.56f;
        Picture("Icon", face.Transform, HudSprite(icon), glyph, new Vector2(iconSize, iconSize), new Vector2(-size.X / 2f + iconSize / 2f + 16f, 0f));
        // The caption fills the rest to the right of the icon. For 200 x 72 its box is 129.7 px
        // wide around x 24.2, which leaves 3 px to the icon and 11 px to the pill's right edge.
        var caption = Text("Caption", face.Transform, key, font, new Vector2(size.X - iconSize - 30f, size.Y - 8f), new Vector2(iconSize / 2f + 4f, 0f));
        caption.Color = glyph;
        // A long translation shrinks down to 12 instead of leaving the pill; the size asked for is
        // the upper limit, cut to a whole number.
        caption.BestFit = true;
        caption.MinSize = 12;
        caption.MaxSize = (int)font;
        return face;
    }

    /// <summary>A named sub-object of a cached button, registered under its name.</summary>
    private static T Cached<T>(LobbyWorldCachedButton button, string key, T component) where T : Component
    {
        // Needs a button made by PillButton, which sets the cached object. The component is
        // registered first and then hidden, to be shown through its key.
        button._cachedObj!.AddGroup(key, component);
        component.SceneObject.SetActive(false);
        return component;
    }

    // ---- driving ----------------------------------------------------------------------------------------------

    private static void BuildDriving(UILobbyWorldPageView.VehicleControl control, Transform root)
    {
        var drive = UiFactory.CreateStretched("VehicleControl", root);
        // The steering pads are anchored at the bottom left and the pedals at the bottom right, so
        // both stay under the thumbs at any screen width. Left spans 30 to 142 px and right 158 to
        // 270 px, 16 px apart; accelerator and brake have the same gap.
        control._left = Area(drive.Transform, "Left", IconLeft, Vector2.Zero, new Vector2(86f, 86f), 112f);
        control._right = Area(drive.Transform, "Right", IconRight, Vector2.Zero, new Vector2(214f, 86f), 112f);
        control._accel = Area(drive.Transform, "Accel", IconAccel, new Vector2(1f, 0f), new Vector2(-86f, 92f), 128f);
        control._break = Area(drive.Transform, "Break", IconBrake, new Vector2(1f, 0f), new Vector2(-214f, 74f), 96f);
    }

    private static UITouch Area(Transform parent, string name, string icon, Vector2 anchor, Vector2 at, float size)
    {
        var image = Picture(name, parent, HudSprite(SpriteDisc), DriveButton, new Vector2(size, size));
        // Picture turned touches off, but here the disc itself is the touch pad.
        image.RaycastTarget = true;
        Place(image.RectTransform, anchor, at, new Vector2(size, size));
        Picture("Icon", image.Transform, HudSprite(icon), new Color(1f, 1f, 1f, 0.85f), new Vector2(size * 0.5f, size * 0.5f));
        var touch = image.SceneObject.AddComponent<UITouch>();
        // Only the disc fades, to 0.5 while held; the icon is an image of its own and keeps its
        // 0.85.
        touch.ActiveAlphaTransition = true;
        touch.ActiveAlphaTarget = image;
        touch.ActiveAlpha = 0.5f;
        // Let go, the pad is see-through again (not a solid white disc).
        touch.ReleasedAlpha = DriveButton.A;
        return touch;
    }

    // ---- contents ---------------------------------------------------------------------------------------------

    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = Vector2.One, BottomLeft = Vector2.Zero;

    /// <summary>
    /// Fills the HUD part with its widgets and the view with the highlight round the play button.
    /// The order of the calls also decides what covers what, so moving a block can hide a badge or
    /// a glow.
    /// </summary>
    private static void BuildContents(UILobbyWorldPageView view, UILobbyWorldPageView.LobbyWorldContentsHud hud, Transform root)
    {
        var group = UiFactory.CreateStretched("ContentsHud", root);
        var parent = group.Transform;
        // The bar ends 86 px below the top, 8 px above the first party bar.
        hud.MyProfile = Profile(parent, "MyProfile", new Vector2(16f, -14f), new Vector2(290f, 72f), 60f, 22f);
        hud.PartyMember = new LobbyWorldProfile[3];
        // The tops lie at 94, 146 and 198 px; with bars 46 px high, a step of 52 leaves 6 px
        // between them.
        for (int i = 0; i < hud.PartyMember.Length; i++)
            hud.PartyMember[i] = Profile(parent, "PartyMember" + i, new Vector2(16f, -94f - 52f * i), new Vector2(220f, 46f), 38f, 17f);

        // The buttons run from right to left. Each later call lowers x by 82 inside its own
        // argument, giving -50, -132, -214, -296 and -378, so swapping two lines swaps their
        // places, and a removed one closes the gap.
        float x = -50f;
        hud.MenuBtn = RoundButton(parent, "MenuBtn", IconMenu, PageButton, TopRight, new Vector2(x, -46f), 60f, KeyMenu);
        hud.GarageBtn = RoundButton(parent, "GarageBtn", IconGarage, PageButton, TopRight, new Vector2(x -= 82f, -46f), 60f, KeyGarage);
        hud.FriendsBtn = RoundButton(parent, "FriendsBtn", IconFriends, PageButton, TopRight, new Vector2(x -= 82f, -46f), 60f, KeyFriends);
        hud.MailsBtn = RoundButton(parent, "MailsBtn", IconMail, PageButton, TopRight, new Vector2(x -= 82f, -46f), 60f, KeyMail);
        hud.MissionBtn = RoundButton(parent, "MissionBtn", IconMission, PageButton, TopRight, new Vector2(x -= 82f, -46f), 60f, KeyMission);
        // Hung on the holder and not on a face, so the badge stays when the button changes its
        // look.
        var unlocked = Picture("UnLockedIcon", hud.MenuBtn.Button!.Transform.Parent!, HudSprite(SpritePill), RedDot, new Vector2(46f, 20f), new Vector2(0f, 34f), sliced: true);
        Text("Text", unlocked.Transform, KeyNew, 13f, new Vector2(44f, 18f)).Color = Color.White;
        // The "NEW" badge pulses while it shows.
        ComponentSetup.AddConfigured<TweenScale>(unlocked.SceneObject, t =>
        {
            (t.IsStartToFrom, t.From, t.To) = (false, Vector3.One, new Vector3(1.15f));
            // One swing takes 0.7 s, between full size and 1.15 times it.
            t.ToAndFro(0.7f);
        });
        unlocked.SceneObject.SetActive(false);
        hud.UnLockedIcon = unlocked.RectTransform;

        hud.LobbyWorldMinimap = BuildMinimap(parent, out var mapRect);
        // A child of the minimap's frame and not of its masked window, so the button is neither
        // clipped nor scrolled with the map.
        hud.WorldMapButton = RoundButton(mapRect.Transform, "WorldMapButton", IconMap, PageButton, Vector2.Zero, new Vector2(28f, 28f), 44f);
        // The minimap gets the button's holder as the area its labels keep out of, because the
        // button covers the lower left corner of the window.
        hud.LobbyWorldMinimap._labelKeepOut = hud.WorldMapButton.Button!.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        // Both voice buttons stand left of the minimap: their right edge is at 223 px from the
        // screen's right side, the minimap's left edge at 216 px.
        hud.SpeekerButton = RoundButton(parent, "SpeekerButton", IconSpeakerOn, Panel, TopRight, new Vector2(-246f, -148f), 46f);
        hud.MicButton = RoundButton(parent, "MicButton", IconMicOn, Panel, TopRight, new Vector2(-246f, -202f), 46f);
        hud.SpeakerIconList = VoiceIcons(hud.SpeekerButton, IconSpeakerOn, IconSpeakerOff);
        hud.MicIconList = VoiceIcons(hud.MicButton, IconMicOn, IconMicOff);

        // Centred under the minimap with the same x of -116. It spans 312 to 364 px from the top
        // and the play button 370 to 442 px, which leaves 6 px between them.
        hud.TimeAttackBtn = PillButton(parent, "TimeAttackBtn", IconTimeAttack, KeyTimeAttack, TimeAttackTeal, TopRight, new Vector2(-116f, -338f), new Vector2(200f, 52f), 20f);
        // Added after the button and so drawn over it, 12 px wider and 10 px higher than the pill,
        // with a low alpha that lets the button show through.
        var fx = Picture("TimeAttackFX", hud.TimeAttackBtn.Button!.Transform.Parent!, HudSprite(SpritePill), new Color(0.5f, 1f, 0.95f, 0.35f), new Vector2(212f, 62f), null, sliced: true);
        Cached(hud.TimeAttackBtn, UILobbyWorldPageView.LobbyWorldContentsHud.TimeAttackFXKey, fx);
        // The effect was added to the holder after the red dot and would tint it, so the dot is
        // brought back to the top.
        hud.TimeAttackBtn.RedDot!.Transform.SetAsLastSibling();

        hud.PlayGameBtn = PillButton(parent, "PlayGameBtn", IconPlay, KeyPlay, PlayOrange, TopRight, new Vector2(-116f, -406f), new Vector2(200f, 72f), 30f);
        var playHolder = hud.PlayGameBtn.Button!.Transform.Parent!;
        var glow = Picture("HotTimeFX", playHolder, HudSprite(SpritePill), new Color(1f, 0.9f, 0.4f, 0.35f), new Vector2(214f, 86f), null, sliced: true);
        // Behind the button, so that only the 7 px that stand out on each side are seen as a glow.
        glow.Transform.SetAsFirstSibling();
        Cached(hud.PlayGameBtn, UILobbyWorldPageView.LobbyWorldContentsHud.HotTimeFXKey, glow);
        // Sits across the pill's upper edge, towards its left end: it reaches from 30 to 54 px
        // above the centre, while the pill ends at 36.
        var hot = Picture("HotTimeIcon", playHolder, HudSprite(SpritePill), RedDot, new Vector2(96f, 24f), new Vector2(-58f, 42f), sliced: true);
        Text("Text", hot.Transform, KeyHotTime, 14f, new Vector2(92f, 22f)).Color = Color.White;
        Cached(hud.PlayGameBtn, UILobbyWorldPageView.LobbyWorldContentsHud.HotTimeIconKey, hot);
        // Beside the button, to its left: below it the world item button and the driving buttons take the corner.
        var bubble = Picture("FTUE_StartBubble", playHolder, HudSprite(SpritePill), Color.White, new Vector2(190f, 40f), new Vector2(-208f, 0f), sliced: true);
        var bubbleText = Text("Text", bubble.Transform, KeyStartBubble, 16f, new Vector2(180f, 36f));
        // The bubble breathes: its clip drives the group alpha of the bubble and its text.
        bubble.SceneObject.AddComponent<UIAlpha>();
        var breathe = bubble.SceneObject.AddComponent<ClipAnimation>();
        var breath = new AnimationClip(StartBubbleClip, 1.6f, AnimationWrapMode.Loop);
        // The alpha goes from 1 to 0.55 at 0.8 s and back to 1 at 1.6 s. The first and last keys
        // are equal and lie on the clip's ends, so the loop has no jump.
        breath.SetCurve(string.Empty, UIAlpha.CurAlphaProperty, new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.8f, 0.55f), new Keyframe(1.6f, 1f)));
        breathe.AddClip(breath);
        breathe.Clip = breath;
        bubbleText.Color = new Color(0.12f, 0.14f, 0.2f);
        // Switches the bubble off only now that its clip and alpha component are in place.
        Cached(hud.PlayGameBtn, UILobbyWorldPageView.LobbyWorldContentsHud.StartBubbleKey, bubble);
        var highlight = Picture("StartHighlight", playHolder, HudSprite(SpritePill), Gold, new Vector2(216f, 88f), null, sliced: true);
        // Called after the glow's own SetAsFirstSibling, so the highlight ends up as the lowest of
        // the holder's children, 1 px wider than the glow on each side.
        highlight.Transform.SetAsFirstSibling();
        // The glow round PLAY shimmers between gold and a pale gold.
        ComponentSetup.AddConfigured<TweenColor>(highlight.SceneObject, t =>
        {
            (t.IsStartToFrom, t.From, t.To) = (false, Gold, new Color(1f, 0.95f, 0.65f, 1f));
            t.ToAndFro(0.9f);
        });
        highlight.SceneObject.SetActive(false);
        // Kept on the view as a plain object; unlike the hot time pieces it has no key in the
        // button's cached groups.
        view._startHighlight = highlight.SceneObject;

        hud.ImoticonButton = BuildEmoticons(parent);
        var emoticon = Place(UiFactory.CreateRect("EmoticonRoot", parent), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(110f, 110f));
        // Has no sprite until an emoticon is chosen. The pop scales this icon, while the root
        // around it is what gets switched on and off.
        hud.EmoticonIcon = Picture("EmoticonIcon", emoticon.Transform, null, Color.White, new Vector2(96f, 96f));
        AddEmoticonPop(hud.EmoticonIcon.SceneObject);
        hud.EmoticonRoot = emoticon.SceneObject;
        emoticon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds an "off" icon beside the icon RoundButton already made and returns the two as a list:
    /// index 0 is on, index 1 is off. Only the default face gets the pair; the disabled face keeps
    /// its single icon.
    /// </summary>
    private static List<SceneObject?> VoiceIcons(LobbyWorldButton button, string on, string off)
    {
        var face = button.ButtonActivation!.DefaultObject!.Transform;
        // Must be looked up before it is renamed below; afterwards no child of this face is called
        // "Icon".
        var first = face.Find("Icon")!.SceneObject;
        var second = Picture("IconOff", face, HudSprite(off), Color.White, first.GetComponent<RectTransform>()!.SizeDelta).SceneObject;
        first.Name = "IconOn";
        second.SetActive(false);
        _ = on;
        return [first, second];
    }

    private static LobbyWorldProfile Profile(Transform parent, string name, Vector2 at, Vector2 size, float picture, float font)
    {
        // The pivot is the top left corner, so the position is the distance of the bar's corner
        // from the screen's corner.
        var root = Place(UiFactory.CreateRect(name, parent), TopLeft, at, size, new Vector2(0f, 1f));
        Picture("Back", root.Transform, HudSprite(SpritePill), Panel, size, null, sliced: true);
        // The frame is 4 px larger than the picture, which gives a rim of 2 px. For my bar its
        // centre is at x -109, so its left edge lies 4 px inside the bar.
        var frame = Picture("Frame", root.Transform, HudSprite(SpriteDisc), Color.White, new Vector2(picture + 4f, picture + 4f), new Vector2(-size.X / 2f + picture / 2f + 6f, 0f));
        // The square picture shows through a disc inside the frame's rim.
        var disc = Picture("Round", frame.Transform, HudSprite(SpriteDisc), Color.White, new Vector2(picture, picture));
        disc.RaycastTarget = false;
        // The disc only marks where its children may be drawn and is not drawn itself; the
        // player's picture must therefore stay its child to be cut round.
        disc.SceneObject.AddComponent<StencilMask>().ShowMaskGraphic = false;
        var pfp = Picture("Picture", disc.Transform, null, Color.White, new Vector2(picture, picture));
        // The frame's corners dimmed around the round picture: drawn only outside the disc.
        var corners = Picture("Corners", disc.Transform, null, new Color(0f, 0f, 0f, 0.3f), new Vector2(picture + 4f, picture + 4f));
        corners.RaycastTarget = false;
        // Reads the same disc mask the other way round, so this image too has to be a child of the
        // disc.
        corners.SceneObject.AddComponent<MaskUI>();
        // The name takes the space right of the picture: in my bar a box of 200 px around x 38,
        // from -62 to 138, while the frame ends at -77.
        var nameLabel = Text("Name", root.Transform, string.Empty, font, new Vector2(size.X - picture - 30f, size.Y - 10f), new Vector2(picture / 2f + 8f, 0f), TextAnchor.MiddleLeft);
        nameLabel.Color = Color.White;
        // A name that is too long even at the smallest font runs on in one line instead of
        // breaking into a second.
        nameLabel.HorizontalOverflow = HorizontalWrapMode.Overflow;
        nameLabel.BestFit = true;
        nameLabel.MinSize = 10;
        nameLabel.MaxSize = (int)font;
        var master = Picture("PartyMaster", frame.Transform, HudSprite(IconStar), Gold, new Vector2(picture * 0.42f, picture * 0.42f), new Vector2(picture * 0.4f, picture * 0.4f));
        master.SceneObject.SetActive(false);
        var button = root.SceneObject.AddComponent<Button>();
        // The root has no image of its own, so this finds "Back", the first one created under it.
        button.TargetGraphic = root.SceneObject.GetComponentInChildren<Image>();
        // Hidden until there is a player to show in it.
        root.SceneObject.SetActive(false);
        return new LobbyWorldProfile { root = root.SceneObject, pfp = pfp, name = nameLabel, btn = button, partyMaster = master.SceneObject };
    }

    /// <summary>The emoticon's pop: it grows in, stays and shrinks away over 1.6 s (the HUD's and the name tags' emoticons).</summary>
    private static ClipAnimation AddEmoticonPop(SceneObject target)
    {
        var pop = target.AddComponent<ClipAnimation>();
        // Plays only when it is started, since the same object is used for one emoticon after
        // another.
        pop.PlayAutomatically = false;
        var clip = new AnimationClip("Emoticon_Pop", 1.6f);
        // Grows from 0.2 to 1.15 in 0.2 s, settles to 1 at 0.35 s, holds until 1.3 s and shrinks
        // to 0 at 1.6 s. The last key leaves the icon with no size, so showing it again means
        // playing the clip again.
        var scale = new KeyframeCurve([new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1.15f), new Keyframe(0.35f, 1f), new Keyframe(1.3f, 1f), new Keyframe(1.6f, 0f)]);
        // The same curve drives both axes, which keeps the picture's proportions.
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, scale);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, scale);
        pop.AddClip(clip);
        pop.Clip = clip;
        return pop;
    }

    /// <summary>
    /// Builds the toggle button and its palette. The palette is a child of the parent and not of
    /// the button, so it is placed separately at the same height of 252 px.
    /// </summary>
    private static LobbyWorldExtentionToggle BuildEmoticons(Transform parent)
    {
        var toggle = new LobbyWorldExtentionToggle { ShowExtentionTime = 5f };
        toggle.Button = RoundButton(parent, "ImoticonButton", IconEmoticon, Panel, BottomLeft, new Vector2(50f, 252f), 52f);
        // Four emoticons of 60 px and 16 px of margin make 256 px; the width follows
        // EmoticonCount.
        var group = Picture("Emoticons", parent, HudSprite(SpritePill), Panel, new Vector2(EmoticonCount * 60f + 16f, 64f), null, sliced: true);
        // The pivot on the left edge makes the palette open away from its button: the button ends
        // at 76 px and the palette starts at 86 px.
        Place(group.RectTransform, BottomLeft, new Vector2(86f, 252f), group.RectTransform.SizeDelta, new Vector2(0f, 0.5f));
        // The back takes touches too, so one that lands between two emoticons does not fall
        // through to what lies behind.
        group.RaycastTarget = true;
        for (int i = 0; i < EmoticonCount; i++)
        {
            // The centres are at 38, 98, 158 and 218 px. With buttons of 52 px that leaves 8 px
            // between them and 12 px at both ends of the 256 px palette.
            var item = RoundButton(group.Transform, "Emoticon" + i, string.Empty, new Color(1f, 1f, 1f, 0.12f), new Vector2(0f, 0.5f), new Vector2(38f + 60f * i, 0f), 52f);
            // Both faces get the picture, since the default and the disabled face have an icon
            // each.
            foreach (var face in new[] { item.ButtonActivation!.DefaultObject!, item.ButtonActivation.DisabledObject! })
            {
                var icon = face.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
                // Takes away the grey tint of the disabled face, so the emoticon keeps its colours
                // there; only the disc behind it differs.
                icon.Color = Color.White;
                // Larger than the 32.2 px that Face gives an icon on a 52 px disc.
                icon.RectTransform.SizeDelta = new Vector2(42f, 42f);
                // The picture may arrive after the HUD is gone, so the callback checks that the
                // icon still exists; a null sprite leaves it as it was.
                UIUtility.LoadEmoticonIcon(i, s => { if (s is not null && EngineObject.Exists(icon)) icon.Sprite = s; });
            }
            // The place in this list is the emoticon's index, so the order of adding must stay
            // that of the pictures.
            toggle.ButtonList.Add(item);
        }
        var anim = group.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Slide("Emoticon_Appear", 0.6f, 1f));
        anim.AddClip(Slide("Emoticon_DisAppear", 1f, 0.6f));
        toggle.ExtentionRoot = group.SceneObject;
        group.SceneObject.SetActive(false);
        return toggle;
    }

    /// <summary>
    /// Scales instead of moving: the width and height go evenly from one factor to the other in
    /// 0.15 s, around the palette's left edge because of its pivot.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to)
    {
        var clip = new AnimationClip(name, 0.15f);
        var curve = KeyframeCurve.Linear(0f, from, 0.15f, to);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, curve);
        return clip;
    }

    // ---- minimap ----------------------------------------------------------------------------------------------

    public const float MinimapWindow = 190f;

    /// <summary>
    /// Nests a frame, a clipping window, the map's area, the picture and the icons. The frame is
    /// handed out so that the caller can hang the map button on it, outside the clipping.
    /// </summary>
    private static LobbyWorldMinimap BuildMinimap(Transform parent, out RectTransform frame)
    {
        // The frame is 5 px wider than the window on each side, 200 px in all, so at y -210 it
        // spans 110 to 310 px from the top.
        var back = Picture("Minimap", parent, null, Panel, new Vector2(MinimapWindow + 10f, MinimapWindow + 10f));
        // Between the page buttons' captions (down to 99 px) and the time attack button (from 312 px).
        Place(back.RectTransform, TopRight, new Vector2(-116f, -210f), back.RectTransform.SizeDelta);
        frame = back.RectTransform;
        var window = UiFactory.CreateRect("Window", back.Transform, new Vector2(MinimapWindow, MinimapWindow));
        // Cuts off the parts of the picture and icons that leave the window when the map scrolls.
        window.SceneObject.AddComponent<RectMask>();
        var area = UiFactory.CreateRect("Area", window.Transform, new Vector2(MinimapWindow, MinimapWindow));
        var map = area.SceneObject.AddComponent<LobbyWorldMinimap>();
        var picture = Picture("Picture", area.Transform, null, new Color(0.16f, 0.3f, 0.2f, 0.9f), new Vector2(MinimapWindow, MinimapWindow));
        // A child of the picture, so the icons move with it and need no correction of their own
        // when it scrolls.
        var container = UiFactory.CreateRect("Icons", picture.Transform, new Vector2(MinimapWindow, MinimapWindow));
        map._minimapArea = area;
        map._minimapImg = picture;
        map._iconContainerRect = container;
        // Created before "Me", so my own arrow is drawn over the other icons.
        map._otherRect = UiFactory.CreateStretched("Others", container.Transform);
        map._myRect = UiFactory.CreateStretched("Me", container.Transform);
        // The method itself serves as the prefab: the minimap calls it with a parent for each icon
        // it needs.
        map._minimapIconPrefab = MinimapIconTemplate;
        // A thin rim over the window.
        var rim = Picture("Rim", back.Transform, HudSprite(SpriteRing), new Color(1f, 1f, 1f, 0f), back.RectTransform.SizeDelta);
        rim.SceneObject.SetActive(false);
        return map;
    }

    /// <summary>The lobby world's top-view picture, in pixels a side (the world content's minimap sprite).</summary>
    public const float WorldPicturePixels = 256f;

    /// <summary>
    /// A full world map of <paramref name="size"/> for the world map popup (north-up, scrolling to my car); the
    /// picture drawn at <paramref name="scale"/> times its size.
    /// </summary>
    public static LobbyWorldMinimap BuildFullMap(Transform parent, Vector2 size, float scale = 1f)
    {
        var window = UiFactory.CreateRect("FullMap", parent, size);
        window.SceneObject.AddComponent<RectMask>();
        var map = window.SceneObject.AddComponent<LobbyWorldMinimap>();
        var picture = Picture("Picture", window.Transform, null, Color.White, size);
        var container = UiFactory.CreateRect("Icons", picture.Transform, size);
        // Here the masked window is the area as well, where the HUD's minimap has a separate rect
        // inside its window.
        map._minimapArea = window;
        map._minimapImg = picture;
        map._iconContainerRect = container;
        map._otherRect = UiFactory.CreateStretched("Others", container.Transform);
        map._myRect = UiFactory.CreateStretched("Me", container.Transform);
        map._minimapIconPrefab = MinimapIconTemplate;
        map._isFullSizeWorldMap = true;
        // The scale is only handed to the map component; the picture and icon layer above are
        // still created at the plain size.
        map._fixedFullSizeOffset = scale;
        return map;
    }

    /// <summary>One icon: my arrow, another car's dot, a zone tile with its label, the guide circle or arrow.</summary>
    public static MinimapIcon MinimapIconTemplate(Transform parent)
    {
        // The pictures for every kind of icon are stacked on one object and none is hidden here;
        // MinimapIcon decides which of them show.
        var rect = UiFactory.CreateRect("Minimap_Icon", parent, new Vector2(18f, 18f));
        var icon = rect.SceneObject.AddComponent<MinimapIcon>();
        icon.MyIcon = Picture("Me", rect.Transform, MapSprite(MinimapMe), Gold, new Vector2(20f, 20f));
        // Blue and red use the same dot sprite and differ only in tint.
        icon.BlueIcon = Picture("Blue", rect.Transform, MapSprite(MinimapOther), new Color(0.3f, 0.6f, 1f), new Vector2(12f, 12f));
        icon.RedIcon = Picture("Red", rect.Transform, MapSprite(MinimapOther), new Color(0.95f, 0.35f, 0.3f), new Vector2(12f, 12f));
        icon.StructureIcon = Picture("Zone", rect.Transform, MapSprite(MinimapZone), new Color(0.25f, 0.75f, 0.95f, 0.9f), new Vector2(16f, 16f));
        // The label's 16 px box begins at the lower edge of the 16 px zone tile, 8 px below the
        // centre, and runs to 24 px.
        icon.NameText = Text("Label", rect.Transform, string.Empty, 12f, new Vector2(110f, 16f), new Vector2(0f, -16f));
        icon.NameText.Color = Color.White;
        icon.TargetCircle = Picture("Circle", rect.Transform, MapSprite(MinimapCircle), Gold, new Vector2(30f, 30f));
        icon.TargetArrow = Picture("Arrow", rect.Transform, MapSprite(MinimapArrow), Gold, new Vector2(18f, 18f));
        return icon;
    }

    // ---- chat -------------------------------------------------------------------------------------------------

    private static void BuildChat(LobbyWorldChatButton chat, Transform root)
    {
        var holder = Place(UiFactory.CreateRect("ChatButton", root), BottomLeft, new Vector2(50f, 190f), new Vector2(52f, 52f));
        // One face without a disabled state is enough here, so the button sits on the face
        // directly instead of going through RoundButton.
        var face = Face("Face", holder.Transform, IconChat, Panel, Color.White, 52f);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face.SceneObject.GetComponentInChildren<Image>();
        // The disc behind the icon becomes the touch target, because Picture had turned its
        // touches off.
        face.SceneObject.GetComponentInChildren<Image>()!.RaycastTarget = true;
        chat.Button = button;
        // About 0.36 of the 52 px size, which puts the dot on the rim as in RoundButton.
        chat.RedDot = Dot(holder.Transform, new Vector2(19f, 19f));
        var line = Picture("ChatTextRoot", root, HudSprite(SpritePill), Panel, new Vector2(470f, 38f), null, sliced: true);
        // Starts 10 px right of the chat button, whose edge is at 76 px, in line with the emoticon
        // palette above it.
        Place(line.RectTransform, BottomLeft, new Vector2(86f, 190f), new Vector2(470f, 38f), new Vector2(0f, 0.5f));
        var text = Text("ChatText", line.Transform, string.Empty, 17f, new Vector2(450f, 34f), new Vector2(2f, 0f), TextAnchor.MiddleLeft);
        text.Color = Color.White;
        text.RichText = true;
        // Long messages wrap inside the 450 px box, and whatever passes its 34 px of height is cut
        // off, so the text never leaves the pill.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        chat.ChatTextRoot = line.SceneObject;
        chat.ChatText = text;
        // Only the line is hidden at first; the chat button beside it is not its parent and stays
        // visible.
        line.SceneObject.SetActive(false);
    }

    // ---- panels -----------------------------------------------------------------------------------------------

    public const float MissionPanelWidth = 330f;
    /// <summary>
    /// Rows follow each other every 34 px, so this height leaves 4 px between two of them.
    /// </summary>
    public const float MissionRowHeight = 30f;

    /// <summary>
    /// The panel has two parts under one holder: a slide that waits left of the screen and a tab
    /// that opens it. The whole slide acts as the close button.
    /// </summary>
    private static void BuildDailyMission(UILobbyWorldPageView.DailyMissionPanel panel, Transform root)
    {
        // Below the profile bar and clear of the emoticon and chat buttons under it (at 720 px high).
        var holder = Place(UiFactory.CreateRect("DailyMission", root), TopLeft, new Vector2(0f, -200f), new Vector2(MissionPanelWidth + 16f, 210f), new Vector2(0f, 1f));
        // Starts at x -350 with a width of 330, so its right edge is 20 px outside the screen. The
        // clips below start or end at this same value; a change here has to be made there too.
        var slide = Place(UiFactory.CreateRect("Slide", holder.Transform), TopLeft, new Vector2(-MissionPanelWidth - 20f, 0f), new Vector2(MissionPanelWidth, 210f), new Vector2(0f, 1f));
        Picture("Back", slide.Transform, HudSprite(SpritePill), Panel, new Vector2(MissionPanelWidth, 210f), null, sliced: true);
        var title = Text("Title", slide.Transform, KeyDailyMission, 18f, new Vector2(MissionPanelWidth - 24f, 28f), new Vector2(0f, 84f), TextAnchor.MiddleLeft);
        title.Color = Gold;
        var anim = slide.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // The two clips are mirror images between -350 and 16, so either one starts where the
        // other left the panel.
        anim.AddClip(SlideX("DailyMission_Appear", -MissionPanelWidth - 20f, 16f));
        anim.AddClip(SlideX("DailyMission_DisAppear", 16f, -MissionPanelWidth - 20f));
        panel._anim = anim;
        var close = slide.SceneObject.AddComponent<Button>();
        close.TargetGraphic = slide.SceneObject.GetComponentInChildren<Image>();
        // Finds "Back", the first image under the slide, which must take touches for the close
        // button to work.
        slide.SceneObject.GetComponentInChildren<Image>()!.RaycastTarget = true;
        panel._closeBtn = close;
        var tab = Picture("Tab", holder.Transform, HudSprite(SpritePill), Panel, new Vector2(150f, 40f), null, sliced: true);
        // This size replaces the 150 px given above. The tab starts 16 px left of the screen's
        // edge, which hides its round left end and leaves 144 px in view.
        Place(tab.RectTransform, TopLeft, new Vector2(-16f, 0f), new Vector2(160f, 40f), new Vector2(0f, 1f));
        tab.RaycastTarget = true;
        Picture("Icon", tab.Transform, HudSprite(IconMission), Gold, new Vector2(24f, 24f), new Vector2(-44f, 0f));
        var tabText = Text("Text", tab.Transform, KeyMission, 16f, new Vector2(96f, 34f), new Vector2(18f, 0f), TextAnchor.MiddleLeft);
        tabText.Color = Color.White;
        var open = tab.SceneObject.AddComponent<Button>();
        open.TargetGraphic = tab;
        panel._openBtn = open;
        tab.SceneObject.SetActive(false);
        // Row 0 is laid on the place of row 1; it serves only as the template cell and is switched
        // off below.
        var template = MissionRow(slide.Transform, 0);
        panel._templateCell = template;
        // The lambda captures this counter, so it lives on between calls and the cells must be
        // asked for in the order they are shown.
        int row = 0;
        // Counts 1 to 5 and starts over: on the sixth call the counter reaches 6, 6 % 6 is 0, and
        // it is set back to 1. The same five places are thus used again when the rows are rebuilt,
        // provided five were made before.
        panel.MakeCell = parent => MissionRow(parent, ++row % 6 == 0 ? row = 1 : row);
        template.SceneObject.SetActive(false);
    }

    private static AnimationClip SlideX(string name, float from, float to)
    {
        var clip = new AnimationClip(name, 0.3f);
        // The slide's anchor and its holder's pivot are both the top left corner, so its local x is its anchored x.
        clip.SetCurve(string.Empty, AnimatedProperty.LocalPositionX, KeyframeCurve.Linear(0f, from, 0.3f, to));
        return clip;
    }

    /// <summary>One mission row: its title, "(count / total)" and a check mark, in row <paramref name="index"/> (1 the first).</summary>
    private static UICachedObject MissionRow(Transform parent, int index)
    {
        var row = UiFactory.CreateRect("Mission", parent, new Vector2(MissionPanelWidth - 20f, MissionRowHeight));
        // Row 1 lies at y 50, row 2 at 16 and row 5 at -86, whose lower edge at -101 is still
        // inside the panel's half height of 105. Index 0 is raised to 1, or it would cover the
        // title at 84.
        row.AnchoredPosition = new Vector2(0f, 84f - 34f * Math.Max(1, index));
        var check = Picture("Check", row.Transform, HudSprite(SpriteDisc), new Color(0.3f, 0.8f, 0.35f), new Vector2(20f, 20f), new Vector2(-MissionPanelWidth / 2f + 22f, 0f));
        Picture("Mark", check.Transform, HudSprite(IconMission), Color.White, new Vector2(14f, 14f));
        var title = Text("Title", row.Transform, string.Empty, 15f, new Vector2(MissionPanelWidth - 130f, MissionRowHeight), new Vector2(-10f, 0f), TextAnchor.MiddleLeft);
        title.Color = Color.White;
        title.BestFit = true;
        title.MinSize = 10;
        title.MaxSize = 15;
        var count = Text("Count", row.Transform, string.Empty, 15f, new Vector2(80f, MissionRowHeight), new Vector2(MissionPanelWidth / 2f - 54f, 0f), TextAnchor.MiddleRight);
        count.Color = new Color(0.8f, 0.85f, 0.95f);
        var cached = row.SceneObject.AddComponent<UICachedObject>();
        // The page view finds the parts of a row by these keys and not by child names, so both
        // sides have to use the same constants.
        cached.AddGroup(UILobbyWorldPageView.DailyMissionPanel.TitleKey, title);
        cached.AddGroup(UILobbyWorldPageView.DailyMissionPanel.CountKey, count);
        cached.AddGroup(UILobbyWorldPageView.DailyMissionPanel.CheckKey, check);
        return cached;
    }

    /// <summary>
    /// The world HUD's own place: the balloon's left edge is 150 px left of the top centre, its
    /// middle 98 px down.
    /// </summary>
    private static void BuildBluePrint(UILobbyWorldPageView.BluePrintPanel panel, Transform root) =>
        BuildBluePrint(panel, root, new Vector2(0.5f, 1f), new Vector2(-150f, -98f));

    /// <summary>The blueprint button with its balloon at a place of <paramref name="root"/> (the world and menu HUDs).</summary>
    public static void BuildBluePrint(UILobbyWorldPageView.BluePrintPanel panel, Transform root, Vector2 anchor, Vector2 at)
    {
        // The pivot is the middle of the left edge, so the balloon extends to the right from the
        // given place.
        var holder = Place(UiFactory.CreateRect("BluePrint", root), anchor, at, new Vector2(260f, 60f), new Vector2(0f, 0.5f));
        panel._root = holder;
        var button = UiFactory.CreateButton("Button", holder.Transform, string.Empty, new Vector2(260f, 60f), new Color(1f, 1f, 1f, 0f));
        var hit = UiFactory.CreateImage("Hit", button.Transform, new Color(1f, 1f, 1f, 0.001f), new Vector2(260f, 60f));
        button.TargetGraphic = hit;
        var look = button.SceneObject.AddComponent<UIObjectActivation>();
        var on = UiFactory.CreateRect("@Default", button.Transform, new Vector2(260f, 60f));
        Picture("Back", on.Transform, HudSprite(SpritePill), Panel, new Vector2(260f, 56f), null, sliced: true);
        // Fully transparent while it has no sprite, or a plain white square would show; whoever
        // sets the picture must raise the alpha as well.
        var icon = Picture("Icon", on.Transform, null, new Color(1f, 1f, 1f, 0f), new Vector2(44f, 44f), new Vector2(-100f, 0f));
        var text = Text("Balloon", on.Transform, string.Empty, 15f, new Vector2(190f, 50f), new Vector2(28f, 0f), TextAnchor.MiddleLeft);
        text.Color = Color.White;
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 15;
        look.DefaultObject = on.SceneObject;
        // An empty rect: when disabled the balloon disappears instead of turning grey.
        look.DisabledObject = UiFactory.CreateRect("@Disabled", button.Transform).SceneObject;
        look.IsSingleState = false;
        look.SetActiveAllObjectsMeetTheCondition();
        var cached = holder.SceneObject.AddComponent<UICachedObject>();
        // The groups go by the names of the enum members, so renaming a member keeps this side and
        // code that uses the enum together.
        cached.AddGroup(nameof(UILobbyWorldPageView.BluePrintPanel.CachedGroupKey.BalloonText), text);
        cached.AddGroup(nameof(UILobbyWorldPageView.BluePrintPanel.CachedGroupKey.Icon), icon);
        panel._openBtn = button;
        panel._openBtnActivation = look;
        panel._cachedObejct = cached;
    }

    // ---- world overlays ---------------------------------------------------------------------------------------

    private static void BuildGuideBubble(UILobbyWorldPageView view, Transform layer)
    {
        // Builds a complete bubble on each call. The first one becomes the template, and the
        // function itself is handed to the panel for making more.
        WorldFTUEBubble Make(Transform parent)
        {
            var rect = UiFactory.CreateRect("GuideBubble", parent, new Vector2(170f, 44f));
            var bubble = rect.SceneObject.AddComponent<WorldFTUEBubble>();
            var back = Picture("Back", rect.Transform, HudSprite(SpritePill), Gold, new Vector2(170f, 40f), null, sliced: true);
            // Vehicle and driver icons lie on the same spot at the left end, so just one of them
            // should be shown at a time.
            var vehicle = Picture("Vehicle", back.Transform, HudSprite(IconGarage), new Color(0.15f, 0.15f, 0.2f), new Vector2(26f, 26f), new Vector2(-62f, 0f));
            var driver = Picture("Driver", back.Transform, HudSprite(IconFriends), new Color(0.15f, 0.15f, 0.2f), new Vector2(26f, 26f), new Vector2(-62f, 0f));
            var desc = Text("Desc", back.Transform, string.Empty, 16f, new Vector2(120f, 36f), new Vector2(16f, 0f));
            desc.Color = new Color(0.12f, 0.12f, 0.16f);
            // The position in this array chooses the icon: 0 is the vehicle and 3 the driver.
            // Entries 1 and 2 have no picture, so readers must allow for null.
            bubble._objItems = [vehicle.SceneObject, null, null, driver.SceneObject];
            // The bubble bobs over its target.
            ComponentSetup.AddConfigured<TweenPosition>(back.SceneObject, t =>
            {
                (t.IsStartToFrom, t.To) = (true, new Vector3(0f, 8f, 0f));
                // The tween moves only the back by 8 px; the outer rect is left free to be placed
                // over the target without the two fighting over one position.
                t.ToAndFro(0.8f);
            });
            bubble._desc = desc;
            return bubble;
        }
        var template = Make(layer);
        view._newVehiclePanel.template = template.SceneObject;
        view._newVehiclePanel.desc = template._desc;
        view._newVehiclePanel.MakeBubble = Make;
    }

    private static WorldPlayerName BuildNameTag(RectTransform layer)
    {
        var tag = BuildNameTag(layer, layer.Transform);
        // Each copy is built anew with the same layer, which also stands in when no parent is
        // given. Only the first tag gets this function; the copies do not carry one.
        tag.MakeCopy = parent => BuildNameTag(layer, parent ?? layer.Transform);
        return tag;
    }

    private static WorldPlayerName BuildNameTag(RectTransform layer, Transform parent)
    {
        // Just a small point to be placed over a car; the name, chat and emoticon are laid out
        // around its centre.
        var holder = UiFactory.CreateRect("NameTag", parent, new Vector2(10f, 10f));
        var tag = holder.SceneObject.AddComponent<WorldPlayerName>();
        // The layer and not the direct parent, which may be another object when a copy is made.
        tag._parentTransform = layer;

        var name = Picture("Name", holder.Transform, HudSprite(SpritePill), new Color(0.06f, 0.08f, 0.14f, 0.78f), new Vector2(200f, 34f), null, sliced: true);
        var label = UiFactory.CreateLabel("NameText", name.Transform, string.Empty, 20f, TextAnchor.MiddleCenter, new Vector2(190f, 32f));
        label.RaycastTarget = false;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = 20;
        // The pill follows the nickname's width.
        label.SceneObject.AddComponent<ContentSizeFitter>();
        // Works on the size the ContentSizeFitter gives the label and adds a margin: a label 100
        // px wide gets a pill of 124 px.
        var fitter = label.SceneObject.AddComponent<TextBGSizeFitter>();
        (fitter.Bg, fitter.AddWidth, fitter.AddHeight) = (name.RectTransform, 24f, 2f);
        tag._root = name.SceneObject;
        tag._textName = label;

        // Stands above the name: its lower edge is 27 px over the centre, 10 px clear of the 34 px
        // pill.
        var chat = Picture("Chat", holder.Transform, HudSprite(SpritePill), new Color(1f, 1f, 1f, 0.92f), new Vector2(220f, 70f), new Vector2(0f, 62f), sliced: true);
        var chatText = UiFactory.CreateLabel("ChatText", chat.Transform, string.Empty, 16f, TextAnchor.MiddleCenter, new Vector2(204f, 64f));
        chatText.Color = new Color(0.1f, 0.1f, 0.12f);
        chatText.RaycastTarget = false;
        tag._chatRoot = chat.SceneObject;
        tag._chatText = chatText;

        // To the right of the name, 4 px from the edge of the pill at its starting width of 200
        // px.
        var emoticon = Picture("Emoticon", holder.Transform, null, Color.White, new Vector2(44f, 44f), new Vector2(126f, 0f));
        AddEmoticonPop(emoticon.SceneObject);
        // Hidden until a member sends one: an active pop here would be the page view's first clip player, its appear clip.
        emoticon.SceneObject.SetActive(false);
        tag._emoticonRoot = emoticon.SceneObject;
        tag._emoticonIcon = emoticon;
        return tag;
    }
}
