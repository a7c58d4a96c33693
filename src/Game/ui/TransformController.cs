using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Keeps its object's world rotation at identity when its control type asks for it. Main thread only.</summary>
public sealed class TransformController : Component
{
    public enum ControlType { None = 0, Rotation_ZERO = 1, End = 2 }

    /// <summary>A control: its per-frame work on the owner (none in the base).</summary>
    public class ControlBase(TransformController owner)
    {
        protected TransformController Owner { get; } = owner;

        public virtual void Update() { }
    }

    /// <summary>Sets the owner's world rotation to identity unless it already is (dot product above 0.999999).</summary>
    public sealed class ControlRotationZero(TransformController owner) : ControlBase(owner)
    {
        public override void Update()
        {
            var t = Owner.Transform;
            if (MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) > 0.999999f) return;
            t.Rotation = Quaternion.Identity;
        }
    }

    private ControlBase[]? _controlArr;

    public ControlType Control { get; set; }

    public override void OnStart() => _controlArr = [new ControlBase(this), new ControlRotationZero(this)];

    public override void OnFrame()
    {
        if (_controlArr is { } controls && (uint)Control < (uint)controls.Length) controls[(int)Control].Update();
    }
}
