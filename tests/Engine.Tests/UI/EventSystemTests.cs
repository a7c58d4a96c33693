/*
 * Checks how the event system turns touches, mouse and keys into events on scene objects: which
 * object is hit, the order of the calls, clicks against drags, selection and the keyboard's scope.
 * The pointer tests place controls around the middle of the screen, run a Frame, then use Tap,
 * Touch, Lift and Drag or set the Scripted input and step frames by hand. Probe logs the handler
 * calls it gets as text, so a whole sequence is compared in one assertion. Two tests destroy a
 * screen and use weak references to check that nothing still holds it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// Where a rectangle without an offset has its centre; the test points given as offsets are
    /// measured from here.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>Writes the pointer events it gets as "name.Event@x,y".</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = new();
        /// <summary>
        /// Name is read when the event arrives, so renaming the object changes the prefix of later
        /// entries. Positions are rounded to whole units.
        /// </summary>
        private void Add(string what, PointerEventData e) => Log.Add($"{Name}.{what}@{e.Position.X:0},{e.Position.Y:0}");
        public void OnPointerDown(PointerEventData e) => Add("Down", e);
        public void OnPointerUp(PointerEventData e) => Add("Up", e);
        public void OnPointerClick(PointerEventData e) => Add("Click", e);
        public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
        public void OnDrag(PointerEventData e) => Add("Drag", e);
        public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);
        public void OnPointerEnter(PointerEventData e) => Add("Enter", e);
        public void OnPointerExit(PointerEventData e) => Add("Exit", e);
    }

    [Fact]
    public void A_click_reaches_only_the_top_most_raycast_target()
    {
        var back = UiFactory.CreateCanvas("Back", 0);
        var front = UiFactory.CreateCanvas("Front", 1);
        var under = UiFactory.CreateButton("Under", back.Transform, "under", new Vector2(300f, 300f));
        var middle = UiFactory.CreateButton("Middle", front.Transform, "middle", new Vector2(200f, 200f));
        var label = UiFactory.CreateImage("Decoration", front.Transform, Color.Red, new Vector2(100f, 100f));
        label.RaycastTarget = false;
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        middle.OnClick.AddListener(() => clicks.Add("middle"));
        Frame();

        Tap(Centre);                          // middle (front canvas) is on top; the decoration takes no hits
        // x 765 is outside the middle button (540 to 740) but inside the one on the back canvas
        // (490 to 790). The next tap, at 1040, is outside both.
        Tap(Centre + new Vector2(125f, 0f));  // only the back button reaches out there
        Tap(Centre + new Vector2(400f, 0f));  // nothing
        Assert.Equal(["middle", "under"], clicks);
    }

    /// <summary>
    /// A notice that opens by itself over a control while it is pressed does not take the press: the release, still
    /// inside the pressed control, clicks it (the notice stays on top). A press begun over the notice clicks the notice.
    /// </summary>
    [Fact]
    public void A_notice_that_opens_over_a_held_control_does_not_take_its_click()
    {
        var page = UiFactory.CreateCanvas("Page", 0);
        var menu = UiFactory.CreateButton("Menu", page.Transform, "menu", new Vector2(200f, 200f));
        var clicks = new List<string>();
        menu.OnClick.AddListener(() => clicks.Add("menu"));
        Frame();

        // The mouse is worked by hand instead of through Tap, because the notice has to open
        // between the press and the release.
        Scripted.PointerPosition = Centre;
        Scripted.SetMouseButton(MouseButton.Left, true);
        Frame();
        var notices = UiFactory.CreateCanvas("Notices", 1);
        var notice = UiFactory.CreateButton("Notice", notices.Transform, "ok", new Vector2(600f, 400f));
        notice.OnClick.AddListener(() => clicks.Add("notice"));
        // Brings the notice, 600 × 400 on the higher canvas, up over the held button before the
        // mouse is released. Without this frame the release might not meet it at all.
        Frame();
        Scripted.SetMouseButton(MouseButton.Left, false);
        Frame();
        Assert.Equal(["menu"], clicks);

        Tap(Centre);
        Assert.Equal(["menu", "notice"], clicks);
    }

    /// <summary>
    /// Every handler of the clicked object that is active when the click arrives hears it, also one that an earlier
    /// handler of the same click hides (a button whose click closes its page, and the click sound beside it); one that
    /// it destroyed does not.
    /// </summary>
    [Theory]
    [InlineData("hide", "button probe.Click@640,360")]
    [InlineData("disable", "button probe.Click@640,360")]
    [InlineData("destroy", "button")]
    public void A_handler_that_the_click_itself_hides_still_hears_that_click(string what, string heard)
    {
        var page = UiFactory.CreateCanvas("Page", 0);
        var button = UiFactory.CreateButton("Close", page.Transform, "close", new Vector2(200f, 200f));
        var probe = button.SceneObject.AddComponent<Probe>();
        probe.SceneObject.Name = "probe";
        // Taken before the click, so that the list can still be read when the probe has been
        // destroyed.
        var log = probe.Log;
        // Runs before the probe hears the click, since the button component was on the object
        // first. What it does to the page or the probe therefore happens in the middle of the same
        // click.
        button.OnClick.AddListener(() =>
        {
            log.Add("button");
            if (what == "hide") page.SceneObject.SetActive(false);
            else if (what == "disable") probe.Enabled = false;
            else EngineObject.DestroyImmediate(probe);
        });
        Frame();

        Tap(Centre);

        // Splitting at the space gives the expected entries in order. The filter leaves out what
        // the probe logs for entering, pressing and releasing, which differs from case to case or
        // has no bearing here.
        Assert.Equal(heard.Split(' '), log.Where(e => e == "button" || e.Contains(".Click", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drag_gives_begin_drag_and_end_with_positions_and_no_click()
    {
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Pad", canvas.Transform, Color.White, new Vector2(400f, 400f));
        var probe = image.SceneObject.AddComponent<Probe>();
        Frame();

        // Two steps of 40: the first already passes the drag threshold, so BeginDrag and the first
        // Drag share x 640. On release Up comes before EndDrag, no Click follows because the press
        // became a drag, and Exit comes last, as the finger is gone.
        Drag(new Vector2(600f, 300f), new Vector2(680f, 300f), steps: 2);

        Assert.Equal(
        [
            "Pad.Enter@600,300", "Pad.Down@600,300",
            "Pad.BeginDrag@640,300", "Pad.Drag@640,300",
            "Pad.Drag@680,300",
            "Pad.Up@680,300", "Pad.EndDrag@680,300", "Pad.Exit@680,300",
        ], probe.Log);
    }

    [Fact]
    public void A_press_released_elsewhere_sends_up_to_the_pressed_object_but_no_click()
    {
        var canvas = UiFactory.CreateCanvas();
        var a = UiFactory.CreateImage("A", canvas.Transform, Color.White, new Vector2(100f, 100f), new Vector2(-200f, 0f));
        var probe = a.SceneObject.AddComponent<Probe>();
        UiFactory.CreateImage("B", canvas.Transform, Color.White, new Vector2(100f, 100f), new Vector2(200f, 0f));
        Frame();

        Scripted.TouchAt(1, new Vector2(440f, 360f));
        Frame();
        // More than the 400 the finger is about to travel, so the move does not become a drag. The
        // log then shows how a plain press ends elsewhere: Exit on leaving A, and Up sent to A
        // although the finger is over B.
        Ui.Events.DragThreshold = 1000f;
        Touch(1, new Vector2(840f, 360f));
        Lift(1);

        Assert.Equal(["A.Enter@440,360", "A.Down@440,360", "A.Exit@840,360", "A.Up@840,360"], probe.Log);
    }

    [Fact]
    public void A_second_touch_does_not_steal_a_held_button()
    {
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton("Throttle", canvas.Transform, "go", new Vector2(300f, 300f));
        var events = new List<string>();
        button.OnDown.AddListener(() => events.Add("down"));
        button.OnUp.AddListener(() => events.Add("up"));
        int held = 0;
        button.OnHeld.AddListener(() => held++);
        Frame();

        Touch(1, Centre);
        Touch(2, Centre + new Vector2(20f, 0f));
        // The first finger keeps the button: the press of finger 2 does not replace it and raises
        // no second down, and the lift of finger 2 raises no up.
        Assert.Equal(1, button.PressingPointer);
        Lift(2);
        Assert.True(button.IsPressed);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Lift(1);

        Assert.Equal(["down", "up"], events);
        Assert.False(button.IsPressed);
        // The two are the frames of finger 2's touch and of its lift; the frame of the press
        // itself does not count.
        Assert.Equal(2, held); // the frames in which finger 1 was held after going down
    }

    [Fact]
    public void Injected_touches_and_the_scripted_mouse_both_click()
    {
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton("Button", canvas.Transform, "ok");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        Ui.Events.InjectTap(7, Centre);
        // Two frames, since a tap is a press and then a release, as with the mouse below.
        Frame(2);
        Scripted.PointerPosition = new Vector2(640f, 360f);
        Scripted.SetMouseButton(MouseButton.Left, true);
        Frame();
        Scripted.SetMouseButton(MouseButton.Left, false);
        Frame();

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_empty_space_deselects()
    {
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField("Field", canvas.Transform);
        Frame();

        Tap(Centre);
        // The selection is held as the scene object, not as the control. The field's focus goes
        // along with it, both when it is set and when it is cleared.
        Assert.Same(field.SceneObject, Ui.Events.CurrentSelected);
        Assert.True(field.IsFocused);
        Tap(new Vector2(50f, 50f));
        Assert.Null(Ui.Events.CurrentSelected);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// A screen destroyed after one of its controls was pressed and selected is let go by the event system: the
    /// selection and the pointer's press kept it (and all it points at) reachable until the next selection.
    /// </summary>
    [Fact]
    public void A_destroyed_screen_is_not_kept_by_the_selection_or_the_pointer_that_pressed_it()
    {
        AssertLetGo(PressAndDestroy());
        Assert.Null(Ui.Events.CurrentSelected);
    }

    // Two frames for the destruction to be carried out, then a full collection: nothing may reach the screen.
    private void AssertLetGo(WeakReference<SceneObject> screen)
    {
        Frame();
        Frame();
        GC.Collect();
        // Objects waiting for their finalizers survive the first collection; waiting for these and
        // collecting again frees them and what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(screen.TryGetTarget(out _), "the destroyed screen is still reachable");
    }

    /// <summary>
    /// Kept out of line so that its locals, which refer to the screen, are gone when it returns.
    /// Inlined into the test, they could keep the screen alive through the collection and make the
    /// check fail without any link from the event system.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<SceneObject> PressAndDestroy()
    {
        var canvas = UiFactory.CreateCanvas("Screen");
        var field = UiFactory.CreateInputField("Field", canvas.Transform);
        Frame();
        // Creates both links the test is about: the field becomes the selection, and the pointer
        // has pressed it.
        Tap(Centre);
        Assert.Same(field.SceneObject, Ui.Events.CurrentSelected);
        EngineObject.Destroy(canvas.SceneObject);
        // The destruction is carried out in a later frame, so the scene object can still be read
        // here. Just a weak reference leaves the method; a strong one would itself keep the screen
        // alive.
        return new WeakReference<SceneObject>(canvas.SceneObject);
    }

    /// <summary>A screen the keyboard's scope walk went over last, then destroyed, is not kept by the walk's list.</summary>
    [Fact]
    public void A_destroyed_screen_is_not_kept_by_the_keyboard_scope_walk()
    {
        AssertLetGo(WalkAndDestroy());
    }

    /// <summary>
    /// Out of line for the same reason as PressAndDestroy: no local may hold the screen during the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<SceneObject> WalkAndDestroy()
    {
        var canvas = UiFactory.CreateCanvas("Screen");
        UiFactory.CreateButton("Ok", canvas.Transform, "OK", new System.Numerics.Vector2(200f, 60f));
        Frame();
        // Besides checking the scope, this call makes the walk go over the screen. Without it
        // there would be no list that could hold on to the screen.
        Assert.Same(canvas.SceneObject, Ui.Events.Navigator.CurrentScope());
        EngineObject.Destroy(canvas.SceneObject);
        return new WeakReference<SceneObject>(canvas.SceneObject);
    }

    [Fact]
    public void The_back_key_is_escape_released_this_frame()
    {
        Scripted.Press(Key.Escape);
        Frame();
        // Holding the key is not enough: the property turns true in the frame that sees the
        // release and is false again one frame later.
        Assert.False(EventSystem.BackKeyReleased);
        Scripted.Release(Key.Escape);
        Frame();
        Assert.True(EventSystem.BackKeyReleased);
        Frame();
        Assert.False(EventSystem.BackKeyReleased);
    }

    [Fact]
    public void A_mask_clips_hits_as_well_as_drawing()
    {
        var canvas = UiFactory.CreateCanvas();
        var mask = UiFactory.CreateRect("Mask", canvas.Transform, new Vector2(100f, 100f));
        mask.SceneObject.AddComponent<RectMask>();
        var big = UiFactory.CreateImage("Big", mask.Transform, Color.White, new Vector2(400f, 400f));
        Frame();

        Assert.Same(big, Ui.Events.RaycastTop(Centre));
        // x 740 is inside the image (440 to 840) but outside the mask (590 to 690), so a miss here
        // is the mask's doing.
        Assert.Null(Ui.Events.RaycastTop(Centre + new Vector2(100f, 0f)));
        var command = Assert.Single(canvas.DrawList.CommandsOf(big));
        Assert.True(command.Clipped);
        // Left, bottom, width and height of the mask on the screen: 640 − 50 = 590 and 360 − 50 =
        // 310.
        Assert.Equal(new UiRect(590f, 310f, 100f, 100f), command.Clip);
    }
}
