using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// An interface sample over the demo scene: a panel with a nine-sliced frame, a radial and a horizontal fill, English
/// and Korean text, a button, a slider, a scroll list and interface particles, plus a plain swatch, a two-tone texture
/// and a raw image of a render texture in fixed places for pixel checks.
/// </summary>
public static class UiSampleScreen
{
    /// <summary>The swatch's rectangle in window pixels from the top left, and its colour.</summary>
    public static readonly (int X, int Y, int Width, int Height) SwatchRect = (40, 600, 120, 80);

    public static readonly Color SwatchColor = new(0.85f, 0.1f, 0.55f);

    /// <summary>A textured image beside the swatch (window pixels from the top left): its texture's upper half is yellow, its lower half blue.</summary>
    public static readonly (int X, int Y, int Width, int Height) TwoToneRect = (180, 600, 80, 80);

    /// <summary>A raw image showing a render texture that a second camera draws a box into (window pixels from the top left).</summary>
    public static readonly (int X, int Y, int Width, int Height) ModelViewRect = (280, 580, 100, 100);

    /// <summary>The unlit colour of the box in the model view; nothing else on screen uses it.</summary>
    public static readonly Color ModelColor = new(0.1f, 0.95f, 0.85f);

    /// <summary>Layer of the model view's box, which only its own camera sees.</summary>
    public const int ModelLayer = 6;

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

        var twoTone = new Texture(2, 2, "Two Tone") { Filter = TextureFilter.Point };
        twoTone.SetPixel(0, 0, new Color32(30, 60, 230));
        twoTone.SetPixel(1, 0, new Color32(30, 60, 230));
        twoTone.SetPixel(0, 1, new Color32(250, 220, 20));
        twoTone.SetPixel(1, 1, new Color32(250, 220, 20));
        twoTone.Apply();
        var tone = UiFactory.CreateImage("Two Tone", root, Color.White, sprite: Sprite.FromTexture(twoTone));
        tone.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(TwoToneRect.X, 720 - TwoToneRect.Y - TwoToneRect.Height), new Vector2(TwoToneRect.Width, TwoToneRect.Height));

        var view = UiFactory.CreateRect("Model View", root).SceneObject.AddComponent<RawImage>();
        view.Texture = ModelView();
        view.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(ModelViewRect.X, 720 - ModelViewRect.Y - ModelViewRect.Height), new Vector2(ModelViewRect.Width, ModelViewRect.Height));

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

    /// <summary>The popup sample: a notice toast at the top of the screen that stays while the sample runs.</summary>
    public static void ShowPopupSample() =>
        Game.UI.UIPopupWrapper.ShowToastPopup("Interface sample: popups draw on the interface canvas", Game.UI.ToastMessagePopupType.Notice, 3600f);

    /// <summary>A box on its own layer far below the scene, seen by a camera that draws into a render texture.</summary>
    private static RenderTexture ModelView()
    {
        var texture = new RenderTexture(256, 256, 24, name: "Model view");
        var box = new SceneObject("Model") { Layer = ModelLayer };
        box.Transform.Position = new Vector3(0f, -80f, 0f);
        box.Transform.Rotation = MathEx.Euler(20f, 35f, 0f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(new Vector3(2f, 2f, 2f));
        renderer.SharedMaterial = new Material(ModelColor, "Model") { Unlit = true };
        var eye = new SceneObject("Model camera");
        eye.Transform.Position = new Vector3(0f, -80f, -5f);
        var camera = eye.AddComponent<Camera>();
        camera.CullingMask = 1 << ModelLayer;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.ClearColor = new Color(0.05f, 0.05f, 0.08f);
        camera.FieldOfView = 45f;
        camera.TargetTexture = texture;
        return texture;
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
        return new Sprite(texture, name: "Frame") { Border = new Vector4(8f) };
    }
}
