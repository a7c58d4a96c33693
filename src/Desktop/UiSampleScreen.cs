using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// An interface sample over the demo scene: a panel with a nine-sliced frame, a radial and a horizontal fill, English
/// and Korean text, a button, a slider, a scroll list and interface particles, plus a plain swatch in a fixed place for
/// pixel checks.
/// </summary>
public static class UiSampleScreen
{
    /// <summary>The swatch's rectangle in window pixels from the top left, and its colour.</summary>
    public static readonly (int X, int Y, int Width, int Height) SwatchRect = (40, 600, 120, 80);

    public static readonly Color SwatchColor = new(0.85f, 0.1f, 0.55f);

    /// <summary>Colour of the sparks the interface particle system throws up over the panel's title.</summary>
    public static readonly Color SparkColor = new(0.2f, 1f, 0.25f);

    /// <summary>The Korean line shown on the panel.</summary>
    public const string KoreanText = "레이스를 시작합니다";

    public static Canvas Build()
    {
        var canvas = UiFactory.CreateCanvas("Sample Canvas", 10);
        var root = canvas.Transform;

        var swatch = UiFactory.CreateImage("Swatch", root, SwatchColor);
        swatch.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(SwatchRect.X, 720 - SwatchRect.Y - SwatchRect.Height), new Vector2(SwatchRect.Width, SwatchRect.Height));

        var panel = UiFactory.CreateImage("Panel", root, new Color(0.08f, 0.1f, 0.16f, 0.85f), new Vector2(420f, 560f), sprite: FrameSprite());
        panel.Type = ImageType.Sliced;
        panel.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(420f, 560f));
        var p = panel.Transform;

        var title = UiFactory.CreateLabel("Title", p, "Race setup", 30f, TextAnchor.UpperLeft, new Vector2(380f, 40f));
        Place(title.RectTransform, 20f, 16f);
        var korean = UiFactory.CreateLabel("Korean", p, KoreanText, 26f, TextAnchor.UpperLeft, new Vector2(380f, 36f));
        korean.Color = new Color(1f, 0.9f, 0.5f);
        Place(korean.RectTransform, 20f, 60f);

        var cool = UiFactory.CreateImage("Cool Time", p, new Color(0.3f, 0.8f, 1f), new Vector2(90f, 90f));
        cool.Type = ImageType.Filled;
        cool.FillMethod = FillMethod.Radial360;
        cool.FillAmount = 0.7f;
        Place(cool.RectTransform, 20f, 110f);

        var bar = UiFactory.CreateImage("Nitro", p, new Color(1f, 0.55f, 0.1f), new Vector2(260f, 24f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        Place(bar.RectTransform, 130f, 120f);
        var barText = UiFactory.CreateLabel("Nitro Text", p, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.#} %", 60f), 18f, TextAnchor.MiddleLeft, new Vector2(260f, 24f));
        Place(barText.RectTransform, 130f, 150f);

        var slider = UiFactory.CreateSlider("Volume", p, new Vector2(260f, 24f), 0.4f);
        Place(slider.RectTransform, 130f, 185f);

        var button = UiFactory.CreateButton("Start", p, "Start", new Vector2(160f, 44f));
        Place(button.RectTransform, 20f, 225f);
        button.OnClick.AddListener(() => title.Text = "Started");

        var sparks = UiFactory.CreateRect("Sparks", p, new Vector2(10f, 10f));
        Place(sparks, 330f, 40f);
        var particles = sparks.SceneObject.AddComponent<UiParticleSystem>();
        particles.StartColor = SparkColor;
        particles.StartSize = 14f;
        particles.StartSpeed = 160f;
        particles.StartLifetime = 0.8f;
        particles.RateOverTime = 40f;
        particles.GravityModifier = 0.3f;

        var list = UiFactory.CreateScrollView("Track List", p, new Vector2(380f, 250f));
        Place(list.RectTransform, 20f, 290f);
        for (int i = 1; i <= 12; i++)
        {
            var row = UiFactory.CreateImage($"Row {i}", list.Content!.Transform, i % 2 == 0 ? new Color(0.2f, 0.24f, 0.32f) : new Color(0.16f, 0.19f, 0.26f), new Vector2(0f, 36f));
            var text = UiFactory.CreateLabel("Label", row.Transform, i % 3 == 0 ? $"트랙 {i}" : $"Track {i:D2}", 20f, TextAnchor.MiddleLeft);
            text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(6f, 0f), new Vector2(-12f, 0f));
        }
        return canvas;
    }

    /// <summary>Puts a rectangle with its upper-left corner at (x, y) below its parent's upper-left corner.</summary>
    private static void Place(RectTransform rect, float x, float y)
    {
        var size = rect.SizeDelta;
        rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), size);
    }

    /// <summary>A 32×32 frame: a light 6-pixel border around a white centre, sliced at 8 pixels.</summary>
    private static Sprite FrameSprite()
    {
        var texture = new Texture(32, 32, "Frame");
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool border = x < 6 || y < 6 || x >= 26 || y >= 26;
                texture.SetPixel(x, y, border ? new Color32(180, 200, 255) : new Color32(255, 255, 255));
            }
        }
        texture.Apply();
        return new Sprite("Frame", texture, new UiRect(0, 0, 32, 32), border: new Vector4(8f));
    }
}
