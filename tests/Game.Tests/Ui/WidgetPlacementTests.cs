/*
 * Checks small widgets inside the templates and HUD pages that carry them, so a widget left out of
 * a template or wired to the wrong object fails here. A test builds or instantiates the template,
 * finds the widget in its children (often including inactive ones), triggers it and steps frames.
 * The sound tests install their rows in a shared fixture and count the voices that reach a null
 * audio output. The world view tests share one helper that puts the view under a canvas.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;
using Game.Race.Sound;
using UIType = Game.PublisherSdk.UI.Screens.UIType;
using Game.Tests.Lobby;
using Game.Tests.Sound;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The small widgets where the game's own templates put them: each test takes the template the running game
/// instantiates and shows the widget doing its job there.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WidgetPlacementTests : LobbyHudTest
{
    private readonly NullAudioOutput _audio = new();

    /// <summary>
    /// The sound fixture is installed outside the test instance, so it is removed here, before the
    /// base class tears down its own state.
    /// </summary>
    public override void Dispose()
    {
        SoundFixture.Uninstall();
        base.Dispose();
    }

    /// <summary>
    /// Registers one UI sound row per key, with _audio as the output that Playing later counts.
    /// </summary>
    private void InstallSounds(params string[] keys) => SoundFixture.Install(_audio, new Game.DataTables.DataTableManager(), new SoundDataContainer(),
        keys.Select(k => SoundFixture.Row(k, SOUND_TYPE.UI, Game.Protocol.Enums.SoundSubType.SfxSub1)).ToArray());

    /// <summary>
    /// Matches by part of the clip address, so the key alone is enough. The comparison is ordinal
    /// and case matters.
    /// </summary>
    private int Playing(string clip) => _audio.Voices.Count(v => v.ClipAddress.Contains(clip, StringComparison.Ordinal));

    /// <summary>
    /// The sounds are installed before the HUD is built, and the page's panel must be created
    /// before its toggles can be searched for.
    /// </summary>
    [Fact]
    public void A_toggle_of_a_lobby_page_clicks_when_it_flips()
    {
        InstallSounds(ToggleClickSound.LobbyClick);
        Build();
        var page = Hud.UIController!.PageRoot!.SceneObject.GetComponentsInChildren<BasePage>(includeInactive: true)
            .First(p => p.PageType == Game.ClientState.LobbyPageType.FriendParty);
        var created = page.CreatePanel();
        // Creation is a task that needs frames to move on; ten frames bound the wait.
        for (int i = 0; i < 10 && !created.IsCompleted; i++) Frames(1);
        var toggles = page.PageView!.SceneObject.GetComponentsInChildren<Toggle>(includeInactive: true);
        Assert.NotEmpty(toggles);
        Assert.All(toggles, t => Assert.Equal(ToggleClickSound.LobbyClick, t.GetComponent<ToggleClickSound>()?.ClickSound));
        // The count is compared with its value just before the flip, since building the page may
        // already have played the click.
        int before = Playing(ToggleClickSound.LobbyClick);
        toggles[0].IsOn = !toggles[0].IsOn;
        Frames(1);
        Assert.Equal(before + 1, Playing(ToggleClickSound.LobbyClick));
    }

    /// <summary>
    /// The jingle belongs to the confirm part, not to the popup as a whole: showing the popup plays
    /// nothing, and activating ConfirmRoot plays it once.
    /// </summary>
    [Fact]
    public void The_gained_items_summary_comes_in_with_its_jingle()
    {
        InstallSounds(ProgressionPopupTemplates.SummarySound);
        ProgressionPopupTemplates.RegisterTemplates();
        var popup = Assets.Instantiate(UIPopupTemplates.Folder + nameof(UIPopupGainItem))!.GetComponent<UIPopupGainItem>()!;
        popup.SceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(0, Playing(ProgressionPopupTemplates.SummarySound));
        popup.ConfirmRoot!.SetActive(true);
        Frames(1);
        Assert.Equal(1, Playing(ProgressionPopupTemplates.SummarySound));
    }

    /// <summary>
    /// Assert.Single demands exactly one blocking backdrop, as two would dim the screen twice. With
    /// no sprite it is a flat colour, and as a raycast target it catches the pointer before what
    /// lies behind it.
    /// </summary>
    [Fact]
    public void A_dimmed_popup_backdrop_is_a_blocking_backdrop_of_its_dimming_colour()
    {
        var popup = Open<UIPopupMessage>()!;
        var backdrops = popup.SceneObject.GetComponentsInChildren<UIBlockBg>(includeInactive: true);
        var backdrop = Assert.Single(backdrops).GetComponent<Image>()!;
        Assert.Equal(UIPopupTemplates.BackdropColor.A, backdrop.Color.A);
        Assert.Null(backdrop.Sprite);
        Assert.True(backdrop.RaycastTarget);
    }

    /// <summary>
    /// Wheel up (+1) presses the previous button and wheel down (-1) the next one. The identity
    /// checks come first, so a wrong link is told apart from a scroll that does not arrive.
    /// </summary>
    [Fact]
    public void The_wheel_over_a_league_tier_pages_to_the_previous_or_next_tier()
    {
        LeaguePopupTemplates.RegisterTemplates();
        var popup = Assets.Instantiate(UIPopupTemplates.Folder + nameof(UIPopupLeagueSub_Rookie))!.GetComponent<UIPopupLeagueSub_Rookie>()!;
        popup.SceneObject.SetActive(true);
        var wheel = popup.SceneObject.GetComponentInChildren<ScrollToButton>(includeInactive: true)!;
        Assert.Same(popup._btnPrev, wheel.UpScrollButton);
        Assert.Same(popup._btnNext, wheel.DownScrollButton);
        var presses = new List<string>();
        popup._btnPrev!.OnClick.AddListener(() => presses.Add("prev"));
        popup._btnNext!.OnClick.AddListener(() => presses.Add("next"));
        Frames(1);
        var input = Runtime.ScriptedInput!;
        // The pointer has to be over the popup for the wheel to reach it. A frame after each
        // scroll lets the two be handled one by one, which keeps the order of the presses
        // meaningful.
        input.PointerPosition = new Vector2(640f, 400f);
        input.ScrollWheel(new Vector2(0f, 1f));
        Frames(1);
        input.ScrollWheel(new Vector2(0f, -1f));
        Frames(1);
        Assert.Equal(["prev", "next"], presses);
    }

    /// <summary>
    /// The safe area moves only the panels listed in ContentsPanel, so the page root has to be one
    /// of them.
    /// </summary>
    [Fact]
    public void The_lobby_hud_holds_its_pages_in_its_safe_area_and_keeps_their_layout()
    {
        Build();
        var safe = Hud.SceneObject.GetComponent<UISafeArea>()!;
        Assert.Contains(Hud.UIController!.PageRoot!.GetComponent<RectTransform>()!, safe.ContentsPanel);
        Assert.NotNull(safe.Canvas);
    }

    /// <summary>
    /// Builds the view under a fresh canvas. SetParent with false keeps the template's own layout
    /// values instead of converting them to hold the world position.
    /// </summary>
    private static UILobbyWorldPageView WorldView()
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        var view = UILobbyWorldPageViewTemplate.Build().GetComponent<UILobbyWorldPageView>()!;
        view.Transform.SetParent(canvas.Transform, false);
        return view;
    }

    /// <summary>
    /// The pill is the text width plus 24 of padding, so a longer name must widen it.
    /// </summary>
    [Fact]
    public void A_name_tag_pill_follows_the_width_of_its_nickname()
    {
        var view = WorldView();
        var tag = view._templateName!;
        tag.SceneObject.SetActive(true);
        float Width(string nickname)
        {
            tag._textName!.Text = nickname;
            // The new text has to be measured and the layout applied before the size is read.
            Frames(2);
            return tag._root!.GetComponent<RectTransform>()!.SizeDelta.X;
        }
        // The long name is measured last, so the label still holds it when its width is compared
        // below.
        float shortName = Width("Ann"), longName = Width("Racer10001Racer");
        Assert.True(longName > shortName + 60f, $"{shortName} then {longName}");
        Assert.Equal(tag._textName!.RectTransform.Rect.Width + 24f, longName, 1);
    }

    /// <summary>
    /// Each corner sits beneath the stencil mask in the hierarchy but tests for "not equal". It is
    /// thus drawn where the mask did not write, which is outside the round picture; the usual test
    /// would cut it away.
    /// </summary>
    [Fact]
    public void The_profile_picture_has_its_frame_corners_drawn_outside_the_round_mask()
    {
        var view = WorldView();
        var corners = view.SceneObject.GetComponentsInChildren<MaskUI>(includeInactive: true);
        Assert.NotEmpty(corners);
        Assert.All(corners, c =>
        {
            Assert.NotNull(c.SceneObject.GetComponentInParent<StencilMask>(includeInactive: true));
            Assert.Equal(MaskUI.NotEqual, c.GetComponent<Image>()!.Material!.GetInt(MaskUI.StencilCompProperty));
        });
    }

    /// <summary>
    /// The label's alpha is read rather than the group's own value, which proves that the change
    /// reaches the graphics. The lowest value over 90 frames must lie between 0.5 and 0.7: the
    /// bubble dims clearly but does not vanish.
    /// </summary>
    [Fact]
    public void The_start_bubble_breathes_through_its_group_alpha()
    {
        var view = WorldView();
        var bubble = view.SceneObject.GetComponentsInChildren<UIAlpha>(includeInactive: true).Single();
        bubble.SceneObject.SetActive(true);
        var text = bubble.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        float low = 1f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            low = MathF.Min(low, text.Color.A);
        }
        Assert.InRange(low, 0.5f, 0.7f);
    }

    /// <summary>
    /// A stripe is picked at each activation, so the page is switched on and off until two
    /// different ones have been seen. If the three are equally likely, 40 equal picks have a chance
    /// of 1 in 3 to the power of 39, so the random choice does not make the test flaky.
    /// </summary>
    [Fact]
    public void The_loading_page_shows_one_accent_stripe_at_random_and_turns_its_wait_mark()
    {
        var hud = LoadingHudTemplate.Build();
        var page = hud.GetComponentInChildren<CommonLoadingPage>(includeInactive: true)!;
        var shown = new HashSet<string>();
        var spinner = page.Transform.Find("Spinner")!;
        for (int i = 0; i < 40 && shown.Count < 2; i++)
        {
            page.SceneObject.SetActive(true);
            // Assert.Single on this list also checks that the other two stripes were switched off.
            var active = Enumerable.Range(0, 3).Select(n => page.Transform.Find("Stripe" + n)!).Where(s => s.SceneObject.ActiveSelf).ToList();
            shown.Add(Assert.Single(active).SceneObject.Name);
            page.SceneObject.SetActive(false);
        }
        Assert.True(shown.Count >= 2, string.Join(",", shown));
        page.SceneObject.SetActive(true);
        Frames(3);
        float before = spinner.EulerAngles.Z;
        Frames(10);
        Assert.NotEqual(before, spinner.EulerAngles.Z, 1);
    }

    /// <summary>
    /// The camera is put 30 units to the side and 4 above the sign. The height is removed from the
    /// direction to the camera because the sign turns only about the vertical; a dot product over
    /// 0.99 allows about 8° of error. The last check shows that the sign does not tilt up towards
    /// the camera.
    /// </summary>
    [Fact]
    public void An_area_sign_of_the_sample_world_turns_to_face_the_camera()
    {
        var world = Sample.SampleLobbyWorld.Build();
        var signs = world.GetComponentsInChildren<BillboardObject>(includeInactive: true);
        Assert.NotEmpty(signs);
        var sign = signs[0].Transform;
        // The sample world may come without a main camera, so one is added only when none is
        // found.
        if (Camera.Main is null) new SceneObject("Eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var eye = Camera.Main!.SceneObject;
        eye.Transform.Position = sign.Position + new Vector3(30f, 4f, 0f);
        Frames(1);
        var facing = Vector3.Transform(Vector3.UnitZ, sign.Rotation);
        var toEye = Vector3.Normalize((eye.Transform.Position - sign.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(facing, toEye) > 0.99f, $"{facing} against {toEye}");
        Assert.Equal(0f, sign.EulerAngles.X, 2);
    }

    /// <summary>
    /// Screens are instantiated one at a time and destroyed before the next, so the searches see
    /// one screen only.
    /// </summary>
    [Fact]
    public void Every_sdk_screen_takes_the_configured_font_and_its_captions_the_right_to_left_check()
    {
        ZunScreenTemplates.RegisterTemplates();
        int checkedCaptions = 0;
        foreach (var type in new[] { UIType.MobileLegal, UIType.PcLegal, UIType.ConsoleLegal, UIType.Modal, UIType.Maintenance, UIType.PcMaintenance })
        {
            var screen = Assets.Instantiate(ZunUI.ZunPrefabs[type].PrefabPath)!;
            Assert.True(screen.GetComponent<ZunFontCustomizer>() is not null, type + " has no font customiser");
            // The texts, not the buttons' captions (those stay centred).
            var captions = screen.GetComponentsInChildren<ZunTranslator>(includeInactive: true)
                .Where(t => t.GetComponent<Label>() is not null && t.SceneObject.GetComponentInParent<Button>(includeInactive: true) is null).ToList();
            checkedCaptions += captions.Count;
            Assert.All(captions, c => Assert.True(c.GetComponent<RtlLangChecker>() is not null, $"{type}: {c.SceneObject.Name}"));
            EngineObject.Destroy(screen);
        }
        // Assert.All passes on an empty list, so this total makes sure that captions were really
        // found.
        Assert.True(checkedCaptions >= 4, $"{checkedCaptions} captions");
    }

    /// <summary>
    /// Axis 1 is the vertical one. Content of 150 is under the 300 limit, so the view shrinks to
    /// 150; content of 900 is over it, so the view stops at 300 and the rest is reached by
    /// scrolling.
    /// </summary>
    [Fact]
    public void The_desktop_legal_list_grows_with_its_rows_up_to_its_box_then_scrolls()
    {
        ZunScreenTemplates.RegisterTemplates();
        var screen = Assets.Instantiate(ZunUI.ZunPrefabs[UIType.PcLegal].PrefabPath)!;
        var fit = screen.GetComponentInChildren<ZunScrollView>(includeInactive: true)!;
        Assert.Equal(300f, fit.maxHeight);
        var content = fit.content!;
        content.SetSizeWithCurrentAnchors(1, 150f);
        Frames(1);
        Assert.Equal(150f, fit.GetComponent<RectTransform>()!.Rect.Height, 1);
        content.SetSizeWithCurrentAnchors(1, 900f);
        Frames(1);
        Assert.Equal(300f, fit.GetComponent<RectTransform>()!.Rect.Height, 1);
    }
}
