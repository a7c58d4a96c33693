/*
 * Drives the countdown before a race: the numbers and button events it posts, the grading of a
 * boost press, and the ways it can end. Tests usually enter the state through one helper that sets
 * the begin time relative to the go moment, then advance the manual clock and read recorded
 * events, racer data or sent packets. Go comes 0.5 s before the start time, so a countdown entered
 * 2.5 s before go starts the race after about 3 s.
 */
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class RaceCountStateTests
{
    private static readonly RaceConstants C = RaceConstants.BuiltIn; // interval 1, windows 0.8/0.5/0.3/0.1, gap 0.5

    /// <summary>Enters the countdown <paramref name="toGo"/> seconds before the go moment (the start time is the gap later).</summary>
    private static RaceCountState Enter(RaceFixture f, float toGo)
    {
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        RaceStorage.RoomInfo.RaceBeginTime = f.Now.AddSeconds(toGo + C.StartCountGoToNextGap);
        // The race clock takes up the new begin time in this frame, before the state is entered;
        // it also uses up 1/60 s of the time to go.
        f.Frames(1);
        f.RaceEvents.Clear();
        f.Enter(RaceState.START_COUNT);
        return Assert.IsType<RaceCountState>(f.Manager.State);
    }

    /// <summary>
    /// Numbers fall on whole intervals before go: 2 after about 0.5 s, 1 after 1.5 s, 0 after 2.5
    /// s. The start follows one gap later, inside the 3.2 s run.
    /// </summary>
    [Fact]
    public void Entering_two_and_a_half_intervals_before_go_counts_2_1_0_only()
    {
        using var f = new RaceFixture();
        Enter(f, 2.5f);
        f.Seconds(3.2f);
        Assert.Equal(["START_COUNT -1", "START_COUNT 2", "START_BUTTON_ON", "START_COUNT 1", "START_COUNT 0", "START", "START_BUTTON_OFF"],
            f.RaceEvents);
        Assert.Equal(RaceState.START, StateType);
    }

    /// <summary>
    /// The begin time is left unset and no frame runs after the entry, so START must be reached
    /// within the entry itself.
    /// </summary>
    [Fact]
    public void Entering_after_the_start_time_starts_at_once_without_numbers()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        f.Enter(RaceState.START_COUNT);
        Assert.Equal(RaceState.START, StateType);
        Assert.DoesNotContain(f.RaceEvents, e => e.StartsWith("START_COUNT", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cut-offs fit running sums of the windows from the smallest up: 0.1 for grade 3, 0.1 +
    /// 0.3 = 0.4 for grade 2, 0.4 + 0.5 = 0.9 for grade 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0.15f, 2)]
    [InlineData(0.35f, 2)]
    [InlineData(0.45f, 1)]
    [InlineData(0.85f, 1)]
    [InlineData(0.95f, 0)]
    [InlineData(-0.3f, 3)] // after go, before the start time
    public void Presses_are_graded_by_their_window(float beforeGo, int grade)
    {
        Assert.Equal(grade, RaceCountState.Grade(beforeGo, C));
    }

    [Theory]
    [InlineData(4.5f, true, 3)] // after go (0.2 s), before the start time
    [InlineData(3.8f, true, 1)] // 0.7 s before go
    [InlineData(2.2f, true, 0)] // 2.3 s before go: accepted, no grade
    [InlineData(5.1f, false, 0)] // after the start time: refused (the start grades it 0)
    [InlineData(0.3f, false, 0)] // before the number 4: refused
    public void A_press_is_graded_by_the_time_left_to_go(float pressAfter, bool accepted, int grade)
    {
        using var f = new RaceFixture();
        Enter(f, 4.5f); // the number 4 shows 0.5 s after entering; go after 4.5 s; start after 5 s
        f.Seconds(pressAfter);
        // After the hand-over to START there is no countdown left to press on, so such a row has
        // to expect a refusal.
        if (f.Manager.State is RaceCountState live) Assert.Equal(accepted, live.RequestStartingBoost());
        else Assert.False(accepted);
        // Runs on to 5.2 s, past the start at 5 s, so the grade is read after the start has dealt
        // with it.
        f.Seconds(5.2f - pressAfter);
        Assert.Equal(grade, RaceStorage.Me!.Driving.StartBoostType);
        Assert.Empty(f.SentOf<NotificationCarStart>()); // offline: grades stored, nothing sent
    }

    [Fact]
    public void A_second_press_is_refused_and_each_racer_is_reported_once_online()
    {
        using var f = new RaceFixture(online: true);
        var count = Enter(f, 2f);
        // About 0.05 s before go, inside the 0.1 s window, which gives the player grade 3.
        f.Seconds(1.95f);
        Assert.True(count.RequestStartingBoost());
        Assert.False(count.RequestStartingBoost());
        f.Seconds(1f);
        var sent = f.SentOf<NotificationCarStart>().ToList();
        Assert.Equal([0, 1], sent.Select(s => (int)s.UserIndex).Order());
        Assert.Equal(3, sent.Single(s => s.UserIndex == 0).Boost);
    }

    [Fact]
    public void A_start_without_a_room_ends_with_303()
    {
        using var f = new RaceFixture();
        Enter(f, 1f);
        // Cleared after the entry, so the countdown runs normally and the room is found missing at
        // the start, 1.5 s in.
        RaceStorage.RoomInfo.RoomID = 0;
        f.Seconds(1.6f);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        Assert.Equal(ClientErrorCode.RACE_INVALID_ROOM_ID, f.Popups[0].ErrorCode);
    }

    [Fact]
    public void Countdown_timers_end_with_the_race()
    {
        using var f = new RaceFixture();
        Enter(f, 3f);
        f.Manager.EndRace(false);
        // Long enough to pass the numbers still due; the -1 posted on entry stays the sole count
        // event.
        f.Seconds(4f);
        Assert.Equal(["START_COUNT -1"], f.RaceEvents.Where(e => e.StartsWith("START_COUNT", StringComparison.Ordinal)));
    }
}
