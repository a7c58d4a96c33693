using System.Security.Cryptography;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The games platform library of a desktop build. The phone's library is not on this machine: a developer setting,
/// <see cref="PlayerIdKey"/>, names a local games platform player, who is signed in at start with a credential made
/// for the run (the local identity service knows such players by their id). Without the setting no player is signed in:
/// the start-up's sign-in and every later one answer code 1. Answers come on a worker thread in the library's JSON.
/// </summary>
public sealed class ZunLocalGooglePlayGamesNative : IZunGooglePlayGamesNative
{
    public const string PlayerIdKey = "ZunLocalGpg.PlayerId";

    /// <summary>The prefix of a local credential: "local-gpg.{player id}.{random}".</summary>
    public const string CredentialPrefix = "local-gpg.";

    private GpgEventHandler? _handler;

    public void Init(string clientId, GpgEventHandler handler)
    {
        _handler = handler;
        Answer(handler.OnInitCompleteReceived);
    }

    public void Login()
    {
        if (_handler is { } handler) Answer(handler.OnLoginCompleteReceived);
    }

    public bool IsPC() => false;

    private static void Answer(Action<string?> reply)
    {
        var player = Settings.GetString(PlayerIdKey);
        string message = string.IsNullOrEmpty(player)
            ? JsonExtension.ToJsonString(new GpgResponse { Code = 1, Message = "No games platform player is signed in on this device." })
            : JsonExtension.ToJsonString(new GpgResponse
            {
                Code = 0,
                Message = "success",
                ResponseObject = new GpgResponseObject { PlayerId = player, AccessToken = CredentialPrefix + player + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) },
            });
        Task.Run(() => reply(message));
    }
}
