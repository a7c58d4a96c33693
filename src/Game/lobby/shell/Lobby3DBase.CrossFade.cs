/*
 * Carries one model change from the old model to the new by tinting material colours through a
 * single in-between colour. ChangeModel calls Begin, OnFrame calls Step each frame until it
 * returns true, and EndFade then calls Finish, so the three run in that order for each use. The
 * first half tints the old model, the second half the new one, and the swap between them happens
 * once, guarded by a flag. The colours recorded in Begin are the base of every later write, so
 * rounding never builds up.
 */
using Engine;

namespace Game.Lobby.Shell;

public abstract partial class Lobby3DBase
{
    /// <summary>
    /// One running cross-fade: the materials with "_Color" and their colours, taken once at the start; each frame only
    /// writes colours. Reused by the model once it ended.
    /// </summary>
    private sealed class CrossFade
    {
        private SceneObject? _pre, _cur;
        /// <summary>
        /// These arrays grow but never shrink between uses; the counts below say how many entries
        /// belong to the running fade.
        /// </summary>
        private Material[] _preMats = [], _curMats = [];
        private Color[] _preColors = [], _curColors = [];
        private int _preCount, _curCount;
        private float _time, _half, _elapsed;
        private Color _through;
        private bool _pastHalf;

        /// <summary>
        /// Set by Begin and completed by the model's EndFade, which clears it before the fade goes
        /// back to the spare stack.
        /// </summary>
        public TaskCompletionSource? Done;

        public void Begin(SceneObject? pre, Material[]? preMats, SceneObject? cur, Material[]? curMats, float time, Color through)
        {
            (_pre, _cur, _time, _half, _through, _elapsed, _pastHalf) = (pre, cur, time, time * 0.5f, through, 0f, false);
            _preCount = Remember(pre is null ? null : preMats, ref _preMats, ref _preColors);
            _curCount = Remember(cur is null ? null : curMats, ref _curMats, ref _curColors);
            // Asynchronous continuations keep code that awaits the fade from running inside
            // EndFade's TrySetResult.
            Done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        /// <summary>One frame of the fade; true when it has run its time.</summary>
        public bool Step(float dt)
        {
            // Tested before time is added, so the frame that reaches the end still draws and the
            // next one returns true. With a time of 1 and frames of 0.25, t runs 0.5, 0, 0.5, 1,
            // and the fifth call ends the fade.
            if (_elapsed >= _time) return true;
            _elapsed += dt;
            if (_elapsed <= _half)
            {
                float t = _half > 0f ? Math.Clamp((_half - _elapsed) / _half, 0f, 1f) : 0f;
                Write(_preMats, _preColors, _preCount, t);
            }
            else
            {
                if (!_pastHalf)
                {
                    _pastHalf = true;
                    ShowCurrentAndDropOld();
                }
                float t = _half > 0f ? Math.Clamp((_elapsed - _half) / _half, 0f, 1f) : 1f;
                Write(_curMats, _curColors, _curCount, t);
            }
            return false;
        }

        /// <summary>The end: the new materials get their own colours back (a fade that never passed half drops the old model now).</summary>
        public void Finish()
        {
            // Holds when the time is zero or less: Step returns true at once and the swap has not
            // happened yet.
            if (!_pastHalf)
            {
                _pastHalf = true;
                ShowCurrentAndDropOld();
            }
            Restore(_curMats, _curColors, _curCount);
            // The fade waits on the spare stack after this, so it must not keep the models'
            // materials alive.
            Array.Clear(_preMats, 0, _preCount);
            Array.Clear(_curMats, 0, _curCount);
            _pre = _cur = null;
        }

        private void ShowCurrentAndDropOld()
        {
            if (_cur is not null && EngineObject.Exists(_cur)) _cur.SetActive(true);
            // The old materials get their own colours back before the model goes, so one used
            // elsewhere is not left tinted.
            Restore(_preMats, _preColors, _preCount);
            if (_pre is not null && EngineObject.Exists(_pre)) EngineObject.Destroy(_pre);
        }

        /// <summary>
        /// A t of 1 gives the material's own colour and 0 the in-between colour; a red of 0.2 going
        /// through 1 is 0.6 at t = 0.5.
        /// </summary>
        private void Write(Material[] mats, Color[] colors, int count, float t)
        {
            for (int i = 0; i < count; i++)
            {
                var c = colors[i];
                mats[i].SetColor(SHADER_COLOR_PROPERTY, new Color(
                    _through.R + (c.R - _through.R) * t, _through.G + (c.G - _through.G) * t,
                    _through.B + (c.B - _through.B) * t, _through.A + (c.A - _through.A) * t));
            }
        }

        private static void Restore(Material[] mats, Color[] colors, int count)
        {
            for (int i = 0; i < count; i++) mats[i].SetColor(SHADER_COLOR_PROPERTY, colors[i]);
        }

        private static int Remember(Material[]? source, ref Material[] mats, ref Color[] colors)
        {
            if (source is null) return 0;
            // Both arrays are replaced together, so one index fits both; the source length is the
            // upper limit, as skipped materials leave no gaps.
            if (mats.Length < source.Length)
            {
                mats = new Material[source.Length];
                colors = new Color[source.Length];
            }
            int n = 0;
            foreach (var m in source)
            {
                if (m is null || !m.HasProperty(SHADER_COLOR_PROPERTY)) continue;
                mats[n] = m;
                colors[n] = m.GetColor(SHADER_COLOR_PROPERTY);
                n++;
            }
            return n;
        }
    }
}
