namespace LocalServer.Lobby.Account;

/// <summary>
/// What one request comes to: the answer, the pushes that go out before it, and whether the account changed and must
/// be stored. A failure carries only its code: nothing is stored and nothing is pushed.
/// </summary>
public sealed class RuleOutcome
{
    public const int Success = 0;
    public const int InvalidRequest = 1;
    public const int NotFoundUser = 2;
    public const int NotEnoughPermission = 5;
    public const int InvalidSession = 105;

    /// <summary>The lobby login's token names no usable login.</summary>
    public const int InvalidToken = 11;
    public const int ExpiredRequest = 106;
    public const int NotFoundSchedule = 110;
    public const int DuplicatedNickname = 1002;
    public const int InvalidDriver = 1005;
    public const int InvalidDriverCostume = 1006;
    public const int InvalidVehicle = 1007;
    public const int InvalidVehicleDeco = 1008;
    public const int InvalidDecalIndex = 1013;
    public const int NotEnoughMoney = 1015;
    public const int NotEnoughExp = 1016;
    public const int NotEnoughItem = 1017;
    public const int NotEnoughTP = 1018;
    public const int NotFoundMail = 1028;
    public const int ExpiredMail = 1029;
    public const int NotFoundSeason = 1031;
    public const int InvalidShop = 1032;
    public const int InvalidProduct = 1033;
    public const int PurchaseCountLimit = 1034;
    public const int AlreadyTakenReward = 1035;
    public const int NotEnoughCount = 1036;

    public RuleOutcome(WireRecord? answer)
    {
        Answer = answer;
    }

    /// <summary>The response; none for a notice that gets no answer.</summary>
    public WireRecord? Answer { get; }

    public List<WireRecord> Pushes { get; } = [];

    /// <summary>The account changed: store it.</summary>
    public bool Changed { get; set; }

    public int Code => Answer is null || Answer.Shape.Members.Count == 0 || Answer.Shape.Members[0].Name != "ResponseCode" ? Success : (int)Answer.Int("ResponseCode");

    /// <summary>The response of <paramref name="responseCode"/> carrying only a result code.</summary>
    public static RuleOutcome Fail(int responseCode, int code) => new(WireRecord.Of(responseCode).With(("ResponseCode", code)));
}
