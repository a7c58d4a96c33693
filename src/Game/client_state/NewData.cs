using System.Text.Json;

namespace Game.ClientState;

/// <summary>Where a new-item mark stands: just obtained, already announced, or not new.</summary>
public enum NewState
{
    GainItem = 0,
    CheckItem = 1,
    Done = 2,
}

/// <summary>
/// One set of new marks: every id ever marked (true while still new, false once seen), which is what is stored,
/// and the ids new now with their state. Main thread only.
/// </summary>
public sealed class NewData
{
    private bool _isDirty;
    private readonly Dictionary<long, NewState> _newDatas = new();
    private Dictionary<long, bool> _allDataDic = new();

    public bool IsDirty => _isDirty;

    public void ReleaseDirty() => _isDirty = false;

    public NewState IsNew(long id) => _newDatas.TryGetValue(id, out var state) ? state : NewState.Done;

    public bool HasNew => _newDatas.Count > 0;

    public bool IsAddedData(long id) => _allDataDic.ContainsKey(id);

    /// <summary>Marks an id new, only the first time it is ever seen.</summary>
    public void Add(long id)
    {
        if (_allDataDic.ContainsKey(id)) return;
        _allDataDic[id] = true;
        _newDatas[id] = NewState.GainItem;
        _isDirty = true;
    }

    public void Remove(long id)
    {
        if (!_allDataDic.Remove(id)) return;
        _newDatas.Remove(id);
        _isDirty = true;
    }

    public void Release(long id)
    {
        if (!_newDatas.Remove(id)) return;
        _allDataDic[id] = false;
        _isDirty = true;
    }

    public void ReleaseAll()
    {
        if (_newDatas.Count == 0) return;
        foreach (var id in _newDatas.Keys) _allDataDic[id] = false;
        _newDatas.Clear();
        _isDirty = true;
    }

    public void ReleaseGainItem(long id)
    {
        if (_newDatas.TryGetValue(id, out var state) && state == NewState.GainItem) _newDatas[id] = NewState.CheckItem;
    }

    /// <summary>Keeps the ids that pass <paramref name="keep"/>; dirty when any was dropped.</summary>
    public Dictionary<long, bool> Rebuild(Func<long, bool> keep)
    {
        _newDatas.Clear();
        var kept = new Dictionary<long, bool>();
        foreach (var (id, isNew) in _allDataDic)
        {
            if (!keep(id)) continue;
            kept[id] = isNew;
            if (isNew) _newDatas[id] = NewState.CheckItem;
        }
        if (kept.Count < _allDataDic.Count) _isDirty = true;
        _allDataDic = kept;
        return kept;
    }

    /// <summary>The stored text: a compact JSON object of id to still-new, or empty for no ids.</summary>
    public string Serialize()
    {
        if (_allDataDic.Count == 0) return string.Empty;
        var byName = new Dictionary<string, bool>(_allDataDic.Count);
        foreach (var (id, isNew) in _allDataDic) byName[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = isNew;
        return JsonSerializer.Serialize(byName);
    }

    /// <summary>
    /// Loads a stored text: every still-new id reads <see cref="NewState.CheckItem"/>. An empty text empties the set;
    /// a text that is not a mark object is logged and loads as an empty set.
    /// </summary>
    public void Deserialize(string? text)
    {
        _newDatas.Clear();
        if (string.IsNullOrEmpty(text))
        {
            _allDataDic.Clear();
            return;
        }
        _isDirty = false;
        _allDataDic = new Dictionary<long, bool>();
        Dictionary<string, bool>? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Dictionary<string, bool>>(text);
        }
        catch (JsonException e)
        {
            Core.Debug.LogError($"[NewData] stored marks are not readable and start empty: {e.Message}");
            return;
        }
        if (parsed is null) return;
        foreach (var (name, isNew) in parsed)
        {
            if (!long.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)) continue;
            _allDataDic[id] = isNew;
            if (isNew) _newDatas[id] = NewState.CheckItem;
        }
    }
}
