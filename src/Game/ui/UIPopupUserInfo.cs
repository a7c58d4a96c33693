using System.Globalization;
using Engine;
using Game.Protocol.Packet;

namespace Game.UI;

/// <summary>
/// Another player's profile card: nickname and account. Stand-in for the social screens' profile popup until they
/// are built; the profile shortcut opens it with the lobby's answer. Main thread only.
/// </summary>
public sealed class UIPopupUserInfo : UIPopupBase
{
    /// <summary>The profile answer the card shows.</summary>
    public sealed class UIPopupUserInfoParam : UIPopupParameterBase
    {
        public ResponseUserProfile? UserProfilePacket { get; set; }
    }

    public Label? NicknameText { get; set; }

    public ResponseUserProfile? Shown { get; private set; }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        Shown = ParamAs<UIPopupUserInfoParam>(parameter)?.UserProfilePacket;
        if (NicknameText is not null && Shown is { } p)
            NicknameText.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", p.UserProfile.Nickname, p.UserProfile.AccountSN);
    }
}
