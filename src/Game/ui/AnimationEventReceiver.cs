using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Turns the clip events "OnAnimationEvent" (the event record) and "OnClipEvent" (its text) of the animation
/// components on its object into callbacks; the race directing camera and the result popup subscribe while they run.
/// </summary>
public sealed class AnimationEventReceiver : Component
{
    public event Action<AnimationEvent>? AnimatorHandler;

    public event Action<string>? ClipHandler;

    public override void OnCreate()
    {
        var router = ClipEventRouter.Of(SceneObject);
        router.Register(nameof(OnAnimationEvent), OnAnimationEvent);
        router.Register(nameof(OnClipEvent), e => OnClipEvent(e.StringParameter));
    }

    public void OnAnimationEvent(AnimationEvent aniEvent) => AnimatorHandler?.Invoke(aniEvent);

    public void OnClipEvent(string sArg) => ClipHandler?.Invoke(sArg);
}

/// <summary>Authored event lists that the clip event "OnAnimEvent" with an index invokes; an index outside the list does nothing.</summary>
public sealed class AnimEventFunc : Component
{
    public List<UiEvent> EventList { get; } = new();

    public override void OnCreate() => ClipEventRouter.Of(SceneObject).Register(nameof(OnAnimEvent), e => OnAnimEvent(e.IntParameter));

    public void OnAnimEvent(int index)
    {
        if ((uint)index < (uint)EventList.Count) EventList[index].Invoke();
    }
}

/// <summary>Authored event lists by index; a bad index logs "index 오류." and invokes nothing.</summary>
public sealed class AnimCallbackFunc : Component
{
    public List<UiEvent> Actions { get; } = new();

    public override void OnCreate() => ClipEventRouter.Of(SceneObject).Register(nameof(InvokeEventAtIndex), e => InvokeEventAtIndex(e.IntParameter));

    public void InvokeEventAtIndex(int index)
    {
        if (index >= 0 && index < Actions.Count) Actions[index].Invoke();
        else Debug.LogError("index 오류.");
    }
}
