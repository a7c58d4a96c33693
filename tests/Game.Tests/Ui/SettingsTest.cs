using Engine;
using Game.Race.Session;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The settings popups on a fresh headless runtime: an in-memory option store that counts its flushes, the popups'
/// code-built assets, and the lobby as the current scene (where the settings open the HUD editor).
/// </summary>
public abstract class SettingsTest : PopupTest
{
    protected readonly CountingStore Store = new();

    protected SettingsTest()
    {
        Settings.Store = Store;
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    /// <summary>Answers the yes/no question on top: yes or no.</summary>
    protected static void Answer(bool yes)
    {
        var question = UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>();
        Assert.NotNull(question);
        (yes ? question!.YesBtn : question!.NoBtn)!.OnClick.Invoke();
    }

    /// <summary>A memory store that counts how often it was flushed to disk.</summary>
    public sealed class CountingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();

        public int Saves { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => Saves++;
        public bool IsDirty => _inner.IsDirty;
    }
}
