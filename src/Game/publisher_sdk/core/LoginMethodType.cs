namespace Game.PublisherSdk.Core;

/// <summary>How the last desktop login was made.</summary>
public enum LoginMethodType
{
    None = 0,
    FullHaid = 1,
    Headless = 2,
}
