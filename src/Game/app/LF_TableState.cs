using System.Globalization;
using Engine;
using Game.App.Analytice;
using Game.Core;
using Game.DataTables;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Race.Sound;
using Game.UI;

namespace Game.App;

/// <summary>
/// The table step: asks the game web server where the data tables are ("api/tool/tableinfo"), builds the content
/// address from the answer's parts (a host with an optional port, a plain relative folder), downloads the table files, loads them with
/// the constants and texts, starts the login music, runs the bar to full, holds it 0.2 s and moves on. The download
/// is polled each frame on the main thread (progress, done, error); its end callback is never used. Every failure
/// shows a client error popup whose OK re-enters this state; a table-info request that gets no usable answer (no answer
/// at all, a failure status, a body that does not parse) is told as table data that could not be verified.
/// </summary>
public sealed class LF_TableState : LoginFlowState
{
    public const string SUFFIX_PERCENT = " %";

    private bool _isDone;
    private bool _isProgressing;
    private float _targetProgress;
    private float _currProgress;
    private float _elapsedDelayTime;
    private readonly float _totalDelayTime = 0.2f;

    public float CurrentProgress => _currProgress;

    public float TargetProgress => _targetProgress;

    public bool IsDone => _isDone;

    /// <summary>The table manager the step drives.</summary>
    public Func<DataTableManager> Tables { get; set; } = () => DataTableManager.Instance;

    /// <summary>The folder address of the last download started (tests check it).</summary>
    public string? LastFolderAddress { get; private set; }

    public override void Enter()
    {
        Hud.SetPanels(false, false, true);
        Hud.View.ProgressSlider.SceneObject.SetActive(true);
        Hud.View.ProgressText.SceneObject.SetActive(true);
        _isDone = _isProgressing = false;
        _currProgress = _elapsedDelayTime = _targetProgress = 0f;
        SetProgressUI(0f);
        Log.Info("[Startup] the tables load");
        DataTablePatchProcess().Forget();
    }

    public override void Exit()
    {
    }

    public async Task DataTablePatchProcess()
    {
        _isDone = _isProgressing = false;
        _targetProgress = _currProgress = 0f;
        SetProgressUI(0f);
        Hud.SetAuthServerInfo();
        var info = await GetDataVersionOrNull(Hud.AuthServerDomain, Hud.AuthServerPort);
        if (info is null)
        {
            ShowExceptionPopup(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, 0);
            return;
        }
        var address = ContentAddress.TryBuild(info.CDNEndpoint, info.DataPath, out var problem);
        if (address is null)
        {
            Debug.LogError("[TablePatch] The table information cannot be used: " + problem + ".");
            ShowExceptionPopup(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, 0);
            return;
        }
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.TableLoad_Start);
        var tables = Tables();
        LastFolderAddress = address;
        tables.Download(address).Forget();
        while (true)
        {
            if (tables.IsDoneDownloading) break;
            if (tables.DownloadError != ClientErrorCode.SUCCESS)
            {
                ShowExceptionPopup(tables.DownloadError, 0);
                return;
            }
            SetTargetProgress(tables.DownloadProgress);
            await Tasks.NextFrame();
        }
        // A load that fails (a table, or the version list itself) is not gone on with: its popup re-enters this
        // step, whose download fetches the list again.
        var load = tables.Initialize();
        if (!load.Success)
        {
            Debug.LogError($"[TablePatch] The tables did not load (stopped at {load.FailedTable}).");
            ShowExceptionPopup(load.Error, 0);
            return;
        }
        ConstantManager.Instance.Initialize();
        LocalizationManager.Instance.Initialize();
        Game.Lobby.Social.AhoCorasickTree.Instance.Reload(tables.GetDataTableList<ForbiddenWordDataTable_List>(ForbiddenWordDataTable_List.NAME)?.Rows);
        if (SoundManager.GetInstance is { } sound)
        {
            await sound.InitTable();
            sound.LoadUISound(UIType.ButtonStart);
        }
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.TableLoad_Complete);
        SoundManager.GetInstance?.PlayBGM(BGMType.Login);
        _elapsedDelayTime = 0f;
        _targetProgress = 1f;
        _isDone = true;
        _isProgressing = true;
    }

    public override void Update()
    {
        if (_isProgressing)
        {
            if (_currProgress < _targetProgress)
            {
                _currProgress = Math.Min(_currProgress + Time.DeltaTime, _targetProgress);
                SetProgressUI(_currProgress);
            }
            else if (_elapsedDelayTime < _totalDelayTime) _elapsedDelayTime += Time.DeltaTime;
            else _isProgressing = false;
        }
        if (_isDone && !_isProgressing) Hud.SetNextFlowState();
    }

    /// <summary>0 resets the bar at once; another value becomes the target and restarts the hold.</summary>
    public void SetTargetProgress(float value)
    {
        if (!float.IsFinite(value)) return;
        if (value <= 0f)
        {
            _targetProgress = _currProgress = 0f;
            SetProgressUI(0f);
            return;
        }
        _targetProgress = Math.Min(value, 1f);
        _elapsedDelayTime = 0f;
        _isProgressing = true;
    }

    public void SetProgressUI(float value)
    {
        var view = Hud.View;
        view.ProgressSlider.Value = value;
        view.ProgressText.Text = ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + SUFFIX_PERCENT;
    }

    /// <summary>The table-info request; null on any failure (logged, without the answer body).</summary>
    public async Task<DataVersionInfo?> GetDataVersionOrNull(string host, int port)
    {
        var api = Hud.Api;
        try
        {
            var result = await api.GetDataVersionInfoAsync();
            if (result.IsSuccess) return result.Value;
            if (result.Status != WebCallStatus.HttpFailure) Debug.LogError("HttpResponseMessage " + (result.Problem ?? result.Status.ToString()));
            return null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogError("HttpResponseMessage " + e.Message);
            return null;
        }
    }

    public void ShowExceptionPopup(ClientErrorCode errorCode, int responseCode)
    {
        if (GameManager.IsQuitting) return;
        UIPopupWrapper.ShowClientErrorMessagePopup(errorCode, responseCode, () => Hud.RetryStep(LoginFlowType.TablePatch));
    }
}
