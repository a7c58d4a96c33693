namespace Game.PublisherSdk.Auth;

/// <summary>
/// The result of the age-eligibility check: whether it ended in error (not verified, or an age restriction), its
/// message, the user as the session holds it when the result is made, and the service's verified flag and age status.
/// </summary>
public sealed class ZunCheckEligibilityResult
{
    public bool IsError;
    public string? ErrorMessage;
    public ZunUser User;
    public bool Verified;
    public string? AgeStatus;

    public ZunCheckEligibilityResult(bool isError, string? errorMessage, bool verified, string? ageStatus)
    {
        IsError = isError;
        ErrorMessage = errorMessage;
        Verified = verified;
        AgeStatus = ageStatus;
        User = new ZunUser(Core.ZunSDK.GetSession()?.TokenData);
    }

    public override string ToString() => $"ZunCheckEligibilityResult(error {IsError}, verified {Verified}, {AgeStatus}, {User})";
}
