/*
 * Tests the parts HUD elements are built on: activation by race type and role, the hide mask of a
 * group, and the stored layout with its editor. The objects are made bare, without the full HUD,
 * so each rule is seen alone. HudFixture supplies the runtime and the race type and role that
 * activation reads. The layout test runs as one sequence, in which later steps rely on the
 * position left by earlier ones.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Hud.HudActivate;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HudFrameworkTests
{
    /// <summary>
    /// Both the race type flag and the role have to match. TimeAttack fails the Item and Speed
    /// flags, and a spectator fails a Player element. Common accepts a user type of None, while
    /// Spectator does not. The Custom and Esport rows stay inactive although their flags are set.
    /// </summary>
    [Theory]
    [InlineData(RaceTypeFlag.Item | RaceTypeFlag.Speed, PlayUserType.Player, RaceType.Item, UserType.Player, true)]
    [InlineData(RaceTypeFlag.Item | RaceTypeFlag.Speed, PlayUserType.Player, RaceType.Item, UserType.Spectator, false)]
    [InlineData(RaceTypeFlag.Item | RaceTypeFlag.Speed, PlayUserType.Player, RaceType.TimeAttack, UserType.Player, false)]
    [InlineData(RaceTypeFlag.Speed, PlayUserType.Common, RaceType.Speed, UserType.Spectator, true)]
    [InlineData(RaceTypeFlag.Speed, PlayUserType.Common, RaceType.Speed, UserType.None, true)]
    [InlineData(RaceTypeFlag.Speed, PlayUserType.Spectator, RaceType.Speed, UserType.None, false)]
    [InlineData(RaceTypeFlag.Custom | RaceTypeFlag.Esport | RaceTypeFlag.Lobby | AllRaces, PlayUserType.Common, RaceType.Custom, UserType.Player, false)]
    [InlineData(RaceTypeFlag.Custom | RaceTypeFlag.Esport | RaceTypeFlag.Lobby | AllRaces, PlayUserType.Common, RaceType.Esport, UserType.Player, false)]
    [InlineData(RaceTypeFlag.Practice, PlayUserType.Player, RaceType.Practice, UserType.Player, true)]
    public void Activation_follows_race_type_and_role(RaceTypeFlag flags, PlayUserType element, RaceType race, UserType me, bool active)
    {
        using var f = new HudFixture(race, me);
        var obj = new SceneObject("element");
        var a = obj.AddComponent<HudActivate>();
        a.RaceTypeFlags = flags;
        a.UserType = element;
        Assert.False(a.IsActive);
        Assert.Equal(active, a.Initialize());
        Assert.Equal(active, obj.ActiveSelf);
        // Close must leave the element inactive from either starting point, since some rows never
        // activated it.
        a.Close();
        Assert.False(a.IsActive);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Hide_mask_combines_race_flow_and_spectator_toggle()
    {
        using var f = new HudFixture();
        var g = new SceneObject("group").AddComponent<HudGroupBase>();
        g.Initialize();
        // Two independent reasons hide the group. Showing it again for Race clears only that
        // reason, so it stays invisible until the spectator toggle is cleared as well.
        g.ShowHud(HUDShowType.Race, false);
        g.ReceiveSpectatorEvent(SpectatorNote(false));
        g.ShowHud(HUDShowType.Race, true);
        Assert.False(g.IsShow);
        Assert.Equal(0f, g.CanvasGroup.Alpha);
        Assert.False(g.CanvasGroup.Interactable);
        g.ReceiveSpectatorEvent(SpectatorNote(true));
        Assert.True(g.IsShow);
        Assert.Equal(1f, g.CanvasGroup.Alpha);

        g.ReceiveSpectatorEvent(SpectatorNote(false));
        g.HideHud();
        // The two hides leave two bits, 2 | 8 = 10. ShowHud without a type clears both at once,
        // unlike the typed call above.
        Assert.Equal((byte)(2 | 8), g.HideMask);
        g.ShowHud();
        Assert.True(g.IsShow);
    }

    [Fact]
    public void A_shown_group_takes_its_layout_opacity_and_its_effect_roots_follow()
    {
        using var f = new HudFixture();
        var obj = new SceneObject("group");
        var custom = obj.AddComponent<HudCustomizingComponent>();
        var g = obj.AddComponent<HudGroupBase>();
        var fx = new SceneObject("fx");
        g.EffectRoot.Add(fx);
        // The layout opacity is what a shown group returns to, so alpha becomes 0.6 and not 1.
        // Hiding still takes it to 0.
        custom.SetAlpha(0.6f);
        g.ShowHud();
        Assert.Equal(0.6f, g.CanvasGroup.Alpha, 3);
        g.HideHud();
        Assert.Equal(0f, g.CanvasGroup.Alpha);
        Assert.False(fx.ActiveSelf);
        g.ShowHud();
        Assert.True(fx.ActiveSelf);
    }

    [Fact]
    public void Layout_entries_apply_by_serial_and_an_untouched_editor_drag_changes_nothing()
    {
        using var f = new HudFixture();
        var obj = new SceneObject("element");
        var c = obj.AddComponent<HudCustomizingComponent>();
        c.SerialNo = 7;
        c.RectTransform.AnchoredPosition = new Vector2(10f, 20f);
        // The built-in look repeats the current position but has its own opacity of 0.8, which the
        // first Initialize(null) must then report.
        c.SetBuiltIn(new Vector2(10f, 20f), 1f, 0.8f);

        c.Initialize(null); // a race without an entry keeps the built-in look
        Assert.Equal(new Vector2(10f, 20f), c.RectTransform.AnchoredPosition);
        Assert.Equal(0.8f, c.Alpha);
        c.Initialize(new HUDCustomizingData { SerialNo = 7, Position = new Vector2(50f, 60f), Scale = 1.5f, Alpha = 0.5f });
        Assert.Equal(new Vector2(50f, 60f), c.RectTransform.AnchoredPosition);
        Assert.Equal(1.5f, c.RectTransform.LocalScale.X);

        // No canvas group: the stored opacity stays through a read of the look.
        c.ApplyDatasFromPrefab();
        Assert.Equal(0.5f, c.Alpha);

        // Editing is tried in the lobby scene. Initialize(null) runs again there, and the position
        // of (50, 60) applied before is still in place for the drag.
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        c.Initialize(null);
        int touched = 0;
        c.OnClickEvent = _ => touched++;
        var at = new Vector2(c.RectTransform.Position.X, c.RectTransform.Position.Y);
        // Pressing and letting go at the same point counts as a touch, but must not create an
        // edited layout.
        c.PointerDown(at);
        c.EndDragAt(at);
        Assert.Equal(1, touched);
        Assert.False(HudLayoutEditor.HasEditLayout);
        c.PointerDown(at);
        c.DragTo(at + new Vector2(30f, 0f));
        c.EndDragAt(at + new Vector2(30f, 0f));
        Assert.True(HudLayoutEditor.HasEditLayout);
        // The drag of 30 is added to the stored X of 50, giving 80.
        Assert.Equal(80f, c.Position.X, 3);
    }

    [Fact]
    public void The_customisable_elements_of_a_hierarchy_are_found_in_order_inactive_ones_too()
    {
        using var f = new HudFixture();
        var root = new SceneObject("root");
        // With nothing found the method returns false and sets the list to null, not to an empty
        // list, so callers must test the result first.
        Assert.False(HudCustomizingComponent.TryGetAllComponentsInTargetObject(root, out var none));
        Assert.Null(none);
        var first = root.AddComponent<HudCustomizingComponent>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        // The child is switched off before the search, which must still find it, after the
        // component on the root.
        child.SetActive(false);
        var second = child.AddComponent<HudCustomizingComponent>();
        Assert.True(HudCustomizingComponent.TryGetAllComponentsInTargetObject(root.Transform, out var list));
        Assert.Equal([first, second], list!);
    }

    /// <summary>
    /// Makes the spectator's show or hide notice with no vehicle set. The tests hand it straight to
    /// the group and do not send it through SpectatorNotify.
    /// </summary>
    private static SpectatorNotify SpectatorNote(bool show)
    {
        var e = SpectatorEvent.Create(SpectatorEvent.eType.SHOW_HUD);
        e.SetValue(show);
        return new SpectatorNotify { Event = e };
    }
}
