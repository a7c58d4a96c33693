namespace Game.Race.Hud;

/// <summary>A direct message between friends, in the same text form as a channel message.</summary>
public sealed record VvDirectMessage(bool IsMine, string Sender, string Text, DateTime ReceivedTime);
