using System.Globalization;
using Engine;
using Game.App.Torvic;
using Game.Core;
using Game.Protocol;
using Game.Race.Sound;
using Game.UI;

namespace Game.App;

/// <summary>
/// The asset step: with downloadable assets on, checks the catalogue and the download size, asks before a download
/// and downloads with a progress bar; then registers the remote label's locations and prepares the narrator, the
/// sound tables and the vibration patterns, and moves on. With downloadable assets off (the default) the checks and
/// the download are skipped. Every failure shows a client error popup whose OK re-enters this state.
/// </summary>
public sealed class LF_AssetState : LoginFlowState
{
    public const string SUFFIX_PERCENT = " %";

    private readonly List<string> _remoteLabels = [AddressableLabel.Remote.ToString()];

    public override void Enter()
    {
        Hud.SetPanels(false, false, true);
        Hud.View.ProgressSlider.SceneObject.SetActive(false);
        Hud.View.ProgressText.SceneObject.SetActive(false);
        CheckAddressableAsync().Forget();
    }

    public override void Exit()
    {
    }

    public async Task CheckAddressableAsync()
    {
        if (ResourceManager.EnabledAddressableAsset)
        {
            var catalog = await AddressablePatch.CheckForUpdateCatalog();
            if (catalog.IsError)
            {
                ShowErrorMessage(ClientErrorCode.ASSET_CATALOG);
                return;
            }
            var size = await AddressablePatch.CheckDownloadSize(_remoteLabels);
            if (size.IsError)
            {
                ShowErrorMessage(ClientErrorCode.ASSET_DOWNLOAD_SIZE);
                return;
            }
            if (size.Size >= 1)
            {
                ShowDownloadMessagePopup(size.Size);
                return;
            }
        }
        await AddressableAssetLoader.Instance.LoadResourceLocationsAsync(AddressableLabel.Remote);
        await LateInitializeAsync();
    }

    public async Task DoDownloadAsync()
    {
        var result = await AddressablePatch.DownloadDependencies(_remoteLabels, SetProgressUI);
        if (result.IsError)
        {
            ShowErrorMessage(ClientErrorCode.ASSET_DOWNLOAD);
            return;
        }
        SetProgressUI(1f);
        await AddressableAssetLoader.Instance.LoadResourceLocationsAsync(AddressableLabel.Remote);
        await LateInitializeAsync();
    }

    /// <summary>Narrator, sound tables, the start button's sound and the vibration patterns; then the next state.</summary>
    public async Task LateInitializeAsync()
    {
        // The narrator is the login's to make: its voice data is read here, once, for every race after.
        if (NarratorManager.Instance is { } narrator) await narrator.InitData();
        if (SoundManager.GetInstance is { } sound)
        {
            await sound.InitTable();
            sound.LoadUISound(UIType.ButtonStart);
        }
        if (GameManager.GetInstance?.Vibration is { } vibration) await vibration.Initialize();
        Hud.SetNextFlowState();
    }

    /// <summary>Shows the bar and its label: whole percent, truncated, with " %".</summary>
    public void SetProgressUI(float value)
    {
        var view = Hud.View;
        view.ProgressSlider.SceneObject.SetActive(true);
        view.ProgressText.SceneObject.SetActive(true);
        view.ProgressSlider.Value = value;
        view.ProgressText.Text = PercentText(value);
    }

    public static string PercentText(float value) =>
        ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + SUFFIX_PERCENT;

    public void ShowErrorMessage(ClientErrorCode errorCode) =>
        UIPopupWrapper.ShowClientErrorMessagePopup(errorCode, 0, RetryAssetState);

    /// <summary>Asks before downloading <paramref name="size"/> bytes; OK downloads, Cancel checks and asks again.</summary>
    public void ShowDownloadMessagePopup(long size)
    {
        var text = string.Format(CultureInfo.InvariantCulture, Localization.Text("DownloadAssetBundle"), OrvanUtility.FormatBytes(size));
        UIPopupWrapper.ShowMessagePopup(text, () => DoDownloadAsync().Forget(), RetryAssetState);
    }

    public void RetryAssetState() => Hud.RetryStep(LoginFlowType.AssetPatch);
}
