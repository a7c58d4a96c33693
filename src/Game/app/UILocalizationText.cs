using Engine;

namespace Game.App;

/// <summary>
/// Shows the localised text of a key in the label on its object. At start (once the authored key is in place) the
/// text is written at once when the texts are ready, otherwise on the first frame after they are. Main thread only.
/// </summary>
public sealed class UILocalizationText : Component
{
    private string _localizationKey = string.Empty;
    private bool _waiting;

    /// <summary>Where texts come from (the process-wide manager unless set).</summary>
    public LocalizationManager? Localizer { get; set; }

    /// <summary>The text key as authored.</summary>
    public string LocalizationKey
    {
        get => _localizationKey;
        set => _localizationKey = value ?? string.Empty;
    }

    private LocalizationManager Texts => Localizer ?? LocalizationManager.Instance;

    /// <summary>Stores the key; the label shows it at its next start or <see cref="UpdateLocalizing"/>.</summary>
    public void SetLocalizeKey(string key) => LocalizationKey = key;

    /// <summary>Writes the key's localised text into the label.</summary>
    public void UpdateLocalizing()
    {
        if (!Exists(this)) return;
        var label = SceneObject.GetComponent<Label>();
        if (!Exists(label)) return;
        label!.Text = Texts.Localization(_localizationKey);
    }

    public override void OnStart()
    {
        if (string.IsNullOrEmpty(_localizationKey)) return;
        if (Texts.IsReadied) UpdateLocalizing();
        else _waiting = true;
    }

    public override void OnFrame()
    {
        if (!_waiting || !Texts.IsReadied) return;
        _waiting = false;
        UpdateLocalizing();
    }
}
