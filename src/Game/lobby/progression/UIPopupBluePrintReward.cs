using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using LobbyS2C = Game.Protocol.LobbyS2C;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The blueprint popup. After a race it shows the current blueprint with its newest piece lighting up (and the
/// completion when that piece finished it), without buttons, and closes itself after its close time. From the lobby
/// it opens on the first finished blueprint whose reward is still to take, else on the current one; previous and next
/// slide through the chain and confirm claims a finished blueprint's reward. Cells are pooled per piece count; the
/// shown cell goes back to its pool when the popup is shown again or hidden. Main thread.
/// </summary>
public sealed partial class UIPopupBluePrintReward : UIPopupBase
{
    /// <summary>Where a cell stands: the centre, one cell width to the left or to the right.</summary>
    public enum SpawnPoint
    {
        None = 0,
        Prev = 1,
        Next = 2,
        Max = 3,
    }

    public Label? _titleText;
    public Button? _prevButton;
    public Button? _nextButton;
    public Button? _confirmedButton;
    public UIObjectActivation? _confirmedButtonActivation;
    public SceneObject? _complateTextRoot;
    public Transform? _contents;
    /// <summary>Cell templates by piece count (counts without a layout hold none).</summary>
    public List<UIBluePrintCellVeiw?> _templateBluePaint = [];
    public List<float> _spawnPosition = [];
    /// <summary>Builds a cell like the template of a piece count under a parent (the code-built view's copy); none copies the template.</summary>
    public Func<int, Transform, UIBluePrintCellVeiw?>? _cellFactory;
    public float _movingTime = 1f;
    public float _openDirectionTime = 1f;
    public float _complateDirectionTime = 1f;

    private SceneType _openSceneType = SceneType.Lobby;
    private float _popupCloseTime;
    private float _elapasedTime;
    private UserBluePrint.BluePrintData? _showingBPViewData;
    private readonly Dictionary<int, Queue<UIBluePrintCellVeiw>> _bluePaintViewList = [];
    private UIBluePrintCellVeiw? _sowingBPCellView;
    private int _createdCellCount;
    private bool _bound;

    public float MovingTime => _movingTime;

    public float OpenDirectionTime => _openDirectionTime;

    public float ComplateDirectionTime => _complateDirectionTime;

    public SceneType OpenSceneType => _openSceneType;

    public UserBluePrint.BluePrintData? ShowingBluePrint => _showingBPViewData;

    public UIBluePrintCellVeiw? ShowingCell => _sowingBPCellView;

    /// <summary>How many cells were copied from their templates so far.</summary>
    public int CreatedCellCount => _createdCellCount;

    public int IdleCellCount(int pieceCount) => _bluePaintViewList.TryGetValue(pieceCount, out var queue) ? queue.Count : 0;

    public bool IsPrevShown => Shown(_prevButton);

    public bool IsNextShown => Shown(_nextButton);

    public bool IsConfirmShown => Shown(_confirmedButton);

    public bool IsConfirmEnabled => _confirmedButtonActivation is { } a && EngineObject.Exists(a) && a.IsEnabled;

    public bool IsComplateTextShown => _complateTextRoot is { } o && EngineObject.Exists(o) && o.ActiveSelf;

    public string TitleText => _titleText?.Text ?? string.Empty;

    private static UserBluePrint BluePrint => UserData.Instance.BluePrint;

    /// <summary>Opens the popup from the lobby (no parameter): browsing and claiming.</summary>
    public static void Open(Action? hidden = null)
    {
        if (UIPopupManager.Manager is null || UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>()) return;
        UIPopupManager.Show<UIPopupBluePrintReward>(null, popup =>
        {
            if (popup is null) hidden?.Invoke();
            else if (hidden is not null) popup.HideCallBack = () => hidden();
        });
    }

    /// <summary>Opens the popup after a race with its close time; <paramref name="hidden"/> runs when it hides (at once when it cannot open).</summary>
    public static void OpenAfterRace(float closeTime, Action hidden)
    {
        // Without a popup screen, or with the popup already up, the result goes on at once.
        if (UIPopupManager.Manager is null || UIPopupManager.IsPopupOpen<UIPopupBluePrintReward>())
        {
            hidden();
            return;
        }
        var param = new UIPopupBluePrintRewardParam { SceneType = SceneType.Game, CloseTime = closeTime };
        UIPopupManager.Show<UIPopupBluePrintReward>(param, popup =>
        {
            if (popup is null) hidden();
            else popup.HideCallBack = () => hidden();
        });
    }

    public override void OnCreate()
    {
        base.OnCreate();
        if (_bound) return;
        _bound = true;
        _prevButton?.OnClick.AddListener(OnClickPrevButton);
        _nextButton?.OnClick.AddListener(OnClickNextButton);
        _confirmedButton?.OnClick.AddListener(OnClickConfirmedButton);
        if (_confirmedButton is not null) _confirmedButtonActivation ??= _confirmedButton.SceneObject.GetComponent<UIObjectActivation>();
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (UIPopupManager.GetOpenPopupByName("UIPopupMissionCompleteNotice") is { } notice) UIPopupManager.Hide(notice);
        // A popup shown again gives its earlier cell back first.
        ReturnShownCell();
        _popupCloseTime = 0f;
        _elapasedTime = 0f;
        _openSceneType = SceneType.Lobby;
        if (parameter is UIPopupBluePrintRewardParam param)
        {
            _openSceneType = param.SceneType;
            _popupCloseTime = param.CloseTime;
        }
        float width = 0f;
        foreach (var template in _templateBluePaint)
        {
            if (template is null || !EngineObject.Exists(template)) continue;
            template.SceneObject.SetActive(false);
            width = template._cellRoot?.SizeDelta.X ?? template.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        }
        if (_spawnPosition.Count != 3) _spawnPosition = [0f, -width, width];

        var blueprint = BluePrint;
        // After a race the blueprint that just took its piece stays the shown one, even when it is now whole.
        if (_openSceneType == SceneType.Lobby) blueprint.UpdateCurrentBluePrintData();
        var shown = _openSceneType == SceneType.Lobby ? blueprint.ReceivableRewardBPData ?? blueprint.CurrentBluePrintData : blueprint.CurrentBluePrintData;
        var cell = shown?.Table is { } row ? GetBluePrintView(row.MissionCount) : null;
        if (shown is null || cell is null)
        {
            Log.Error(shown is null
                ? "[UIPopupBluePrintReward] there is no blueprint to show; the popup closes"
                : $"[UIPopupBluePrintReward] no picture layout holds {shown.Table?.MissionCount ?? 0} pieces; the popup closes");
            _showingBPViewData = null;
            _openSceneType = SceneType.None;
            CloseSoon().Forget();
            return;
        }
        _showingBPViewData = shown;
        _sowingBPCellView = cell;
        cell.SetRootX(GetPosition(SpawnPoint.None));
        cell.SceneObject.SetActive(true);
        cell.UpdateData(shown);
        cell.UpdateView();
        if (_openSceneType == SceneType.Game) cell.PlayOpenDirection(shown.Data.Count - 1);
        UpdateView();
    }

    // Closing inside the show would run before the manager has finished opening the popup.
    private async Task CloseSoon()
    {
        await Tasks.NextFrame();
        if (EngineObject.Exists(this) && IsShowingPopup) EscapeClose();
    }

    public override void Hide(bool fromEscapeKey)
    {
        ReturnShownCell();
        _openSceneType = SceneType.None;
        base.Hide(fromEscapeKey);
    }

    private void ReturnShownCell()
    {
        if (_sowingBPCellView is { } shown && EngineObject.Exists(shown)) ReturnView(shown);
        _sowingBPCellView = null;
        // A cell still sliding out also goes back.
        if (_contents is null) return;
        foreach (var cell in _contents.SceneObject.GetComponentsInChildren<UIBluePrintCellVeiw>(includeInactive: false))
            if (!_templateBluePaint.Contains(cell)) ReturnView(cell);
    }

    public override void OnFrame()
    {
        if (_openSceneType != SceneType.Game || !IsShowingPopup) return;
        _elapasedTime += Time.DeltaTime;
        if (_elapasedTime < _popupCloseTime) return;
        _openSceneType = SceneType.None;
        EscapeClose();
    }

    /// <summary>An idle cell of that piece count, else a copy of its template; hidden. None when no layout holds that count.</summary>
    public UIBluePrintCellVeiw? GetBluePrintView(int pieceCount)
    {
        if (_bluePaintViewList.TryGetValue(pieceCount, out var queue) && queue.Count > 0)
        {
            var idle = queue.Dequeue();
            idle.SceneObject.SetActive(false);
            return idle;
        }
        if (pieceCount < 0 || pieceCount >= _templateBluePaint.Count || _templateBluePaint[pieceCount] is not { } template || !EngineObject.Exists(template)) return null;
        var parent = _contents ?? Transform;
        var cell = _cellFactory?.Invoke(pieceCount, parent)
            ?? ObjectCopy.Instantiate(template.SceneObject, parent, keepWorld: false).GetComponent<UIBluePrintCellVeiw>()!;
        var copy = cell.SceneObject;
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.Transform.LocalPosition = Vector3.Zero;
        }
        cell._cellRoot?.AnchoredPosition = Vector2.Zero;
        cell.Initialize(this);
        cell.SceneObject.SetActive(false);
        _createdCellCount++;
        return cell;
    }

    /// <summary>Hides a cell and queues it under its piece count.</summary>
    public void ReturnView(UIBluePrintCellVeiw cell)
    {
        if (!EngineObject.Exists(cell)) return;
        cell.SceneObject.SetActive(false);
        var count = cell.Count;
        if (!_bluePaintViewList.TryGetValue(count, out var queue)) _bluePaintViewList[count] = queue = new Queue<UIBluePrintCellVeiw>();
        if (!queue.Contains(cell)) queue.Enqueue(cell);
    }

    public float GetPosition(SpawnPoint point) => (int)point >= 0 && (int)point < _spawnPosition.Count ? _spawnPosition[(int)point] : 0f;

    public void UpdateView()
    {
        if (_showingBPViewData is not { } shown) return;
        if (_titleText is { } title) title.Text = shown.Table is { } row ? Localization.Text(row.MissionTitle) : string.Empty;
        SetShown(BtnBaseClose, _openSceneType == SceneType.Lobby);
        if (_openSceneType != SceneType.Lobby)
        {
            SetShown(_prevButton, false);
            SetShown(_nextButton, false);
            SetShown(_confirmedButton, false);
            SetActive(_complateTextRoot, false);
            return;
        }
        SetShown(_prevButton, shown.Index > 0);
        SetShown(_nextButton, shown.Index + 1 < BluePrint.BluePrintDatas.Count);
        SetShown(_confirmedButton, true);
        SetActive(_complateTextRoot, false);
        _confirmedButtonActivation?.OnEnabledObject(BluePrint.HasRewardBluePrint(shown.Index));
    }

    /// <summary>While a slide runs: the title stays, the arrows and the completion text hide, confirm is off.</summary>
    public void LockedView()
    {
        if (_showingBPViewData?.Table is { } row && _titleText is { } title) title.Text = Localization.Text(row.MissionTitle);
        SetShown(_prevButton, false);
        SetShown(_nextButton, false);
        SetActive(_complateTextRoot, false);
        _confirmedButtonActivation?.OnEnabledObject(false);
    }

    public void OnClickNextButton() => Browse(+1);

    public void OnClickPrevButton() => Browse(-1);

    private void Browse(int step)
    {
        if (_openSceneType != SceneType.Lobby || _showingBPViewData is not { } shown || _sowingBPCellView is not { } current) return;
        if (current.IsMoving) return;
        var index = shown.Index + step;
        var list = BluePrint.BluePrintDatas;
        if (index < 0 || index >= list.Count || list[index].Table is not { } row) return;
        var next = GetBluePrintView(row.MissionCount);
        if (next is null)
        {
            Log.Error($"[UIPopupBluePrintReward] no picture layout holds {row.MissionCount} pieces");
            return;
        }
        var outTo = step > 0 ? SpawnPoint.Prev : SpawnPoint.Next;
        var inFrom = step > 0 ? SpawnPoint.Next : SpawnPoint.Prev;
        LockedView();
        _showingBPViewData = list[index];
        _sowingBPCellView = next;
        next.SetRootX(GetPosition(inFrom));
        next.SceneObject.SetActive(true);
        next.UpdateData(list[index]);
        next.UpdateView();
        current.PlayMoveView(new Vector2(GetPosition(SpawnPoint.None), GetPosition(outTo)));
        next.PlayMoveView(new Vector2(GetPosition(inFrom), GetPosition(SpawnPoint.None)));
    }

    /// <summary>A slide ended: a cell that no longer shows the shown blueprint goes back to its pool; the view refreshes.</summary>
    public void CallbackMoveEnd(UIBluePrintCellVeiw cell)
    {
        if (!ReferenceEquals(cell, _sowingBPCellView)) ReturnView(cell);
        UpdateView();
    }

    public void CallbackOpenDirectionEnd(UIBluePrintCellVeiw cell)
    {
        UpdateView();
        SetActive(_complateTextRoot, cell.ViewData is { IsComplate: true });
    }

    /// <summary>Claims the shown blueprint's reward while confirm is on; the answer refreshes the view.</summary>
    public void OnClickConfirmedButton()
    {
        if (!IsConfirmEnabled || _showingBPViewData is not { } shown || _openSceneType != SceneType.Lobby) return;
        _confirmedButtonActivation?.OnEnabledObject(false);
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_BLUEPRINT_REWARD, _ => Refresh(), _ => Refresh());
        ClientRequest.Send(new RequestBluePrintReward { BluePrintIndex = (byte)Math.Clamp(shown.Index, 0, byte.MaxValue) }, false);
    }

    private void Refresh()
    {
        if (!EngineObject.Exists(this) || !IsShowingPopup) return;
        if (_sowingBPCellView is { } cell && _showingBPViewData is { } shown)
        {
            cell.UpdateData(shown);
            cell.UpdateView();
        }
        UpdateView();
    }

    private static bool Shown(Button? button) => button is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    private static void SetShown(Button? button, bool shown)
    {
        if (button is { } b && EngineObject.Exists(b)) b.SceneObject.SetActive(shown);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && EngineObject.Exists(obj)) obj.SetActive(active);
    }
}
