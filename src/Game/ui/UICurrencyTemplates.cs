using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>The currency bar's asset built by code: four displays in a row, each an icon, a count, a "+" shop button and a sparkle.</summary>
public static class UICurrencyTemplates
{
    /// <summary>The displays' icon colours: soft currency, hard currency, race-pass tickets, spin tokens.</summary>
    public static readonly Color[] IconColors =
    [
        new(0.95f, 0.78f, 0.2f), new(0.35f, 0.8f, 0.95f), new(0.65f, 0.45f, 0.95f), new(0.45f, 0.9f, 0.45f),
    ];

    public const float DisplayWidth = 210f;

    /// <summary>
    /// A bar under <paramref name="parent"/> with every display (or only those in <paramref name="types"/>), anchored
    /// at the parent's top right; count formats by type may be given in <paramref name="formats"/>.
    /// </summary>
    public static UICurrency CreateCurrencyBar(string name, Transform? parent, UICurrency.CurrencyType[]? types = null,
        IReadOnlyDictionary<UICurrency.CurrencyType, string>? formats = null)
    {
        types ??= [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC, UICurrency.CurrencyType.RacepassTicket, UICurrency.CurrencyType.SpinToken];
        var root = UiFactory.CreateRect(name, parent, new Vector2(DisplayWidth * types.Length, 48f));
        root.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-16f, -12f), new Vector2(DisplayWidth * types.Length, 48f));
        root.SceneObject.SetActive(false);
        var bar = root.SceneObject.AddComponent<UICurrency>();
        for (int i = 0; i < types.Length; i++)
        {
            var display = Display(root.Transform, types[i], i);
            if (formats is not null && formats.TryGetValue(types[i], out var format)) display.CountFormat = format;
            switch (types[i])
            {
                case UICurrency.CurrencyType.SC: bar.SCDisplay = display; break;
                case UICurrency.CurrencyType.HC: bar.HCDisplay = display; break;
                case UICurrency.CurrencyType.RacepassTicket: bar.RacePassTicketDisplay = display; break;
                case UICurrency.CurrencyType.SpinToken: bar.SpinTokenDisplay = display; break;
            }
        }
        root.SceneObject.SetActive(true);
        return bar;
    }

    /// <summary>The item table's picture of the currency (the square of its colour stays until it arrives).</summary>
    public static string IconName(UICurrency.CurrencyType type) => type switch
    {
        UICurrency.CurrencyType.SC => "Icon_SoftCurrency",
        UICurrency.CurrencyType.HC => "Icon_HardCurrency",
        UICurrency.CurrencyType.RacepassTicket => "Icon_RacepassTicket",
        _ => "Icon_SpinToken",
    };

    /// <summary>Gives <paramref name="icon"/> the currency's picture (white, so it shows in its own colours) once it is loaded.</summary>
    public static void ShowIcon(Image icon, UICurrency.CurrencyType type)
    {
        App.ResourceManager.LoadSprite(App.ResourceManager.AtlasType.IconEtc, IconName(type), sprite =>
        {
            if (sprite is null || !EngineObject.Exists(icon)) return;
            icon.Sprite = sprite;
            icon.Color = Color.White;
        });
    }

    private static UICurrency.Currency Display(Transform parent, UICurrency.CurrencyType type, int slot)
    {
        var back = UiFactory.CreateImage(type.ToString(), parent, new Color(0.05f, 0.07f, 0.1f, 1f), new Vector2(DisplayWidth - 10f, 44f));
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(slot * DisplayWidth, 0f), new Vector2(DisplayWidth - 10f, 44f));
        back.RaycastTarget = false;
        var icon = UiFactory.CreateImage("Icon", back.Transform, IconColors[(int)type], new Vector2(32f, 32f));
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(32f, 32f));
        icon.RaycastTarget = false;
        ShowIcon(icon, type);
        var count = UiFactory.CreateLabel("Count", back.Transform, "0", 22f, TextAnchor.MiddleRight, new Vector2(DisplayWidth - 90f, 40f));
        count.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(DisplayWidth - 92f, 40f));
        var button = UiFactory.CreateButton("Shop", back.Transform, "+", new Vector2(34f, 34f), new Color(0.25f, 0.6f, 0.3f));
        button.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(34f, 34f));
        var fx = UiFactory.CreateRect("CountingFx", icon.Transform);
        var particle = fx.SceneObject.AddComponent<UiParticleSystem>();
        particle.Loop = false;
        particle.Duration = 0.4f;
        particle.StartColor = IconColors[(int)type];
        particle.StartSize = 8f;
        particle.StartSpeed = 90f;
        particle.PlayOnAwake = false;
        return new UICurrency.Currency { IconImage = icon, CountText = count, Button = button, Particle = particle };
    }
}
