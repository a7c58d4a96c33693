/*
 * Supplies the blueprint popup's template: RegisterTemplates hands Build to Assets unless the
 * address already has a template. Build first calls EnsurePictures, then creates the controls and
 * stores them in the popup's fields, with one hidden Cell per piece count. EnsurePictures walks
 * the reward table and lets Pictures draw each missing piece, where Piece colours pixel by pixel
 * from Sheet. PieceRects serves both Cell and Pictures, so the slots on screen and the cut
 * textures have the same proportions. The set of finished pictures lives in RuntimeServices and
 * keeps a second build from drawing them again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.Progression;

/// <summary>
/// The blueprint popup built by code ("UI_Popup/UIPopupBluePrintReward"): title, the picture area with a cell
/// template for each piece layout (3 to 6 pieces), the previous and next arrows, confirm and the completion text.
/// Also draws the sample pictures when no content supplies them: for every blueprint row a blueprint-blue sheet with
/// its car, cut into the row's pieces ("UI_Texture/BluePrintReward/{img}_{nn}_Normal" and "_Disable"). Main thread.
/// </summary>
public static class BluePrintPopupTemplates
{
    public const string TitleFallbackKey = "BluePrint_Popup_Title";
    public const string ConfirmKey = "BluePrint_Popup_Confirm";
    public const string CompleteKey = "BluePrint_Popup_Complete";
    public const string LockedKey = "BluePrint_Popup_Locked";
    public const string WaitKey = "BluePrint_Popup_Wait";
    /// <summary>
    /// The range the popup has cells for; PieceRects itself takes any positive count, and Pictures
    /// uses it for up to 99 pieces.
    /// </summary>
    public const int MinPieces = 3;
    public const int MaxPieces = 6;
    public static readonly Vector2 PictureSize = new(480f, 300f);
    /// <summary>
    /// Texture pixels of the whole picture, half of PictureSize each way; the shared 1.6 ratio is
    /// the one Sheet draws in.
    /// </summary>
    private const int PicturePixelsX = 240, PicturePixelsY = 150;

    private static readonly Color Paper = new(0.1f, 0.26f, 0.52f);

    private sealed class State
    {
        // The blueprint pictures already drawn, by image and piece count.
        public readonly HashSet<string> PicturesFor = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up through RuntimeServices on each use, so the set lives as long as that State
    /// object, not as a static field of its own.
    /// </summary>
    private static HashSet<string> PicturesFor => RuntimeServices.Of<State>().PicturesFor;

    public static void RegisterTemplates()
    {
        var address = Folder + nameof(UIPopupBluePrintReward);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, Build);
    }

    /// <summary>The pieces of a layout as rectangles of the picture (0..1, y up): rows of at most three, the last row centred.</summary>
    public static (float X, float Y, float W, float H)[] PieceRects(int count)
    {
        if (count <= 0) return [];
        // Four pieces make two rows of two, where three columns would leave one alone. Five give 3
        // columns and (5 + 2) / 3 = 2 rows.
        int columns = count == 4 ? 2 : Math.Min(3, count);
        int rows = (count + columns - 1) / columns;
        var rects = new (float, float, float, float)[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / columns;
            int inRow = row == rows - 1 ? count - row * columns : columns;
            // The last row shares the full width among its own pieces: with five, the top three
            // are 1/3 wide and the bottom two 1/2, all 1/2 high.
            float w = 1f / inRow, h = 1f / rows;
            rects[i] = ((i - row * columns) * w, 1f - (row + 1) * h, w, h);
        }
        return rects;
    }

    private static SceneObject Build()
    {
        EnsurePictures();
        var popup = Root<UIPopupBluePrintReward>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape, UIPopupBase.OPEN_SOUND_TYPE.Big);
        var size = new Vector2(760f, 560f);
        var body = DimmedBody(root, size, "Shade");
        popup._titleText = Text("Title", body, Localization.Text(TitleFallbackKey), 30f, new Vector2(600f, 48f), new Vector2(0f, 236f));
        var close = Btn("Close", body, "X", new Vector2(size.X * 0.5f - 30f, size.Y * 0.5f - 30f), new Vector2(40f, 40f), new Color(0.55f, 0.15f, 0.15f));
        popup.BtnBaseClose = close;

        var area = UiFactory.CreateRect("Contents", body, PictureSize, new Vector2(0f, 10f));
        area.SceneObject.AddComponent<RectMask>();
        popup._contents = area.Transform;
        // Indexed by piece count, so there are seven places for counts up to six; 0 to 2 stay
        // null.
        popup._templateBluePaint.AddRange(Enumerable.Repeat<UIBluePrintCellVeiw?>(null, MaxPieces + 1));
        for (int pieces = MinPieces; pieces <= MaxPieces; pieces++) popup._templateBluePaint[pieces] = Cell(pieces, area.Transform);
        popup._cellFactory = (pieces, parent) => pieces is >= MinPieces and <= MaxPieces ? Cell(pieces, parent) : null;

        popup._prevButton = Btn("Prev", body, "<", new Vector2(-320f, 10f), new Vector2(56f, 96f), HudColors.Arrow);
        popup._nextButton = Btn("Next", body, ">", new Vector2(320f, 10f), new Vector2(56f, 96f), HudColors.Arrow);
        popup._confirmedButton = Btn("Confirm", body, Localization.Text(ConfirmKey), new Vector2(0f, -220f), new Vector2(240f, 56f), new Color(0.2f, 0.5f, 0.3f));
        popup._confirmedButtonActivation = Activation(popup._confirmedButton);
        var done = UiFactory.CreateImage("ComplateText", body, new Color(0.95f, 0.78f, 0.2f, 0.95f), new Vector2(300f, 44f));
        done.RectTransform.AnchoredPosition = new Vector2(0f, -220f);
        // The text lies on the confirm button's place, so it must not catch taps meant for the
        // button.
        done.RaycastTarget = false;
        var doneText = Text("Text", done.Transform, Localization.Text(CompleteKey), 24f, new Vector2(290f, 40f), Vector2.Zero);
        doneText.Color = new Color(0.25f, 0.12f, 0f);
        done.SceneObject.SetActive(false);
        popup._complateTextRoot = done.SceneObject;
        return popup.SceneObject;
    }

    private static class HudColors
    {
        public static readonly Color Arrow = new(0.22f, 0.42f, 0.78f);
    }

    /// <summary>A cell of <paramref name="pieces"/> slots over the picture, with its lock, countdown and completion marks.</summary>
    private static UIBluePrintCellVeiw Cell(int pieces, Transform parent)
    {
        var holder = UiFactory.CreateRect("BluePrint" + pieces.ToString(CultureInfo.InvariantCulture), parent, PictureSize);
        var cell = holder.SceneObject.AddComponent<UIBluePrintCellVeiw>();
        var cellRoot = UiFactory.CreateRect("CellRoot", holder.Transform, PictureSize);
        cell._cellRoot = cellRoot;
        var frame = UiFactory.CreateImage("Frame", cellRoot.Transform, new Color(0.85f, 0.9f, 1f), PictureSize + new Vector2(8f, 8f));
        frame.RaycastTarget = false;
        foreach (var (x, y, w, h) in PieceRects(pieces))
        {
            // Turns the corner-based 0..1 rectangle into a centre offset from the picture's
            // middle: the first of four pieces, (0, 0.5, 0.5, 0.5), lands at (-120, 75) with a box
            // of 240 by 150.
            var at = new Vector2((x + w * 0.5f - 0.5f) * PictureSize.X, (y + h * 0.5f - 0.5f) * PictureSize.Y);
            var box = new Vector2(w * PictureSize.X, h * PictureSize.Y);
            var slotRoot = UiFactory.CreateRect("Slot", cellRoot.Transform, box, at);
            // Two units smaller than the box, which leaves a thin line between neighbouring
            // pieces.
            var off = UiFactory.CreateImage("Disabled", slotRoot.Transform, new Color(0.2f, 0.22f, 0.26f), box - new Vector2(2f, 2f));
            var on = UiFactory.CreateImage("Enabled", slotRoot.Transform, Paper, box - new Vector2(2f, 2f));
            var fx = UiFactory.CreateImage("OpenFx", slotRoot.Transform, new Color(1f, 0.95f, 0.55f, 0.45f), box + new Vector2(6f, 6f));
            foreach (var g in new Graphic[] { off, on, fx }) g.RaycastTarget = false;
            fx.SceneObject.SetActive(false);
            on.SceneObject.SetActive(false);
            cell._cellSlotList.Add(new UIBluePrintCellVeiw.CellSlot
            {
                _slotRoot = slotRoot.SceneObject, _disabledRoot = off.SceneObject, _enabledRoot = on.SceneObject,
                _disabledImage = off, _enabledImage = on, _openFx = fx.SceneObject,
            });
        }

        var complate = UiFactory.CreateImage("ComplateAnim", cellRoot.Transform, new Color(0.95f, 0.78f, 0.2f, 0.9f), new Vector2(150f, 40f));
        complate.RectTransform.AnchoredPosition = new Vector2(PictureSize.X * 0.5f - 90f, PictureSize.Y * 0.5f - 30f);
        complate.RaycastTarget = false;
        var stamp = Text("Text", complate.Transform, Localization.Text(CompleteKey), 20f, new Vector2(146f, 36f), Vector2.Zero);
        stamp.Color = new Color(0.25f, 0.12f, 0f);
        complate.SceneObject.SetActive(false);
        cell._complateAnim = complate.SceneObject;
        var glow = UiFactory.CreateImage("ComplateFx", cellRoot.Transform, new Color(1f, 0.9f, 0.4f, 0.18f), PictureSize);
        glow.RaycastTarget = false;
        glow.SceneObject.SetActive(false);
        cell._complateFx = glow.SceneObject;

        var lockRoot = UiFactory.CreateImage("Lock", cellRoot.Transform, new Color(0f, 0f, 0f, 0.72f), PictureSize);
        lockRoot.RaycastTarget = false;
        cell._lockRoot = lockRoot.SceneObject;
        cell._lockText = Text("LockText", lockRoot.Transform, Localization.Text(LockedKey), 26f, new Vector2(440f, 44f), Vector2.Zero);
        // A child of the lock, so the countdown can be seen only while the lock root is active.
        var wait = UiFactory.CreateRect("WaitUntil", lockRoot.Transform, new Vector2(440f, 110f));
        Text("Caption", wait.Transform, Localization.Text(WaitKey), 22f, new Vector2(440f, 36f), new Vector2(0f, 26f));
        cell._waitUntilTimeText = Text("Time", wait.Transform, "00:00:00", 36f, new Vector2(300f, 50f), new Vector2(0f, -22f));
        cell._waitUntilTextRoot = wait.SceneObject;
        lockRoot.SceneObject.SetActive(false);
        // Returned inactive, so whoever takes a cell has to switch it on.
        holder.SceneObject.SetActive(false);
        return cell;
    }

    // ---- sample pictures ---------------------------------------------------------------------------------------

    /// <summary>Draws the pieces of every blueprint row whose pictures neither content nor an earlier call supplied.</summary>
    public static void EnsurePictures()
    {
        if (DataTableManager.Instance.GetDataTableList(nameof(BluePrintRewardDataTable)) is not { } rows) return;
        foreach (var row in rows.DataList.Values.OfType<BluePrintRewardDataTable>())
        {
            // Piece names carry two digits, hence the limit of 99; a row without an image name or
            // pieces has nothing to draw.
            if (string.IsNullOrEmpty(row.BluePrintImg) || row.MissionCount <= 0 || row.MissionCount > 99) continue;
            // Add returns false for a pair seen before, so rows sharing image and count are
            // handled once.
            if (!PicturesFor.Add(row.BluePrintImg + "/" + row.MissionCount.ToString(CultureInfo.InvariantCulture))) continue;
            Pictures(row.BluePrintImg, row.MissionCount);
        }
    }

    private static void Pictures(string image, int count)
    {
        var rects = PieceRects(count);
        var body = CarColor(image);
        for (int i = 0; i < count; i++)
        {
            var n = (i + 1).ToString("00", CultureInfo.InvariantCulture);
            var normal = string.Format(CultureInfo.InvariantCulture, UIBluePrintCellVeiw.ENABLE_ICON_FORAMT, image, n);
            var disable = string.Format(CultureInfo.InvariantCulture, UIBluePrintCellVeiw.DISABLE_ICON_FORAMT, image, n);
            // Each name is checked by itself, so supplied pictures are kept and only the missing
            // ones are drawn; Piece runs just for those.
            if (!Assets.Exists<Texture>(UIBluePrintCellVeiw.PICTURE_FOLDER + normal)) Assets.Register(UIBluePrintCellVeiw.PICTURE_FOLDER + normal, Piece(normal, rects[i], body, true));
            if (!Assets.Exists<Texture>(UIBluePrintCellVeiw.PICTURE_FOLDER + disable)) Assets.Register(UIBluePrintCellVeiw.PICTURE_FOLDER + disable, Piece(disable, rects[i], body, false));
        }
    }

    private static Color CarColor(string image)
    {
        // Three separate 7-bit groups of the hash, each 0 to 127, set the channels: red 0.55 to
        // about 0.99, green 0.2 to about 0.71, blue 0.15 to about 0.66, so no channel passes 1.
        var h = (uint)UICachedObject.GroupHash(image);
        return new Color(0.55f + (h & 0x7f) / 290f, 0.2f + ((h >> 8) & 0x7f) / 250f, 0.15f + ((h >> 16) & 0x7f) / 250f);
    }

    private static Texture Piece(string name, (float X, float Y, float W, float H) rect, Color body, bool earned)
    {
        // One of the top three of five pieces gets 80 by 75 pixels; the lower bound keeps a very
        // small piece from having no size.
        int w = Math.Max(1, (int)MathF.Round(rect.W * PicturePixelsX)), h = Math.Max(1, (int)MathF.Round(rect.H * PicturePixelsY));
        var texture = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres in whole-picture coordinates, so the drawing runs on
                // across piece borders.
                float u = rect.X + (x + 0.5f) / w * rect.W, v = rect.Y + (y + 0.5f) / h * rect.H;
                var c = Sheet(u, v, body);
                if (!earned)
                {
                    // Weighted brightness, dimmed and lifted: black gives 0.08 and white 0.45 +
                    // 0.08 = 0.53, so an unearned piece stays readable but dull.
                    float grey = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.45f + 0.08f;
                    c = new Color(grey, grey, grey + 0.02f);
                }
                texture.SetPixel(x, y, new Color32((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), 255));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The whole picture at (u, v): blueprint paper with a grid, the ground line and a car side view.</summary>
    private static Color Sheet(float u, float v, Color body)
    {
        // Later shapes paint over earlier ones, so the order of the tests is the depth order.
        var c = Paper;
        float gx = u * 24f, gy = v * 15f;
        // The 24 by 15 squares are 10 pixels each at 240 by 150; only the first pixel, centred at
        // 0.05 of a square, is under both limits, which gives lines one pixel wide.
        if (gx - MathF.Floor(gx) < 0.06f || gy - MathF.Floor(gy) < 0.1f) c = new Color(0.22f, 0.4f, 0.68f);
        if (v < 0.2f) c = new Color(0.16f, 0.2f, 0.3f);
        // Body, cabin, windows and wheels, in picture units (the sheet is 1.6 wide for 1 high).
        float px = u * 1.6f, py = v;
        bool lower = px > 0.22f && px < 1.38f && py > 0.3f && py < 0.5f;
        // Both side edges shift left with height: the cabin spans 0.55 to 1.12 at its foot and
        // about 0.44 to 0.96 at the top.
        bool cabin = py >= 0.5f && py < 0.68f && px > 0.5f - (py - 0.5f) * 0.6f + 0.05f && px < 1.12f - (py - 0.5f) * 0.9f;
        if (lower || cabin) c = body;
        bool window = py > 0.53f && py < 0.64f && ((px > 0.62f && px < 0.82f) || (px > 0.86f && px < 1.02f));
        if (window) c = new Color(0.7f, 0.88f, 0.98f);
        foreach (var cx in new[] { 0.46f, 1.14f })
        {
            // Wheels of radius 0.11 with a hub of 0.05 around py 0.3; their lowest point, 0.19, is
            // where the ground line below runs.
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - 0.3f) * (py - 0.3f));
            if (d < 0.11f) c = d < 0.05f ? new Color(0.75f, 0.77f, 0.8f) : new Color(0.12f, 0.12f, 0.14f);
        }
        if (MathF.Abs(py - 0.19f) < 0.008f) c = new Color(0.9f, 0.94f, 1f);
        return c;
    }
}
