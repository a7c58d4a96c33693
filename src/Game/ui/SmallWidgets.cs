using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A group alpha driven by animations: when <see cref="CurAlpha"/> changes, every graphic below takes its base alpha
/// (recorded when a change starts from 1) times the value, clamped to 0..1. Main thread only.
/// </summary>
public sealed class UIAlpha : Component
{
    /// <summary>The clip curve key of <see cref="CurAlpha"/>.</summary>
    public const string CurAlphaProperty = "UIAlpha._curAlpha";

    static UIAlpha() => AnimatedProperties.Register<UIAlpha>(CurAlphaProperty, a => a.CurAlpha, (a, v) => a.CurAlpha = v);

    private float _preAlpha;
    private bool _isInit;
    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alphas = new();

    /// <summary>The alpha the animation drives (default 1).</summary>
    public float CurAlpha { get; set; } = 1f;

    public override void OnStart()
    {
        SceneObject.GetComponentsInChildren(true, _graphics);
        _alphas.Clear();
        foreach (var g in _graphics) _alphas.Add(g.Color.A);
        _preAlpha = CurAlpha;
    }

    public override void OnFrame()
    {
        if (CurAlpha == _preAlpha)
        {
            _isInit = false;
            return;
        }
        if (_preAlpha == 1f && !_isInit)
        {
            for (int i = 0; i < _graphics.Count; i++) _alphas[i] = _graphics[i].Color.A;
            _isInit = true;
        }
        _preAlpha = CurAlpha;
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (EngineObject.Exists(g)) g.Color = g.Color with { A = Math.Clamp(_alphas[i] * CurAlpha, 0f, 1f) };
        }
    }
}

/// <summary>Shows one of its objects, picked at random, each time it is enabled (nothing with none). Main thread only.</summary>
public sealed class RandomObjectActivator : Component
{
    private SceneObject?[] _objects = [];

    public SceneObject?[] Objects { get => _objects; set => _objects = value ?? []; }

    public int TotalCount => _objects.Length;

    public override void OnEnable()
    {
        if (_objects.Length == 0) return;
        int pick = Random.Shared.Next(_objects.Length);
        for (int i = 0; i < _objects.Length; i++) OrvanUtility.SetActive(i == pick, _objects[i]);
    }
}

/// <summary>Turns the scroll wheel over its object into clicks of an up or a down button. Main thread only.</summary>
public sealed class ScrollToButton : Component, IScrollHandler
{
    public Button? UpScrollButton { get; set; }

    public Button? DownScrollButton { get; set; }

    public override void OnCreate()
    {
        if (GetComponent<Image>() is null) SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.ScrollDelta.Y > 0f) UpScrollButton?.OnClick.Invoke();
        else if (eventData.ScrollDelta.Y < 0f) DownScrollButton?.OnClick.Invoke();
    }
}

/// <summary>A blocking backdrop image: its sprite cleared (unless kept) and its alpha set when created.</summary>
public sealed class UIBlockBg : Component
{
    public float MobileAlpha { get; set; } = 1f;

    public bool KeepImgAtMobile { get; set; }

    /// <summary>Not used.</summary>
    public bool DeactiveAtPc { get; set; }

    public override void OnCreate()
    {
        if (GetComponent<Image>() is not { } image) return;
        if (!KeepImgAtMobile) image.Sprite = null;
        image.Color = image.Color with { A = MobileAlpha };
    }
}

/// <summary>Holds the panels a safe area would move; the safe area is deliberately not applied.</summary>
public sealed class UISafeArea : Component
{
    public CanvasScaler? Canvas { get; set; }

    public List<RectTransform> ContentsPanel { get; } = new();

    public void SetContents(RectTransform? rt)
    {
        if (rt is not null && !ContentsPanel.Contains(rt)) ContentsPanel.Add(rt);
    }

    public void Refresh() { }

    public void ClearContents() { }
}

/// <summary>
/// Keeps a background sized to its text: on each change of the text's geometry the parent's layout is rebuilt and
/// the background becomes the text's size plus the margins; a text wider than the maximum is narrowed to it.
/// </summary>
public sealed class TextBGSizeFitter : Component
{
    private Label? _text;
    private ContentSizeFitter? _contentSizeFitter;

    public RectTransform? Bg { get; set; }

    public float AddWidth { get; set; } = 10f;

    public float AddHeight { get; set; }

    /// <summary>0: no maximum.</summary>
    public float MaxWidth { get; set; }

    public override void OnCreate()
    {
        _text = GetComponent<Label>();
        _contentSizeFitter = GetComponent<ContentSizeFitter>();
        if (_contentSizeFitter is not null) _contentSizeFitter.HorizontalFit = FitMode.PreferredSize;
    }

    public override void OnEnable()
    {
        if (_text is not null) _text.GeometryChanged += UpdateTextLayout;
    }

    public override void OnDisable()
    {
        if (_text is not null) _text.GeometryChanged -= UpdateTextLayout;
    }

    public void UpdateTextLayout()
    {
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        if (Bg is null || _text is null) return;
        var rect = _text.RectTransform;
        float w = rect.Rect.Width + AddWidth;
        Bg.SizeDelta = new System.Numerics.Vector2(w, rect.Rect.Height + AddHeight);
        if (MaxWidth > 0f && w > MaxWidth) rect.SetSizeWithCurrentAnchors(0, MaxWidth);
    }
}
