namespace Game.Race.Hud;

/// <summary>
/// A text message of a voice-service channel. <see cref="Message"/> is sent as the sender's profile image serial in
/// eight decimal digits, a blank, then the text.
/// </summary>
public sealed record VvTextMessage(bool FromSelf, string SenderDisplayName, string Message, DateTime ReceivedTime);
