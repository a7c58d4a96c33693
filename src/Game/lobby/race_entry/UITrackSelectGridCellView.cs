/*
 * Fills a row of track cells from a short list of tracks and passes clicks on to the track popup.
 * The owner calls Initialize to wire the buttons, then for each refill ClearData, AddData per
 * track and UpdateCell, which alone redraws the cells. Cell i shows track i, so the cell list and
 * the track list share one index. Focus and selection live in the popup and are read from it at
 * each redraw, so a change there shows only after another UpdateCell.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// One row of the track grid: a fixed number of track cells, each with its thumbnail, minimap icon, name, lap count,
/// the current-track check mark and a button whose selected look marks the focused track. Main thread.
/// </summary>
public sealed class UITrackSelectGridCellView : Component
{
    public enum CachedGroupKey { TrackIcon = 0, MiniMapIcon = 1, TrackName = 2, LapCount = 3, CheckMark = 4, Button = 5 }

    internal readonly List<UICachedObject> _cellList = [];
    private UIPopupChangeTrack? _parent;
    private readonly List<RaceTrackDataTable> _trackDatas = [];

    public int cellCount => _cellList.Count;

    public int FocusedTrackSN => _parent?.FocusedTrackSN ?? 0;

    public int SelectedTrackSN => _parent?.SelectedTrackSN ?? 0;

    public int VaildDataCount => _trackDatas.Count;

    public IReadOnlyList<RaceTrackDataTable> Tracks => _trackDatas;

    public void Initialize(UIPopupChangeTrack parent)
    {
        // A repeat call with the same parent stops here; a second pass would add another listener
        // to each button and report one click twice.
        if (ReferenceEquals(_parent, parent)) return;
        _parent = parent;
        for (int i = 0; i < _cellList.Count; i++)
        {
            // Each listener needs its own copy: a lambda capturing i would see its final value,
            // the cell count, on every click.
            var index = i;
            if (_cellList[i].TryGetObject(CachedGroupKey.Button, 0, out var c) && c is Button button) button.OnClick.AddListener(() => OnClickItem(index));
        }
    }

    public void AddData(RaceTrackDataTable track)
    {
        // Tracks beyond the row's capacity are dropped silently: with 3 cells, a fourth call adds
        // nothing.
        if (_trackDatas.Count < cellCount) _trackDatas.Add(track);
    }

    public void ClearData() => _trackDatas.Clear();

    public void UpdateCell()
    {
        for (int i = 0; i < _cellList.Count; i++)
        {
            var cell = _cellList[i];
            // With 3 cells and 2 tracks, cell 2 is hidden and skipped, which also keeps the index
            // below in range.
            var has = i < _trackDatas.Count;
            cell.SceneObject.SetActive(has);
            if (!has) continue;
            var track = _trackDatas[i];
            if (cell.TryGetObject(CachedGroupKey.TrackIcon, 0, out var icon) && icon is Image image)
            {
                var name = string.Format(CultureInfo.InvariantCulture, UICustomRacePageView.TrackView.THUMBNAIL_TRACK_NAME_FORMAT, track.PrefabName);
                ResourceManager.LoadTexture(Var.UI_THUMBNAIL_TRACK, name, texture =>
                {
                    // The image may have been destroyed by the time the load calls back, so it is
                    // checked before use.
                    if (texture is not null && EngineObject.Exists(image)) image.Sprite = Sprite.FromTexture(texture, texture.Name);
                });
            }
            if (cell.TryGetObject(CachedGroupKey.TrackName, 0, out var n) && n is Label label) label.Text = Localization.Text(track.Name);
            // An entry with serial number 0 keeps its thumbnail and name but hides the minimap
            // icon and lap count.
            var real = track.SerialNo != 0;
            cell.SetActive(CachedGroupKey.MiniMapIcon, real);
            if (real && cell.TryGetObject(CachedGroupKey.MiniMapIcon, 0, out var m) && m is Image minimap)
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconMinimap, ExtensionFunctions.GetTrackMiniMapIconName(track), sprite =>
                {
                    if (sprite is not null && EngineObject.Exists(minimap)) minimap.Sprite = sprite;
                });
            cell.SetActive(CachedGroupKey.LapCount, real);
            if (real && cell.TryGetObject(CachedGroupKey.LapCount, 0, out var l) && l is Label lap)
                lap.Text = track.LapCount.ToString(CultureInfo.InvariantCulture);
            cell.SetActive(CachedGroupKey.CheckMark, track.SerialNo == SelectedTrackSN);
            if (cell.TryGetObject(CachedGroupKey.Button, 0, out var b) && b is not null && b.SceneObject.GetComponent<UIObjectActivation>() is { } activation)
                activation.OnSelectedObject(track.SerialNo == FocusedTrackSN);
        }
    }

    public bool IsChecked(int index) => index < _cellList.Count && _cellList[index].TryGetObject(CachedGroupKey.CheckMark, 0, out var c) && c is not null && c.SceneObject.ActiveSelf;

    public bool IsFocused(int index) => index < _cellList.Count && _cellList[index].TryGetObject(CachedGroupKey.Button, 0, out var b)
        && b is not null && b.SceneObject.GetComponent<UIObjectActivation>() is { IsSelected: true };

    public void OnClickItem(int index)
    {
        // The index is that of the cell, so it is checked against the tracks now held before the
        // popup receives the serial number.
        if (index < _trackDatas.Count) _parent?.OnSelectTrack(_trackDatas[index].SerialNo);
    }
}
