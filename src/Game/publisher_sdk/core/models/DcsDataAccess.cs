namespace Game.PublisherSdk.Core.Models;

/// <summary>Whether a public configuration entry is read before or after the login.</summary>
public enum DcsDataAccess
{
    PostLogin = 0,
    PreLogin = 1,
}
