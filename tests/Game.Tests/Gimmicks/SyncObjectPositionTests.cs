/*
 * Checks how an object driven by another client is shown here: a received position is eased in
 * rather than jumped to, and a bounded history of timed positions can be asked for a past moment.
 * The role given to SetData decides whether samples are taken at all. The history is tested by
 * itself, without the sync object.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class SyncObjectPositionTests
{
    /// <summary>
    /// The expected values follow (after / 0.5)², capped at 1: after 0.125 s that is 0.25² =
    /// 0.0625.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.0625f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1f)]
    public void A_one_metre_correction_eases_in_over_half_a_second(float after, float applied)
    {
        using var f = new Track.TrackFixture();
        var go = new SceneObject("Item");
        var sync = new SyncObjectPosition(go.Transform, null);
        sync.SetData(false, 3, 0);
        sync.Update(0f, 1f); // shown at the origin at clock 1
        sync.ReceiveSyncPosition(new Vector3(1, 0, 0), Vector3.Zero, 1f);
        // 1/32 s is exact in binary, so the steps add up without drift: 4, 8, 16 and 24 of them.
        // The small margin in the loop keeps rounding from adding one more.
        const float dt = 0.03125f;
        for (float t = 0f; t < after - 1e-4f; t += dt) sync.Update(dt, 2f);
        Assert.Equal(applied, go.Transform.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(0.5f, 10f, 3)] // older than the history: the oldest, nothing removed
    [InlineData(1.5f, 15f, 2)] // between the first two: blended, the first consumed
    [InlineData(9f, 30f, 1)] // newer than the history: the newest
    public void The_history_answers_past_times_and_consumes_older_entries(float time, float expectedX, int left)
    {
        var q = new CachedPositionQueue();
        q.Enqueue(1f, new Vector3(10, 0, 0));
        q.Enqueue(2f, new Vector3(20, 0, 0));
        q.Enqueue(3f, new Vector3(30, 0, 0));
        Assert.Equal(expectedX, q.Dequeue(time, Vector3.Zero).X, 1e-4f);
        Assert.Equal(left, q.Count);
        // With an empty history the caller's fallback comes back unchanged.
        Assert.Equal(new Vector3(7, 7, 7), new CachedPositionQueue().Dequeue(1f, new Vector3(7, 7, 7)));
    }

    [Fact]
    public void The_history_keeps_at_most_41_entries_and_the_simulating_client_ignores_samples()
    {
        var q = new CachedPositionQueue();
        for (int i = 0; i < 100; i++) q.Enqueue(i, Vector3.Zero);
        Assert.Equal(CachedPositionQueue.MAX_COUNT + 1, q.Count);

        using var f = new Track.TrackFixture();
        var sync = new SyncObjectPosition(new SceneObject("Mine").Transform, null);
        sync.SetData(true, 1, 0);
        sync.ReceiveSyncPosition(Vector3.One, Vector3.Zero, 0f);
        Assert.Equal(Vector3.Zero, sync.TargetFix);
        // The same object now takes samples, so the next one is refused for its NaN and not for
        // the role.
        sync.SetData(false, 1, 0);
        sync.ReceiveSyncPosition(new Vector3(float.NaN, 0, 0), Vector3.Zero, 0f);
        Assert.Equal(Vector3.Zero, sync.TargetFix);
    }
}
