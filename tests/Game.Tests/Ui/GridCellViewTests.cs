/*
 * Checks how a grid row makes, hides, finds and destroys its element cells. Row builds a row with
 * a grid rect, an inactive template and, if wanted, a factory. InitializeGridCellView then fills
 * ElementCells up to CellCount, and ClearCellView(true) empties it again.
 */
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class GridCellViewTests : PopupTest
{
    /// <summary>
    /// With factory false the template is the only source of elements, so the first test covers
    /// both ways of making them. CellCount has to be set before InitializeGridCellView, which reads
    /// it.
    /// </summary>
    private static UIBaseEnhancedGridCellView Row(int cellCount, bool factory = true)
    {
        var canvas = UiFactory.CreateCanvas("Screen", 30);
        var row = UiFactory.CreateRect("Row", canvas.Transform).SceneObject.AddComponent<UIBaseEnhancedGridCellView>();
        row.GridRectTransform = UiFactory.CreateRect("Grid", row.Transform);
        var template = UiFactory.CreateImage("Element", canvas.Transform, Color.White);
        template.SceneObject.SetActive(false);
        row.CellTemplate = template.SceneObject;
        if (factory) row.CellFactory = at => UiFactory.CreateImage("Element", at, Color.White).SceneObject;
        row.CellCount = cellCount;
        return row;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Four_elements_are_made_hidden_on_the_first_initialisation_and_kept_afterwards(bool factory)
    {
        var row = Row(4, factory);
        row.InitializeGridCellView();
        var first = row.ElementCells.ToArray();
        Assert.Equal(4, first.Length);
        Assert.All(first, c => Assert.False(c.ActiveSelf));
        Assert.All(first, c => Assert.Same(row.GridRectTransform!.Transform, c.Transform.Parent));
        Assert.All(first, c => Assert.Equal(System.Numerics.Vector3.One, c.Transform.LocalScale));

        // One element is switched on to show that a second initialisation keeps the same objects
        // but hides them again.
        first[1].SetActive(true);
        row.InitializeGridCellView();
        Assert.Equal(first, row.ElementCells);
        Assert.False(first[1].ActiveSelf);

        // Valid indices run from 0 to 3 here. An index outside gives false instead of throwing,
        // and so does an existing cell that lacks the component asked for.
        Assert.True(row.TryGetCell<Image>(3, out var image));
        Assert.Same(first[3], image.SceneObject);
        Assert.False(row.TryGetCell<Image>(4, out _));
        Assert.False(row.TryGetCell<Image>(-1, out _));
        Assert.False(row.TryGetCell<Button>(0, out _));
    }

    [Fact]
    public void Clearing_with_delete_destroys_the_elements_and_the_next_initialisation_makes_them_again()
    {
        var row = Row(3);
        row.InitializeGridCellView();
        var old = row.ElementCells.ToArray();
        row.ClearCellView(true);
        // Gives a deferred destruction its frame to take effect before the old elements are
        // checked.
        Frames(1);
        Assert.Empty(row.ElementCells);
        Assert.All(old, c => Assert.False(EngineObject.Exists(c)));

        row.InitializeGridCellView();
        Assert.Equal(3, row.ElementCells.Count);
        Assert.DoesNotContain(row.ElementCells, old.Contains);
    }

    [Fact]
    public void A_row_of_no_elements_makes_none_and_clearing_it_does_nothing()
    {
        var row = Row(0);
        row.InitializeGridCellView();
        row.ClearCellView(true);
        Assert.Empty(row.ElementCells);
        Assert.Equal(0, row.CellCount);
    }
}
