namespace Game.PublisherSdk.UI.Screens;

/// <summary>One screen type's built-in template address and whether several may be open at once.</summary>
public sealed record ZunUIProperty(string PrefabPath, bool AllowMultipleInstance);
