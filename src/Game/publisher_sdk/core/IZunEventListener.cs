namespace Game.PublisherSdk.Core;

/// <summary>The game's listener of SDK events; every operation has an empty default.</summary>
public interface IZunEventListener
{
    /// <summary>The login token was rejected or could not be refreshed.</summary>
    void NotifyBrokenToken() { }

    /// <summary>The same account logged in elsewhere.</summary>
    void NotifyDuplicatedSession() { }

    /// <summary>The account was deleted.</summary>
    void NotifyDeletedAccount() { }

    /// <summary>The account was merged into another.</summary>
    void NotifyMergedAccount(string oldUserId, string newUserId) { }

    /// <summary>The lobby told of new surveys; the reloaded list.</summary>
    void NotifyRefreshSurvey(List<Models.Survey> surveys) { }
}
