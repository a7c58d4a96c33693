using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The component hooks a type overrides. Only overridden hooks are dispatched.</summary>
[Flags]
public enum ComponentHooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    FixedStep = 1 << 4,
    Frame = 1 << 5,
    LateFrame = 1 << 6,
    Destroyed = 1 << 7,
    ApplicationPause = 1 << 8,
    ApplicationQuit = 1 << 9,
    ContactEnter = 1 << 10,
    ContactStay = 1 << 11,
    ContactExit = 1 << 12,
    TriggerEnter = 1 << 13,
    TriggerStay = 1 << 14,
    TriggerExit = 1 << 15,

    /// <summary>Any of the six contact and trigger hooks.</summary>
    AnyPhysics = ContactEnter | ContactStay | ContactExit | TriggerEnter | TriggerStay | TriggerExit,
}
