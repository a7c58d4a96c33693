/*
 * Drives NullAudioOutput directly, without sources or a frame loop, to pin down its voice history:
 * how many records it keeps, in what order, and when a record may be used again. Handle ids rise
 * with each play, so they show both age and order. Voices that are still playing must stay
 * findable even after they have left the history.
 */
namespace Engine.Tests.Audio;

public sealed class NullAudioOutputTests
{
    private static readonly AudioClip Clip = AudioClip.FromFile("Hit", "Sounds/Hit", 441, 1, 44_100);

    [Theory]
    [InlineData(1024, 3000)]
    [InlineData(16, 500)]
    [InlineData(0, 500)]
    public void Plays_after_the_first_allocate_nothing_and_the_history_keeps_the_newest(int kept, int plays)
    {
        var output = new NullAudioOutput { KeptVoices = kept };
        // A looping voice that outlives the history, and the first play, which makes the records.
        var hum = output.Play(Clip, 1f, 1f, 0f, loop: true);
        // Playing and stopping one voice up front creates the records that later plays can reuse.
        output.Stop(output.Play(Clip, 1f, 1f, 0f, loop: false));

        Action window = () =>
        {
            for (int i = 0; i < plays; i++)
            {
                var a = output.Play(Clip, 0.5f, 1f, 0f, loop: false);
                var b = output.Play(Clip, 0.5f, 1f, 0f, loop: false);
                output.Stop(a);
                output.Stop(b);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));

        // The window makes 2 * plays voices each time it runs, plus the two from before. In each
        // case that exceeds the limit, as with 6002 against 1024, so the limit decides, and with a
        // limit of 0 the list is empty.
        Assert.Equal(Math.Min(kept, 2 * plays + 2), output.Voices.Count);
        for (int i = 1; i < output.Voices.Count; i++) Assert.True(output.Voices[i].Handle.Id > output.Voices[i - 1].Handle.Id, "oldest first");
        // The looping voice is older than the kept history, so it must be found by being alive and
        // not by being listed.
        Assert.True(output.Find(hum)?.Playing);
        Assert.Equal(1, output.LiveCount);
    }

    [Fact]
    public void A_voice_still_in_the_history_keeps_its_record_after_it_stops()
    {
        var output = new NullAudioOutput { KeptVoices = 4 };
        var first = output.Play(Clip, 0.25f, 1f, 0f, loop: false);
        output.Stop(first);
        // Three more plays make four in all, which just fills the history. The first record is
        // therefore still listed and must not be reused, although its voice has stopped.
        for (int i = 0; i < 3; i++) output.Play(Clip, 1f, 1f, 0f, loop: false);

        Assert.Equal(first.Id, output.Voices[0].Handle.Id);
        Assert.False(output.Voices[0].Playing);
        Assert.Equal(0.25f, output.Voices[0].Gain);
    }

    [Fact]
    public void A_smaller_history_drops_its_oldest_voices()
    {
        var output = new NullAudioOutput();
        for (int i = 0; i < 10; i++) output.Play(Clip, 1f, 1f, 0f, loop: false);
        output.KeptVoices = 3;

        // Ids start at 1, so ten plays leave 8, 9 and 10. Lowering the limit trims at once,
        // without waiting for another play.
        Assert.Equal([8, 9, 10], output.Voices.Select(v => v.Handle.Id));
        Assert.Throws<ArgumentOutOfRangeException>(() => output.KeptVoices = -1);
    }
}
