/*
 * Checks how UIPopupManager moves popups between loading, the open stack, closing and the pool.
 * Show takes an instance from the loader or the pool and puts it on OpenedPopupList; Hide either
 * finishes at once or keeps the popup in ClosingPopups until its animation ends, after which it is
 * pooled or destroyed. The loader set up by PopupTest answers within Show, so Open returns the
 * instance without a frame being run. Time only passes through Frames and Seconds, which move the
 * real-time clock and the engine together.
 */
using Engine;
using Game.UI;
using static Game.UI.UIPopupBase;

namespace Game.Tests.Ui;

public sealed class PopupManagerTests : PopupTest
{
    [Fact]
    public void Two_shows_in_one_frame_load_once_and_only_the_first_calls_back()
    {
        // The first Show has already loaded and called back when the second comes, so the second
        // adds neither a build, a callback nor a stack entry.
        int calls = 0;
        UIPopupManager.Show<PopupA>(null, _ => calls++);
        UIPopupManager.Show<PopupA>(null, _ => calls++);

        Assert.Equal(1, Builds["PopupA"]);
        Assert.Equal(1, calls);
        Assert.Equal(1, UIPopupManager.OpenedPopupList.Count);
    }

    [Fact]
    public void A_hide_before_the_asset_arrives_opens_nothing_and_destroys_the_late_instance()
    {
        var held = new List<Action>();
        // Holds back the loader's answer, so the popup stays in its loading state until the stored
        // action is run by hand.
        UIPopupManager.LoaderSender.Set((name, parent, done) => held.Add(() => done(Assets.Instantiate(UIPopupTemplates.Folder + name, parent, false))));
        bool called = false;
        UIPopupManager.Show<PopupA>(null, _ => called = true);
        Assert.True(UIPopupManager.IsPopupOpen<PopupA>()); // loading counts

        UIPopupManager.Hide<PopupA>();
        held.Single()();

        Assert.False(called);
        Assert.Equal(0, UIPopupManager.OpenedPopupList.Count);
        // Inactive objects are included because Build switches the instance off, and a leftover
        // would otherwise go unnoticed.
        Assert.Empty(SceneObject.FindObjectsOfType<PopupA>(includeInactive: true));
        Assert.False(UIPopupManager.IsPopupOpen<PopupA>());
    }

    [Fact]
    public void Default_and_last_band_popups_sort_in_stack_order_with_a_fixed_order_kept()
    {
        Asset[typeof(PopupB)] = p => { p.LayerType = LAYER_TYPE.Last; p.OrderNo = 95; };
        Asset[typeof(PopupD)] = p => p.LayerType = LAYER_TYPE.Last;

        var shown = new UIPopupBase?[] { Open<PopupA>(), Open<PopupB>(), Open<PopupC>(), Open<PopupD>(), Open<PopupE>() };

        // Each band counts its own places in steps of two: A, C and E get 10, 12 and 14. D gets 92
        // as the second of the last band, because B takes the first place there even though it
        // keeps its own 95.
        Assert.Equal([10, 95, 12, 92, 14], shown.Select(p => p!.SortingOrder));
        Assert.Equal([10, 95, 12, 92, 14], shown.Select(p => p!.PopupCanvas!.SortingOrder));
        // The top follows the order of opening, not the sorting order: E is last with 14 although
        // B sorts at 95.
        Assert.Same(shown[4], UIPopupManager.LastPopUp);
    }

    [Fact]
    public void Closing_the_middle_of_three_re_sorts_the_others_and_keeps_the_top()
    {
        var a = Open<PopupA>()!;
        var b = Open<PopupB>()!;
        var c = Open<PopupC>()!;

        UIPopupManager.Hide(b);

        // The third popup drops from 14 to 12, the place the closed one held, and the first stays
        // at 10.
        Assert.Equal((10, 12), (a.SortingOrder, c.SortingOrder));
        Assert.Same(c, UIPopupManager.LastPopUp);
        Assert.Same(b, UIPopupManager.Instance!.PooledPopup("PopupB"));
    }

    [Fact]
    public void A_close_animation_keeps_top_place_and_order_until_it_ends()
    {
        Asset[typeof(PopupB)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 0.5f); };
        Open<PopupA>();
        var b = Open<PopupB>()!;

        UIPopupManager.Hide(b);

        Assert.Same(b, UIPopupManager.LastPopUp);
        Assert.Equal(12, b.SortingOrder);
        // The argument says whether closing popups count: PopupB is open with true and not open
        // with false while its clip plays.
        Assert.True(UIPopupManager.IsPopupOpen<PopupB>(true));
        Assert.False(UIPopupManager.IsPopupOpen<PopupB>(false));
        // The clip lasts 0.5 seconds, so 0.3 falls inside it and the next 0.3 passes its end.
        Seconds(0.3f);
        Assert.Same(b, UIPopupManager.LastPopUp);
        Seconds(0.3f);
        Assert.NotSame(b, UIPopupManager.LastPopUp);
        Assert.False(UIPopupManager.IsPopupOpen<PopupB>(true));
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_while_closing_loads_a_second_instance_and_the_pool_keeps_the_latest_closed()
    {
        Asset[typeof(PopupA)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 0.5f); };
        var first = Open<PopupA>()!;
        UIPopupManager.Hide(first);
        // The first instance is still closing and not yet in the pool, so this Show has to build
        // another.
        var second = Open<PopupA>()!;

        Assert.NotSame(first, second);
        Assert.Equal(2, Builds["PopupA"]);
        Seconds(0.6f);
        Assert.Same(first, UIPopupManager.Instance!.PooledPopup("PopupA"));
        UIPopupManager.Hide(second);
        Seconds(0.6f);

        // The pool keeps one instance per name: the second replaces the first, which is destroyed,
        // and the next Open reuses the second without a third build.
        Assert.Same(second, UIPopupManager.Instance!.PooledPopup("PopupA"));
        Assert.False(EngineObject.Exists(first));
        Assert.Same(second, Open<PopupA>());
        Assert.Equal(2, Builds["PopupA"]);
    }

    [Fact]
    public void A_close_animation_that_never_ends_is_cut_off_after_five_seconds_of_real_time()
    {
        Asset[typeof(PopupA)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 60f); };
        var a = Open<PopupA>()!;
        UIPopupManager.Hide(a);

        // Stays just under the five-second limit; the 0.2 seconds after it reach 5.1, while the 60
        // second clip is far from done.
        Seconds(4.9f);
        Assert.True(UIPopupManager.IsPopupOpen<PopupA>(true));
        Seconds(0.2f);
        Assert.False(UIPopupManager.IsPopupOpen<PopupA>(true));
    }

    [Fact]
    public void A_popup_destroyed_while_closing_is_reported_and_dropped()
    {
        Asset[typeof(PopupA)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 1f); };
        var a = Open<PopupA>()!;
        UIPopupManager.Hide(a);
        // Destroys the object without telling the manager, which finds out when it next steps
        // through its closing popups.
        EngineObject.DestroyImmediate(a.SceneObject);

        Frames(1);

        Assert.True(LogSink.Contains("Aleady deleted popup!"));
        Assert.Empty(UIPopupManager.Instance!.ClosingPopups);
    }

    [Theory]
    [InlineData(true, new[] { "UI_Botton_Close" })]
    [InlineData(false, new string[0])]
    public void HideAll_keeps_the_ignore_hide_all_popup_on_top_and_sounds_only_for_counted_popups(bool withCounted, string[] sounds)
    {
        // No opening sound and the Clear below leave only what HideAll plays. PopupA is flagged
        // IgnoreCount, so without PopupB no close sound is expected.
        Asset[typeof(PopupA)] = p => { p.PopupFlag = EPopupFlag.IgnoreHideAll | EPopupFlag.IgnoreCount; p.OpenSoundType = OPEN_SOUND_TYPE.None; };
        var kept = Open<PopupA>()!;
        if (withCounted) { Asset[typeof(PopupB)] = p => p.OpenSoundType = OPEN_SOUND_TYPE.None; Open<PopupB>(); }
        Sounds.Clear();

        UIPopupManager.HideAll();

        Assert.Equal(sounds, Sounds);
        Assert.Same(kept, Assert.Single(Enumerable.Range(0, UIPopupManager.OpenedPopupList.Count).Select(i => UIPopupManager.OpenedPopupList[i])));
        Assert.Same(kept, UIPopupManager.LastPopUp);
        Assert.Equal(10, kept.SortingOrder);
    }

    [Fact]
    public void HideLastPopUp_on_an_empty_stack_does_nothing_and_otherwise_skips_the_close_animation()
    {
        // False skips the close animation; with nothing open the call must simply return.
        UIPopupManager.HideLastPopUp(false);
        Assert.Null(UIPopupManager.LastPopUp);

        Asset[typeof(PopupA)] = p => { p.CloseAnimName = "Close"; LegacyClip(p, "Close", 1f); };
        var a = Open<PopupA>()!;
        UIPopupBase? hidden = null;
        UIPopupManager.OnPopupHide = p => hidden = p;
        UIPopupManager.HideLastPopUp(false);

        // The one-second clip is bypassed: the popup is inactive without a frame being run, and
        // OnPopupHide is not called on this path.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Empty(UIPopupManager.Instance!.ClosingPopups);
        Assert.Null(hidden);
    }

    [Fact]
    public void A_popup_hide_call_is_assigned_not_added_to_and_says_nothing_when_replaced()
    {
        var warnings = new List<string>();
        void OnLog(Engine.LogType type, string message, string _) { if (type != Engine.LogType.Info) warnings.Add(message); }
        Engine.Log.LogReceived += OnLog;
        try
        {
            var calls = new List<string>();
            UIPopupManager.OnPopupHide = _ => calls.Add("first");
            UIPopupManager.OnPopupHide = _ => calls.Add("second");
            // Null is fine as the argument because neither handler reads it.
            UIPopupManager.OnPopupHide!(null!);
            Assert.Equal(["second"], calls);
            UIPopupManager.OnPopupHide = null;
            Assert.Null(UIPopupManager.OnPopupHide);
            Assert.Empty(warnings);
        }
        finally
        {
            // The log event is static, so a handler left attached would go on collecting messages
            // from later tests.
            Engine.Log.LogReceived -= OnLog;
        }
    }

    [Fact]
    public void Only_ignore_count_popups_open_count_as_none_unless_any_is_asked()
    {
        Asset[typeof(PopupA)] = p => p.PopupFlag = EPopupFlag.IgnoreCount;
        Open<PopupA>();

        Assert.False(UIPopupManager.IsPopupOpenedAny(false));
        Assert.True(UIPopupManager.IsPopupOpenedAny(true));
    }

    [Fact]
    public void A_missing_asset_logs_its_name_calls_back_with_none_and_can_be_asked_again()
    {
        // Answers null for a name without a template, which is how a missing asset reaches the
        // manager.
        UIPopupManager.LoaderSender.Set((name, parent, done) => done(Assets.HasTemplate(UIPopupTemplates.Folder + name) ? Assets.Instantiate(UIPopupTemplates.Folder + name, parent, false) : null));
        bool called = false;
        UIPopupBase? got = null;
        UIPopupManager.Show<PopupA>("NoSuchPopup", null, p => { called = true; got = p; });

        Assert.True(called);
        Assert.Null(got);
        Assert.True(LogSink.Contains("not found Popup Name : NoSuchPopup"));
        // The same loader now finds the template of PopupA, so the failed request has not blocked
        // later ones of this type.
        Assert.NotNull(Open<PopupA>());
    }

    [Fact]
    public void Show_sounds_notifies_the_others_and_an_immediate_destroy_popup_is_not_pooled()
    {
        Asset[typeof(PopupB)] = p => { p.OpenSoundType = OPEN_SOUND_TYPE.Big; p.PopupFlag = EPopupFlag.ImmediateDestroy; p.CloseSoundType = CLOSE_SOUND_TYPE.Default; };
        Open<PopupA>();
        var b = Open<PopupB>()!;
        UIPopupManager.Hide(b);

        // One entry each, in order: PopupA opening, PopupB opening with the big sound, PopupB
        // closing.
        Assert.Equal(["UI_PopUp", "UI_PopUp_Big", "UI_Botton_Close"], Sounds);
        // ImmediateDestroy takes effect inside Hide: the object is gone before any frame runs, and
        // the pool has nothing under its name.
        Assert.False(EngineObject.Exists(b));
        Assert.Null(UIPopupManager.Instance!.PooledPopup("PopupB"));
    }

    [Fact]
    public void Scene_initialize_closes_all_but_ignore_hide_all_popups_and_puts_the_manager_on_the_popup_layer()
    {
        Asset[typeof(PopupA)] = p => p.PopupFlag = EPopupFlag.IgnoreHideAll;
        var a = Open<PopupA>()!;
        Open<PopupB>();

        // Called with popups open, as on a scene change: PopupB is closed, while the flagged
        // PopupA stays as the same instance and ends up on the manager's layer.
        UIPopupManager.Initialize();

        Assert.Same(a, UIPopupManager.GetOpenPopup<PopupA>());
        Assert.Null(UIPopupManager.GetOpenPopup<PopupB>());
        Assert.Equal(6, UIPopupManager.Instance!.SceneObject.Layer);
        Assert.Equal(6, a.SceneObject.Layer);
    }
}
