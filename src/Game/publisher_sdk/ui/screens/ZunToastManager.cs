using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Shows the SDK's toasts strictly one after another, in the order they were queued: the next starts in the frame after
/// the player closed the current one, or <see cref="ZunToastMessage.AnimSec"/> + 2 s of game time after it started.
/// </summary>
/// <remarks>
/// The manager is a root object named <see cref="ObjectName"/>, made by the first toast that finds none; it destroys
/// itself when its queue runs empty. The manager and its toasts outlive a scene change: the login queues its notices
/// (the consent notices, the login survey) in the last frames of the login scene, and the game changes scene right
/// after the login. A message without a template ends the manager and the messages queued behind it. The queue is
/// guarded by one lock shared by every manager; the showing runs on the main thread.
/// </remarks>
public sealed class ZunToastManager : Component
{
    /// <summary>The name of the manager's scene object.</summary>
    public const string ObjectName = "ZunToastManager";

    /// <summary>The seconds the manager waits beyond a toast's hold time (its fade in and out).</summary>
    public const float FadeAllowance = 2f;

    private static readonly Lock lockObj = new();
    private readonly Queue<ZunToastMessage> toastQueue = new();
    private bool isShowing;
    private bool _waiting;
    private ToastClosed? _closed;
    private float waitTime;
    private float elapsed;

    /// <summary>Whether the showing routine runs.</summary>
    public bool IsShowing => isShowing;

    public int QueuedCount
    {
        get
        {
            lock (lockObj) return toastQueue.Count;
        }
    }

    /// <summary>The toast shown now, if any.</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>The active manager of the loaded scenes, or none (one whose queue ran empty and that goes at the frame's end counts as none).</summary>
    public static ZunToastManager? Find() => SceneObject.Find(ObjectName)?.GetComponent<ZunToastManager>() is { _ended: false } manager ? manager : null;

    /// <summary>The active manager, or a new root object with one (main thread).</summary>
    public static ZunToastManager FindOrCreate()
    {
        if (Find() is { } manager) return manager;
        var made = new SceneObject(ObjectName);
        made.KeepAcrossScenes();
        return made.AddComponent<ZunToastManager>();
    }

    // Set when the queue ran empty and the manager destroys itself: its object is gone only at the end of the frame.
    private bool _ended;

    /// <summary>Queues <paramref name="message"/>; the showing starts at once when it is not running.</summary>
    public void ShowToast(ZunToastMessage message)
    {
        lock (lockObj)
        {
            toastQueue.Enqueue(message);
            if (!isShowing) ShowNext();
        }
    }

    public override void OnFrame()
    {
        if (!_waiting) return;
        elapsed += Time.DeltaTime;
        if (_closed is { IsClosed: true } || elapsed >= waitTime) ShowNext();
    }

    /// <summary>One step of the showing: the next message's toast, or the manager's end.</summary>
    private void ShowNext()
    {
        isShowing = true;
        _waiting = false;
        ZunToastMessage message;
        lock (lockObj)
        {
            if (toastQueue.Count == 0)
            {
                isShowing = false;
                Current = null;
                End();
                return;
            }
            message = toastQueue.Dequeue();
        }
        if (string.IsNullOrEmpty(message.Prefab))
        {
            // The manager ends with the messages still queued in it; until its object goes it still takes more.
            ZunLog.Log("Toast Prefab is empty.");
            Current = null;
            Destroy(SceneObject);
            return;
        }
        var instance = Assets.Instantiate(message.Prefab);
        instance?.KeepAcrossScenes();
        var ui = instance?.GetComponent<IZunToastUI>() ?? throw new InvalidOperationException($"The toast template '{message.Prefab}' has no toast screen.");
        ui.SetToastMessage(message);
        var closed = new ToastClosed();
        _closed = closed;
        ui.SetOnClickCloseListener(closed.Close);
        Current = instance;
        waitTime = message.AnimSec + FadeAllowance;
        elapsed = 0f;
        _waiting = true;
    }

    private void End()
    {
        _ended = true;
        Destroy(SceneObject);
    }

    /// <summary>The close flag of one message's toast.</summary>
    private sealed class ToastClosed
    {
        public bool IsClosed { get; private set; }

        public void Close() => IsClosed = true;
    }
}
