/*
 * Tests the reusable widgets on small hand-built hierarchies: the dropdown, the group alpha, the
 * random activator, the text background and the billboard. The dropdown tests share two helpers,
 * one that builds it under a canvas and one that makes its caption list. Initialize may be called
 * again on the same dropdown, and several tests rely on what then survives from the first call.
 * The other widgets are built in place, and those that act on activation get their fields while
 * inactive.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class WidgetTests : PopupTest
{
    /// <summary>
    /// The canvas has sorting order 30, which the sort order test builds on. Panel height is the
    /// authored view length: a large one leaves the items to decide the length, a small one limits
    /// it.
    /// </summary>
    private static CustomDropdown Dropdown(float panelHeight = 200f)
    {
        var canvas = UiFactory.CreateCanvas("Screen", 30);
        return UIWidgetTemplates.CreateDropdown("Dropdown", canvas.Transform, new Vector2(200f, 36f), panelHeight, 36f);
    }

    /// <summary>
    /// Captions are numbered from 1 while indices start at 0, so index 2 shows "Item 3". A max of 0
    /// means that no limit is given.
    /// </summary>
    private static CustomDropdown.CustomDropDownParam Captions(int n, Action<int>? onClick = null, float max = 0f) =>
        new() { ItemCaptionList = Enumerable.Range(1, n).Select(i => "Item " + i).ToList(), OnClickAction = onClick, DropdownVeiwPortMaxSize = max };

    /// <summary>
    /// Items are kept and reused: the second fill hides two instead of removing them. The length
    /// still counts all five, 5 × 36 + 4 × 2 = 188, which fits in the panel height of 1000.
    /// </summary>
    [Fact]
    public void Five_then_three_captions_show_three_items_and_the_hidden_ones_still_count_in_the_view_length()
    {
        var dropdown = Dropdown(panelHeight: 1000f);
        dropdown.Initialize(Captions(5));
        dropdown.Initialize(Captions(3));

        Assert.Equal(5, dropdown.Items.Count);
        Assert.Equal([true, true, true, false, false], dropdown.Items.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(5 * 36f + 4 * 2f, dropdown.DropdownPanel!.SizeDelta.Y); // spacing 2, no padding
        Assert.False(dropdown.IsOpen);
    }

    /// <summary>
    /// The index is clamped to the captions, not to the item objects. With three captions, 7
    /// becomes 2, although a hidden item with index 4 exists.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)] // past the three captions shown (five items exist from the first fill)
    public void A_starting_index_outside_the_captions_selects_the_nearest_one(int initial, int selected)
    {
        var dropdown = Dropdown(panelHeight: 1000f);
        dropdown.Initialize(Captions(5));
        var param = Captions(3);
        param.InitialIndex = initial;
        dropdown.Initialize(param);
        Assert.Equal(selected, dropdown.SelectedItemIndex);
    }

    /// <summary>
    /// Ten items need 10 × 36 + 9 × 2 = 378, so the authored 100 holds and is also stored as the
    /// maximum. Two items need 2 × 36 + 2 = 74, so the panel shrinks to that.
    /// </summary>
    [Fact]
    public void A_max_of_0_keeps_the_authored_length_unless_the_items_need_less()
    {
        var dropdown = Dropdown(panelHeight: 100f);
        dropdown.Initialize(Captions(10));
        Assert.Equal((100f, 100f), (dropdown.DropdownPanel!.SizeDelta.Y, dropdown.DropdownVeiwPortMaxSize));

        var small = Dropdown(panelHeight: 100f);
        small.Initialize(Captions(2));
        Assert.Equal(74f, small.DropdownPanel!.SizeDelta.Y);
    }

    /// <summary>
    /// Only the click adds to the list. Selecting by code moves the selection and the shown caption
    /// silently, and an index outside the items gives no callback even when one is asked for.
    /// </summary>
    [Fact]
    public void An_item_click_selects_it_calls_back_once_and_closes_and_a_plain_select_does_not_call_back()
    {
        var clicks = new List<int>();
        var dropdown = Dropdown();
        dropdown.Initialize(Captions(3, clicks.Add));
        dropdown.OnClickDropDown();
        Assert.True(dropdown.IsOpen);

        dropdown.Items[1].Toggle!.OnClick.Invoke();

        Assert.Equal([1], clicks);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.SelectedItemIndex);
        Assert.Equal([false, true, false], dropdown.Items.Select(i => i.Activation!.IsSelected));
        dropdown.SetSelectedItem(2);
        Assert.Equal([1], clicks);
        Assert.Equal("Item 3", dropdown.CachedObject!.CachedObjectList![0].CachedComponentList[0] is Label l ? l.Text : null);
        dropdown.SetSelectedItem(9, true);
        Assert.Equal([1], clicks);
    }

    /// <summary>
    /// An empty raycast result counts as staying, and so does a child of the dropdown, which keeps
    /// the list open while one of its items is pressed. Only a hit on another object closes it.
    /// </summary>
    [Fact]
    public void Deselecting_over_the_dropdown_keeps_it_open_and_elsewhere_closes_it()
    {
        var dropdown = Dropdown();
        dropdown.Initialize(Captions(3));
        dropdown.OpenDropdown(true);
        var data = new PointerEventData();
        dropdown.OnDeselect(data); // over nothing
        Assert.True(dropdown.IsOpen);

        var item = dropdown.Items[0].SceneObject;
        // Reflection writes the raycast target, as it does not depend on the property's setter
        // being public.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.PointerCurrentRaycast))!.SetValue(data, item);
        dropdown.OnDeselect(data);
        Assert.True(dropdown.IsOpen);

        typeof(PointerEventData).GetProperty(nameof(PointerEventData.PointerCurrentRaycast))!.SetValue(data, new SceneObject("Elsewhere"));
        dropdown.OnDeselect(data);
        Assert.False(dropdown.IsOpen);
    }

    /// <summary>
    /// The dropdown takes the canvas order plus one: 30 + 1 = 31. After the canvas moves to 50, a
    /// second Initialize keeps 31 rather than taking 51.
    /// </summary>
    [Fact]
    public void The_sort_order_is_taken_from_the_parent_canvas_once()
    {
        var dropdown = Dropdown();
        dropdown.AutoSetSortOrder = true;
        dropdown.Initialize(Captions(2));
        Assert.Equal(31, dropdown.SortOrder);
        dropdown.GetComponentInParent<Canvas>(true)!.SortingOrder = 50;
        dropdown.Initialize(Captions(2));
        Assert.Equal(31, dropdown.SortOrder);
    }

    /// <summary>
    /// The group value multiplies the image's own alpha of 0.8: 0.5 gives 0.4, and 2 gives 1.6,
    /// which is cut to 1. The red channel shows that only the alpha is touched.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f)]
    [InlineData(2f, 1f)] // the product is clamped to 1
    public void UIAlpha_scales_every_graphics_alpha_from_where_the_change_began(float value, float expected)
    {
        var root = UiFactory.CreateRect("Group", null);
        var image = UiFactory.CreateImage("Image", root.Transform, new Color(1f, 0f, 0f, 0.8f));
        var alpha = root.SceneObject.AddComponent<UIAlpha>();
        Frames(1);
        alpha.CurAlpha = value;
        Frames(1);
        Assert.Equal(expected, image.Color.A, 3);
        Assert.Equal(1f, image.Color.R);
    }

    /// <summary>
    /// The pick happens on activation, so the list is filled while the holder is inactive. The
    /// empty list checks that activation does not throw and leaves the unlisted object hidden.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_random_activator_with_one_object_shows_it_and_with_none_shows_nothing(int count)
    {
        var holder = new SceneObject("Random");
        holder.SetActive(false);
        var only = new SceneObject("Only");
        only.SetActive(false);
        var activator = holder.AddComponent<RandomObjectActivator>();
        activator.Objects = count == 1 ? [only] : [];
        holder.SetActive(true);
        Assert.Equal(count == 1, only.ActiveSelf);
    }

    /// <summary>
    /// The background is sized from the text's width before the cut, 250 plus 10 of padding, while
    /// the label itself is narrowed to MaxWidth. UpdateTextLayout does both within the call, so no
    /// frame is stepped.
    /// </summary>
    [Fact]
    public void The_text_background_follows_the_text_and_a_wide_text_is_narrowed()
    {
        var root = UiFactory.CreateRect("Bubble", null, new Vector2(400f, 100f));
        var bg = UiFactory.CreateRect("Bg", root.Transform);
        var label = UiFactory.CreateLabel("Text", root.Transform, "x", 20f, TextAnchor.MiddleLeft, new Vector2(250f, 30f));
        var fitter = label.SceneObject.AddComponent<TextBGSizeFitter>();
        fitter.Bg = bg;
        fitter.MaxWidth = 200f;
        label.RectTransform.SizeDelta = new Vector2(250f, 30f);
        fitter.UpdateTextLayout();
        Assert.Equal(new Vector2(260f, 30f), bg.SizeDelta);
        Assert.Equal(200f, label.RectTransform.Rect.Width, 3);
    }
}

/// <summary>
/// The camera lies along +X from the sign, so turning the forward axis (+Z) towards it takes a yaw
/// of 90°. It is also 5 units higher, yet the sign keeps its own pitch of 10°, since only the yaw
/// is driven.
/// </summary>
public sealed class BillboardTests : PopupTest
{
    [Fact]
    public void A_billboard_with_a_fixed_vertical_axis_turns_only_its_yaw_towards_the_camera()
    {
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new System.Numerics.Vector3(10f, 5f, 0f);
        var sign = new SceneObject("Sign");
        sign.Transform.EulerAngles = new System.Numerics.Vector3(10f, 0f, 0f);
        sign.SetActive(false);
        sign.AddComponent<BillboardObject>();
        sign.SetActive(true);
        Frames(1);
        Assert.Equal(90f, sign.Transform.EulerAngles.Y, 1);
        Assert.Equal(10f, sign.Transform.EulerAngles.X, 1);
    }
}
