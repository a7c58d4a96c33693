namespace Game.Race.Cameras;

/// <summary>The directing a driver figure's animation controller is told it plays in.</summary>
public enum DriverAnimationDirectionType
{
    None = 0,
    Podium = 1,
}

/// <summary>Which table of <see cref="PlayableDirectorListener"/> a signal goes to.</summary>
public enum SignalReceiverEventType
{
    None = 0,
    TimeLinePlayEvent = 1,
    TimeLineObjectEvent = 2,
    UIEvent = 3,
}

public enum TimeLinePlayEventType
{
    None = 0,
    JumpPlayTime = 1,
}

public enum TimeLineObjectEventType
{
    None = 0,
    GetOffVehicle = 1,
    ShowCeremonyUser = 2,
}

public enum UIEventType
{
    None = 0,
    PreviewPopup_ShowChangeUserInfo = 1000,
    PreviewPopup_ShowTeamTitle = 1001,
    ResultPopup_ShowWaitRecoard = 1101,
}
