namespace Game.PublisherSdk.Core;

/// <summary>The platform a login goes through; the lower-cased names are the platform ids on the wire.</summary>
public enum PlatformType
{
    None = 0,
    Editor = 1,
    Steam = 2,
    EpicGames = 3,
    PS4 = 4,
    PS5 = 5,
    live = 6,
    Google = 7,
    Apple = 8,
    Facebook = 9,
    Device = 10,
    Android = 11,
    iOS = 12,
    Halvane = 13,
    Discord = 14,
    Guest = 15,
    Gpgs = 16,
    AppleMac = 17,
    CustomProviderId = 18,
}
