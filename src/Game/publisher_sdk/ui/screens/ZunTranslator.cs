using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Puts the SDK text of <see cref="key"/> (the text shown, when the key is empty) into its text each time it is
/// enabled, in the session's language; before the SDK has started it warns and leaves the text.
/// </summary>
public sealed class ZunTranslator : Component
{
    public Label? text;
    public string key = string.Empty;

    public override void OnEnable()
    {
        if (!ZunSDK.IsInitialized)
        {
            Log.Warning("ZunSDK is not initialized. Can not translate.", this);
            return;
        }
        text ??= SceneObject.GetComponent<Label>() ?? SceneObject.GetComponentInChildren<Label>(true);
        if (text is null)
        {
            Log.Warning($"ZunTranslator on '{SceneObject.Name}' found no text component.", this);
            return;
        }
        if (string.IsNullOrEmpty(key)) key = text.Text;
        text.Text = Localization.LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());
    }
}
