using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Shows the SDK's toasts strictly one after another, in the order they were queued: the next starts in the frame after
/// the player closed the current one, or <see cref="ZunToastMessage.AnimSec"/> + 2 s of game time after it started.
/// </summary>
/// <remarks>
/// One manager lives on the SDK host object, so it outlives scene changes and a toast queued while the last one ends
/// is never lost with a dying manager; the toasts outlive them too, so a notice queued as a scene ends (the login
/// survey as the lobby loads) is still read in the next. A message without a template is skipped with a debug line and the queue goes on.
/// The queue is guarded by one lock; the showing runs on the main thread.
/// </remarks>
public sealed class ZunToastManager : Component
{
    /// <summary>The seconds the manager waits beyond a toast's hold time (its fade in and out).</summary>
    public const float FadeAllowance = 2f;

    private static readonly Lock lockObj = new();
    private readonly Queue<ZunToastMessage> toastQueue = new();
    private bool isShowing;
    private bool isClosed;
    private float waitTime;
    private float elapsed;
    private readonly Action _onClose;
    // Toasts built ahead, one a template, hidden and kept across scenes until a toast of their template shows.
    private readonly Dictionary<string, SceneObject> _spares = new(4);

    public ZunToastManager() => _onClose = () => isClosed = true;

    /// <summary>Whether a toast is on screen or awaited.</summary>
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

    /// <summary>The manager on the SDK host object (host and manager made when missing); main thread.</summary>
    public static ZunToastManager Get() => ZunSDK.GetCoroutineRunner().SceneObject.GetOrAddComponent<ZunToastManager>();

    /// <summary>Queues <paramref name="message"/>; with nothing showing, it shows at once.</summary>
    public void ShowToast(ZunToastMessage message)
    {
        lock (lockObj) toastQueue.Enqueue(message);
        if (!isShowing) Next();
    }

    public override void OnFrame()
    {
        if (!isShowing) return;
        elapsed += Time.DeltaTime;
        if (isClosed || elapsed >= waitTime) Next();
    }

    /// <summary>
    /// Builds one toast of each template in <paramref name="prefabs"/> ahead, hidden: the first toast of a template
    /// shows that one instead of building its screen in the frame it appears (a toast's build is about 145 KB of
    /// objects). A template without a toast screen is left to the showing, which reports it.
    /// </summary>
    public void Prepare(params string[] prefabs)
    {
        foreach (var prefab in prefabs)
        {
            if (string.IsNullOrEmpty(prefab) || _spares.TryGetValue(prefab, out var kept) && Exists(kept)) continue;
            var spare = Assets.Instantiate(prefab, null, active: false);
            if (spare is null) continue;
            if (spare.GetComponent<IZunToastUI>() is null)
            {
                Destroy(spare);
                continue;
            }
            spare.KeepAcrossScenes();
            PrepareShowing(spare);
            _spares[prefab] = spare;
        }
    }

    /// <summary>Characters each label of a toast built ahead has room for (a title or a notice's line).</summary>
    public const int PreparedTextRoom = 160;

    /// <summary>
    /// The first showing of a toast built ahead makes nothing for its draw, its fonts or its buttons: its texts take the
    /// override's font, its labels have room for their texts, its canvases for their draw lists, and its click blocks
    /// are bound.
    /// </summary>
    private static void PrepareShowing(SceneObject spare)
    {
        foreach (var fonts in spare.GetComponentsInChildren<ZunFontCustomizer>(includeInactive: true)) fonts.Apply();
        foreach (var label in spare.GetComponentsInChildren<Label>(includeInactive: true)) label.ReserveText(PreparedTextRoom);
        foreach (var canvas in spare.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.PrepareHidden();
        foreach (var block in spare.GetComponentsInChildren<ButtonClickController>(includeInactive: true)) block.Bind();
    }

    /// <summary>The toast built ahead for <paramref name="prefab"/>, shown now; none when there is none left.</summary>
    private SceneObject? TakeSpare(string prefab)
    {
        if (!_spares.Remove(prefab, out var spare) || !Exists(spare)) return null;
        spare.SetActive(true);
        return spare;
    }

    /// <summary>Takes the next message with a template and shows it; an empty queue ends the showing.</summary>
    private void Next()
    {
        while (true)
        {
            ZunToastMessage message;
            lock (lockObj)
            {
                if (toastQueue.Count == 0)
                {
                    isShowing = false;
                    Current = null;
                    return;
                }
                message = toastQueue.Dequeue();
            }
            isShowing = true;
            if (string.IsNullOrEmpty(message.Prefab))
            {
                ZunLog.Log("Toast Prefab is empty.");
                continue;
            }
            var instance = TakeSpare(message.Prefab) ?? Assets.Instantiate(message.Prefab);
            instance?.KeepAcrossScenes();
            var ui = instance?.GetComponent<IZunToastUI>();
            if (ui is null)
            {
                if (instance is not null) Destroy(instance);
                ZunLog.LogWarning($"Toast template '{message.Prefab}' has no toast screen.");
                continue;
            }
            ui.SetToastMessage(message);
            isClosed = false;
            ui.SetOnClickCloseListener(_onClose);
            Current = instance;
            waitTime = message.AnimSec + FadeAllowance;
            elapsed = 0f;
            return;
        }
    }
}
