using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.Tests.PublisherSdk;

// The code's end is now by the engine's clock, which a headless runtime of the engine collection runs by hand (from
// 2026-01-01): the test reads that clock, and runs in the collection so that no runtime changes it meanwhile.
[Collection(EngineCollection.Name)]
public sealed class CreatorCodeTests
{
    [Theory]
    [InlineData(3600, "2026-12-28T21:00:00Z", false)]
    [InlineData(1, "1970-01-01T00:00:00Z", false)]
    [InlineData(0, "1970-01-01T00:00:00Z", false)] // no date: the service's 1970
    [InlineData(-5, "1970-06-01T10:00:00Z", false)]
    [InlineData(0, "2025-03-01T00:00:00Z", true)]  // a past end in another year
    [InlineData(0, "not a date", true)]            // an end that cannot be read counts as expired
    [InlineData(0, null, true)]
    public void A_code_is_in_force_while_seconds_remain_or_when_its_end_is_the_no_date_year(int left, string? expireAt, bool expired) =>
        Assert.Equal(expired, ZunSDK.IsCreatorCodeExpired(new HcnResult { ExpiredAfter = left, ExpireAt = expireAt }));

    [Fact]
    public void The_game_gets_the_code_its_seconds_and_an_end_that_many_seconds_from_now_an_error_body_only_its_code()
    {
        var before = Engine.Time.LocalNow.DateTime;
        var ok = ZunSDK.ToCreatorCodeResult(Result<HcnResult>.CreateOk(new HcnResult { Code = "VALTOFAN", ExpiredAfter = 3600, ExpireAt = "2027-01-01T00:00:00Z" }));
        Assert.Equal(("VALTOFAN", false, 3600), (ok.Value!.Code, ok.Value.IsExpired, ok.Value.ExpireAfter));
        Assert.InRange(ok.Value.ExpireAt, before.AddSeconds(3599), Engine.Time.LocalNow.DateTime.AddSeconds(3601));

        var empty = ZunSDK.ToCreatorCodeResult(Result<HcnResult>.CreateOk(null));
        Assert.False(empty.IsError);
        Assert.Null(empty.Value!.Code);

        var withBody = ZunSDK.ToCreatorCodeResult(Result<HcnResult>.CreateError(new HcnResult { Code = "PITCREW", ExpiredAfter = 99 }, ErrorCode.BadRequest, "refused"));
        var code = Assert.IsType<CreatorCodeResult>(withBody.Error!.value);
        Assert.Equal((ErrorCode.BadRequest, "PITCREW", 0), (withBody.Error.Code, code.Code, code.ExpireAfter));

        var bare = ZunSDK.ToCreatorCodeResult(Result<HcnResult>.CreateError(ErrorCode.HcnCodeNotExist, "none"));
        Assert.Equal(ErrorCode.HcnCodeNotExist, bare.Error!.Code);
        Assert.Null(bare.Value);
    }
}
