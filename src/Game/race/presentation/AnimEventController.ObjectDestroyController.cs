using Engine;

namespace Game.Race.Presentation;

public sealed partial class AnimEventController
{
    /// <summary>
    /// Put on every object a clip event spawns: shows its "Me" or its "Other" variant, and with a timer destroys the
    /// object after that many seconds of scaled game time. Main thread.
    /// </summary>
    public sealed class ObjectDestroyController : Component
    {
        public const string OBJECT_NAME_ME = "Me";
        public const string OBJECT_NAME_OTHER = "Other";

        private float _timer;
        private SceneObject? _me;
        private SceneObject? _other;

        public float Timer => _timer;

        /// <summary>Finds the two variants below the object; "Me" is active only for the focused racer, "Other" only otherwise.</summary>
        public void Initialize(bool isMe)
        {
            _me = Game.Core.OrvanUtility.FindGameObjectByNameRecursive(SceneObject, OBJECT_NAME_ME);
            _other = Game.Core.OrvanUtility.FindGameObjectByNameRecursive(SceneObject, OBJECT_NAME_OTHER);
            _me?.SetActive(isMe);
            _other?.SetActive(!isMe);
        }

        /// <summary>
        /// Destroys the object after <paramref name="seconds"/> (as whole milliseconds, ties to even) of scaled time;
        /// zero or less never destroys it.
        /// </summary>
        public void StartTimer(float seconds)
        {
            _timer = seconds;
            if (seconds > 0f) DestroyLater(DelayMilliseconds(seconds)).Forget();
        }

        /// <summary>The wait of a timer in milliseconds: nearest whole millisecond, ties to even.</summary>
        public static int DelayMilliseconds(float seconds) =>
            (int)Math.Clamp(Math.Round(seconds * 1000.0, MidpointRounding.ToEven), 0, int.MaxValue);

        private async Task DestroyLater(int milliseconds)
        {
            await Tasks.DelayMs(milliseconds);
            if (EngineObject.Exists(SceneObject)) EngineObject.Destroy(SceneObject);
        }
    }
}
