using System.Globalization;
using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>One game user of the main game user choice: ten lines of its details, and a selection callback.</summary>
public sealed class ZunSelectMainGameUserIdItem : Component, ISelectHandler
{
    public Label? userInfoText;

    private Action<RectTransform>? _onSelected;

    /// <summary>Writes the row's text and keeps <paramref name="onSelected"/> (may be none).</summary>
    public void Init(string userId, MultipleGameUserInfo info, Action<RectTransform>? onSelected)
    {
        _onSelected = onSelected;
        if (userInfoText is { IsAlive: true } text) text.Text = RowText(userId, info);
    }

    /// <summary>The ten lines of a user, joined by line breaks (flags as True or False, numbers in decimal).</summary>
    public static string RowText(string userId, MultipleGameUserInfo info)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('\n',
            "UserId : " + userId,
            string.Format(c, "CreatedAt : {0}", info.CreatedAt),
            string.Format(c, "LastLoginAt : {0}", info.LastLoginAt),
            "DisplayName : " + info.DisplayName,
            "UserName : " + info.Username,
            "PlatformId : " + info.PlatformId,
            string.Format(c, "IsFullHaid : {0}", info.IsFullHaid),
            string.Format(c, "IsMainGameUserId : {0}", info.MainGameUserId),
            string.Format(c, "Banned : {0}", info.Banned),
            string.Format(c, "DeletionStatus : {0}", info.DeletionStatus));
    }

    public void OnSelect(PointerEventData? eventData)
    {
        if (_onSelected is { } selected && SceneObject.GetComponent<RectTransform>() is { } rect) selected(rect);
    }
}
