/*
 * Builds one stretched root with the shop pieces laid out by hand, which then run without further
 * calls. Build makes the currency bar, passes the root to Products, ModelPicture and Touches, and
 * adds Income last. Build never links Income to the bar: Income only writes new amounts to
 * UserData.Instance.Currency, which outlives the stage. ModelPicture also works outside the root,
 * with a light in the scene and the global GameManager.SceneHud, so hiding the root does not undo
 * those.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;
using Sample;

namespace Desktop;

/// <summary>
/// The gallery's shop stage: the currency bar counting to new amounts every few seconds, two product tiles with their
/// discount and limit huds, the event viewer's picture of a code-built car turning, and a touch area beside a touch
/// button whose labels show what they report.
/// </summary>
public static class UiGalleryShop
{
    public static RectTransform Build(Transform parent)
    {
        var root = UiFactory.CreateStretched("Shop", parent);
        var title = UiFactory.CreateLabel("Title", root.Transform, "Currency and shop", 28f, TextAnchor.MiddleLeft, new Vector2(400f, 40f));
        // The arguments are both anchors, pivot, offset and size. With anchors and pivot at (0, 1)
        // the offset runs from the parent's upper-left corner and y grows upwards, so -30 means 30
        // down.
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 40f));

        var bar = UICurrencyTemplates.CreateCurrencyBar("Currency", root.Transform, formats: new Dictionary<UICurrency.CurrencyType, string> { [UICurrency.CurrencyType.RacepassTicket] = "x{0}" });
        // Counting takes 2.5 seconds and Income changes the amounts every 4, so a count can end
        // before the next one starts.
        bar.ChangingTime = 2.5f;
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-16f, -70f);

        Products(root.Transform);
        ModelPicture(root.Transform);
        Touches(root.Transform);
        root.SceneObject.AddComponent<Income>();
        return root;
    }

    private static void Products(Transform parent)
    {
        var rows = new[]
        {
            new ItemDataTable { SerialNo = 911, ItemType = ItemType.SoftCurrency, StockType = ItemStockType.Stock, ItemGrade = ItemGrade.A, Icon = "Icon_SoftCurrency", Name = "Item_Name_1" },
            new ItemDataTable { SerialNo = 912, ItemType = ItemType.Driver, StockType = ItemStockType.Single, ItemGrade = ItemGrade.S, Icon = "Icon_Driver_Cy", Name = "Item_Name_3003" },
        };
        // The two rows take opposite cases: a stack of 5000 with limit values 2 and 5, and a
        // single item with 0 and 1. Tiles are 120 wide and 170 apart, at x = 60 and 230, which
        // leaves a gap of 50.
        for (int i = 0; i < rows.Length; i++)
        {
            var tile = UIItemIconTemplates.CreateProductIcon("Product" + i, parent, 120f);
            tile.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f + i * 170f, -150f), new Vector2(120f, 190f));
            tile.ItemIcon!.SetItem(rows[i], i == 0 ? 5000 : 1);
            tile.DiscountHud.SetText(i == 0 ? "30" : "50");
            tile.LimitHud.SetCurrentLimitText(i == 0 ? 2 : 0);
            tile.LimitHud.SetMaxLimitText(i == 0 ? 5 : 1);
            // Passes a length of time in ticks, not a date: 20 hours for the first tile and 30 for
            // the second, one below and one above a full day.
            tile.LimitHud.SetRefreshTimeText(TimeSpan.FromHours(i == 0 ? 20 : 30).Ticks);
        }
    }

    private static void ModelPicture(Transform parent)
    {
        var viewer = SampleLobby3D.BuildEventViewer();
        var sun = new SceneObject("Viewer light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
        // Replaces the scene HUD for the whole program, not just this stage, and is done before
        // the view below is initialized.
        GameManager.SceneHud = new HUDLobby { EventViewer = viewer };
        var frame = UiFactory.CreateImage("ModelFrame", parent, new Color(0.05f, 0.06f, 0.08f), new Vector2(380f, 260f));
        frame.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(420f, -150f), new Vector2(380f, 260f));
        var picture = UiFactory.CreateStretched("Picture", frame.Transform, 4f).SceneObject.AddComponent<RawImage>();
        // The texture size follows the frame: 380 x 260 less the picture's margin of 4 on each
        // side gives 372 x 252. Change the frame, the margin and this size together, or the
        // picture is scaled.
        var view = new UIRenderTextureModelView
        {
            Viewer = picture,
            RenderTextureInitializeData = new Lobby3DEventViewer.RenderTextureInitializeData { RenderTextureSize = (372, 252), IsActiveBg = true },
        };
        view.Initialize();
        // Not awaited, so Build can return before the model is ready.
        view.UpdateSimpleModel(ItemType.Vehicle, SampleTables.SetCarItem).Forget();
        var caption = UiFactory.CreateLabel("Caption", frame.Transform, "Event viewer: vehicle " + SampleTables.SetCarItem, 16f, TextAnchor.MiddleLeft, new Vector2(380f, 24f));
        // Anchored to the frame's lower-left corner but with its pivot at the top, so the caption
        // hangs 4 below the frame instead of covering the picture.
        caption.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(380f, 24f));
    }

    private static void Touches(Transform parent)
    {
        var area = UiFactory.CreateImage("TouchArea", parent, new Color(0.3f, 0.35f, 0.5f), new Vector2(200f, 120f));
        area.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(860f, 90f), new Vector2(200f, 120f));
        var areaLabel = UiFactory.CreateLabel("State", area.Transform, "UITouch: idle", 16f);
        areaLabel.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var touch = area.SceneObject.AddComponent<UITouch>();
        touch.ActiveAlphaTransition = true;
        touch.ActiveAlpha = 0.5f;
        touch.TouchDownHandler += () => areaLabel.Text = "UITouch: held";
        touch.TouchUpHandler += () => areaLabel.Text = "UITouch: idle";

        var button = UiFactory.CreateButton("TouchButton", parent, "UIButton", new Vector2(200f, 120f), new Color(0.55f, 0.35f, 0.2f));
        button.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(1070f, 90f), new Vector2(200f, 120f));
        // Both the handler and this local live as long as the button, so the count goes on when
        // the stage is hidden and shown again. It rises on release, before the text is made: the
        // first release shows 1.
        var clicks = 0;
        var ui = button.SceneObject.AddComponent<UIButton>();
        var label = button.SceneObject.GetComponentInChildren<Label>(true)!;
        ui.ButtonDownHandler += () => label.Text = "UIButton: pressed";
        ui.ButtonUpHandler += () => label.Text = $"UIButton: {++clicks} clicks";
    }

    /// <summary>New amounts every four seconds, so the bar counts: the first right after the stage opens.</summary>
    private sealed class Income : Component
    {
        /// <summary>
        /// Starting at 3.5 against a limit of 4 brings the first change half a second after the
        /// stage opens; later ones come 4 seconds apart.
        /// </summary>
        private float _clock = 3.5f;
        /// <summary>
        /// Not reset in OnEnable, so the soft currency steps keep shrinking from one opening to the
        /// next.
        /// </summary>
        private int _round;

        /// <summary>
        /// Puts the amounts back to their start each time the stage is shown, so the bar has low
        /// values to count up from.
        /// </summary>
        public override void OnEnable()
        {
            _clock = 3.5f;
            UserData.Instance.Currency.SetCurrency(1_200, 30, 0);
            UserData.Instance.Currency.SetRacepassTicket(3);
        }

        public override void OnFrame()
        {
            _clock += Time.DeltaTime;
            if (_clock < 4f) return;
            _clock = 0f;
            _round++;
            var c = UserData.Instance.Currency;
            // The division is by whole numbers. In a first opening SC goes from 1,200 to 250,000
            // (round 1), then 374,400 (248,800 / 2 added), while FreeHC goes from 30 to 1,500 and
            // then 2,970.
            c.SetCurrency(c.SC + 248_800 / _round, c.FreeHC + 1_470, 0);
            c.SetRacepassTicket(c.RacepassTicket + 12);
        }
    }
}
