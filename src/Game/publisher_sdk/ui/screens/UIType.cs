namespace Game.PublisherSdk.UI.Screens;

/// <summary>The SDK's screen types.</summary>
public enum UIType
{
    None = 0,
    Maintenance = 1,
    MobileLogin = 2,
    MobileLegal = 3,
    Modal = 4,
    Toast = 5,
    Survey = 6,
    PcSurvey = 7,
    MobileGPGSPopup = 10,
    PcLogin = 11,
    PcAuthWaiting = 12,
    PcAccountCheck = 13,
    PcLegal = 14,
    SelectMainGameUserId = 16,
    ConsoleLogin = 17,
    ConsoleAuthWaiting = 18,
    ConsoleAccountCheck = 19,
    ConsoleLegal = 20,
    ConsoleMaintenance = 21,
    PcCheckEligibility = 22,
    PcMaintenance = 23,
    ConsoleCheckEligibility = 24,
}
