namespace Engine;

/// <summary>Where the voice service is: its address, its domain and the issuer id of the game's account. No key.</summary>
public sealed record VoiceServiceSettings(string Server, string Domain, string Issuer);
