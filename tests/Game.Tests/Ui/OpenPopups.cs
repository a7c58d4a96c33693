using System.Globalization;
using Game.Core;
using Game.Protocol;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>A message popup on the open stack, as a test reads it.</summary>
public sealed record ShownMessage(UIPopupMessage Popup, string Title, string Text)
{
    /// <summary>The client error whose text the message starts with (<see cref="ClientErrorCode.SUCCESS"/> for none).</summary>
    public ClientErrorCode ErrorCode =>
        Enum.GetValues<ClientErrorCode>().Where(c => c != ClientErrorCode.SUCCESS && Text.StartsWith(c.ToLocalization(), StringComparison.Ordinal))
            .OrderByDescending(c => c.ToLocalization().Length).FirstOrDefault();

    /// <summary>The "(Response Code : n)" line's code, success without one.</summary>
    public ResponseCode ResponseCode
    {
        get
        {
            const string Marker = "(Response Code : ";
            int at = Text.LastIndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) return ResponseCode.Success;
            var digits = Text[(at + Marker.Length)..].TrimEnd(')');
            return (ResponseCode)int.Parse(digits, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Presses OK as the player would.</summary>
    public void OnConfirm() => Popup.OnClickOK();
}

/// <summary>The message popups on the popup manager's open stack, bottom first.</summary>
public static class OpenPopups
{
    public static List<ShownMessage> Messages
    {
        get
        {
            var list = new List<ShownMessage>();
            var open = UIPopupManager.OpenedPopupList;
            for (int i = 0; i < open.Count; i++)
                if (open[i] is UIPopupMessage m) list.Add(new ShownMessage(m, m.Param?.Title ?? string.Empty, m.Param?.Message ?? string.Empty));
            return list;
        }
    }
}
