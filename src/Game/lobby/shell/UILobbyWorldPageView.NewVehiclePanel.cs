using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Session;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>
    /// The guide bubbles of the first races: after the first race one over the garage step ("new vehicle") until the
    /// garage was visited, after the second one over the driver step until the driver page was; each follows its
    /// world target on the screen and shrinks with distance.
    /// </summary>
    public sealed class NewVehiclePanel : BasePanel
    {
        public SceneObject? template;
        public Label? desc;
        /// <summary>World height at which a bubble is anchored.</summary>
        public float height = 2.5f;
        /// <summary>Viewport distance under which a bubble keeps its full size.</summary>
        public float distanceMin = 10f;
        /// <summary>0 to 1: how much a far bubble shrinks.</summary>
        public float reductionRate = 0.5f;
        public int _raceCount;
        public RectTransform? _parentRect;
        public readonly List<WorldFTUEBubble> _bubbleList = [];

        public override void Init(UILobbyWorldPageView parent)
        {
            base.Init(parent);
            _parentRect = parent.SceneObject.GetComponent<RectTransform>();
            _raceCount = TutorialManager.GetTotalRaceCount();
            _bubbleList.Clear();
            OrvanUtility.SetActive(false, template);
        }

        public override void Enter()
        {
            foreach (var bubble in _bubbleList)
                if (EngineObject.Exists(bubble)) EngineObject.Destroy(bubble.SceneObject);
            _bubbleList.Clear();
            if (_raceCount >= 1 && !HasMark(EnterGarageKey)) Add(1);
            if (_raceCount >= 2 && !HasMark(EnterDriverKey)) Add(2);
        }

        private void Add(int step)
        {
            if (template is null || !EngineObject.Exists(template)) return;
            var copy = MakeBubble is { } make ? make(template.Transform.Parent!) : ObjectCopy.Instantiate(template, template.Transform.Parent, keepWorld: false).GetComponent<WorldFTUEBubble>();
            if (copy is null) return;
            copy.SetData(step);
            copy.SceneObject.SetActive(true);
            _bubbleList.Add(copy);
        }

        /// <summary>Makes a bubble under a parent (the code-built template's copy); none copies the template object.</summary>
        public Func<Transform, WorldFTUEBubble>? MakeBubble { get; set; }

        public override void Update()
        {
            if (_parent?.World is not { } world || world.Cam is not { } cam || _parentRect is null) return;
            foreach (var bubble in _bubbleList)
            {
                if (!EngineObject.Exists(bubble) || world.GetTutoStep(bubble.TutoStep)?.targetPosition is not { } target) continue;
                var p = target.Position;
                var v = cam.WorldToViewportPoint(new Vector3(p.X, height, p.Z));
                Place(bubble, v, _parentRect, distanceMin, reductionRate);
            }
        }

        /// <summary>Shows a bubble at a viewport point (x, y, depth) of the view's rectangle, scaled by distance, or hides it off screen.</summary>
        public static void Place(WorldFTUEBubble bubble, Vector3 v, RectTransform rect, float distanceMin, float reductionRate)
        {
            float d = v.Length();
            float l = d > 0f ? Math.Clamp(distanceMin / d, 0f, 1f) : 0f;
            float s = 1f + (l - 1f) * Math.Clamp(reductionRate, 0f, 1f);
            bool shown = v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f && s > 0f;
            bubble.SceneObject.SetActive(shown);
            if (!shown) return;
            var size = rect.Rect.Size;
            var lossy = rect.Transform.LossyScale;
            var at = rect.Transform.Position;
            bubble.Transform.Position = new Vector3((v.X - 0.5f) * size.X * lossy.X + at.X, (v.Y - 0.5f) * size.Y * lossy.Y + at.Y, at.Z);
            bubble.Transform.LocalScale = new Vector3(s);
        }
    }
}
