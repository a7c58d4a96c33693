using System.Text.RegularExpressions;
using Game.App.Analytice;
using Game.Core;

namespace Game.App;

/// <summary>
/// The analytics half of the measurement bridge: the funnel table (event name → funnel key and attribution token),
/// and each raised event sent to the analytics route (only the events on its list, with a per-device send counter
/// under the event's name and "first" = "true" the first time) and then to the attribution route with its token.
/// Main thread.
/// </summary>
public sealed partial class AnalyticeManager : ThirdPartyManager.Base
{
    public const string TableName = "AnalyticsFunnelDataTable";

    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineSplit();

    public static readonly Regex LINE_SPLIT_RE = LineSplit();

    private readonly ThirdPartyManager _owner;
    private readonly Dictionary<EventFunnelType, (string Key, string Token)> _table = [];
    private readonly Dictionary<string, object> _parameters = new(StringComparer.Ordinal);

    public AnalyticeManager(ThirdPartyManager owner, string? tableText = null)
    {
        _owner = owner;
        LoadAnalyticsFunnelDataTable(tableText);
    }

    public override ThirdPartyManager.ThirdPartyType ThirdPartyType => ThirdPartyManager.ThirdPartyType.Analytice;

    public int FunnelCount => _table.Count;

    /// <summary>Reads the funnel table: a header line, then "name, funnel key, token" rows; bad rows are skipped with a log.</summary>
    public void LoadAnalyticsFunnelDataTable(string? text = null)
    {
        _table.Clear();
        text ??= ResourceManager.LoadBuiltInText(ResourceConfig.GetBuiltInTablePath(true) + "/" + TableName);
        if (text is null)
        {
            Debug.LogError("Can Not Find AnalyticsFunnelDataTable");
            return;
        }
        var lines = LINE_SPLIT_RE.Split(text);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length >= 3 && Enum.TryParse<EventFunnelType>(fields[0].Trim(), ignoreCase: false, out var type)
                && type != EventFunnelType.None && Enum.IsDefined(type) && !int.TryParse(fields[0].Trim(), out _))
                _table[type] = (fields[1].Trim(), fields[2].Trim());
            else Debug.LogError("[Analytice][FunnelTable] EventFunnelType Parse Error.....\n" + line);
        }
    }

    public bool TryGetFunnelData(EventFunnelType type, out (string Key, string Token) data) => _table.TryGetValue(type, out data);

    public bool TryGetFunnelKey(EventFunnelType type, out string key)
    {
        var found = _table.TryGetValue(type, out var data);
        key = found ? data.Key : string.Empty;
        return found;
    }

    public bool TryGetAdjustFunnelToken(EventFunnelType type, out string token)
    {
        var found = _table.TryGetValue(type, out var data);
        token = found ? data.Token : string.Empty;
        return found;
    }

    /// <summary>Sends the event to the analytics route, then to the attribution route.</summary>
    public void RequestFunnelEvent(EventFunnelType type, string paramName, double paramValue)
    {
        var name = type.ToString();
        if (AnalyticeExtention.UseEventFunnel(type, ToolType.Firebase))
        {
            _parameters.Clear();
            if (!string.IsNullOrEmpty(paramName)) _parameters[paramName] = paramValue;
            if (Engine.Settings.HasKey(name)) Engine.Settings.SetInt(name, Engine.Settings.GetInt(name) + 1);
            else
            {
                Engine.Settings.SetInt(name, 1);
                _parameters["first"] = "true";
            }
            ZunManager.Sdk.SendGoogleAnalyticsEvent(name, _parameters);
            _owner.EventFile.Write(nameof(ToolType.Firebase), name, _parameters, null);
        }

        string token;
        if (_table.TryGetValue(type, out var data)) token = data.Token;
        else if ((int)type >= (int)EventFunnelType.Max_Adjust_Event) token = name;
        else return;
        if (!AnalyticeExtention.UseEventFunnel(type, ToolType.Adjust)) return;
        if (_owner.AdjustEnabled) _owner.EventFile.Write(nameof(ToolType.Adjust), name, null, token);
        else Debug.Log("[Analytice][Adjust] SDK DisAbled.");
    }

    /// <summary>Asks for the network permissions (each answer ignored) and then calls back.</summary>
    public override void CheckPermission(Action<int>? callback) =>
        ThirdPartyManager.RequestUserPermission("android.permission.INTERNET", _ =>
            ThirdPartyManager.RequestUserPermission("android.permission.ACCESS_NETWORK_STATE", r => callback?.Invoke(r)));
}
