namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The games platform library behind the extension: it answers through the handler it is given at start.</summary>
public interface IZunGooglePlayGamesNative
{
    void Init(string clientId, GpgEventHandler handler);
    void Login();
    bool IsPC();
}
