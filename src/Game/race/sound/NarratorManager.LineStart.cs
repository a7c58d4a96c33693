using Engine;
using static Game.Race.Sound.NarratorDataContainer;

namespace Game.Race.Sound;

public sealed partial class NarratorManager
{
    /// <summary>
    /// One line's start waiting for its clip: its line. Given back once its clip came (or
    /// none did); a start whose answer never comes (the sound layer drops a request in music-only mode) is left to
    /// the collector, as its closure was.
    /// </summary>
    private sealed class LineStart
    {
        private readonly NarratorManager _owner;
        public readonly Action<AudioSource?> Callback;
        public NarratorData? Data;

        public LineStart(NarratorManager owner)
        {
            _owner = owner;
            Callback = Answer;
        }

        private void Answer(AudioSource? source)
        {
            // Answered once; a second answer finds the start given back.
            if (Data is null) return;
            var data = Data!;
            Data = null;
            _owner._spareLineStarts.Push(this);
            _owner.OnLineSource(data, source);
        }
    }
}
