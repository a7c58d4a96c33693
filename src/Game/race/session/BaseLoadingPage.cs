using Engine;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// The base of a loading page: it holds its controller and shows its background pictures in a shuffled order that
/// repeats, one every <see cref="_bgChangingTime"/> seconds of real time, until <see cref="Hide"/>. Shared by the
/// common, single and race pages. Main thread.
/// </summary>
public abstract class BaseLoadingPage : Component
{
    public Image? _bgImage;
    public List<Sprite> _bgList = [];
    public float _bgChangingTime = 1.5f;

    protected LoadingSceneController? _parent;
    private CancellationTokenSource? _bgChangeCanceller;
    private UserLoadingInfo? _followed;
    private Action<float, int>? _handler;

    /// <summary>The controller the page follows.</summary>
    public LoadingSceneController? Parent => _parent;

    /// <summary>The order the pictures are shown in (after <see cref="Initialize"/>).</summary>
    public IReadOnlyList<Sprite> BackgroundOrder { get; private set; } = [];

    public virtual void Initialize(LoadingSceneController parent)
    {
        _parent = parent;
        PlayBGSequance().Forget();
    }

    public virtual void Hide()
    {
        _bgChangeCanceller?.Cancel();
        SceneObject.SetActive(false);
    }

    private async Task PlayBGSequance()
    {
        if (_bgList.Count == 0) return;
        _bgChangeCanceller?.Cancel();
        var canceller = _bgChangeCanceller = new CancellationTokenSource();
        var order = new List<Sprite>(_bgList);
        for (int i = 0; i < order.Count - 1; i++)
        {
            int j = RandomEx.Range(i, order.Count);
            (order[i], order[j]) = (order[j], order[i]);
        }

        BackgroundOrder = order;
        int index = 0;
        float next = 0f;
        try
        {
            while (!canceller.IsCancellationRequested && Exists(this))
            {
                if (Time.RealtimeSinceStartup > next)
                {
                    next = Time.RealtimeSinceStartup + _bgChangingTime;
                    if (_bgImage is not null && Exists(_bgImage)) _bgImage.Sprite = order[index];
                    index = (index + 1) % order.Count;
                }

                await Tasks.NextFrame(canceller.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            canceller.Dispose();
            if (ReferenceEquals(_bgChangeCanceller, canceller)) _bgChangeCanceller = null;
        }
    }

    public override void OnDestroyed()
    {
        _bgChangeCanceller?.Cancel();
        StopFollowing();
    }

    /// <summary>A loading record's progress (percent) and latency; pages that follow a record show it.</summary>
    public virtual void UpdateNetworkLoadingProgress(float progress, int latency) { }

    /// <summary>Follows a loading record's progress (an earlier one is let go first); none follows nothing.</summary>
    protected void Follow(UserLoadingInfo? record)
    {
        StopFollowing();
        if (record is null) return;
        _handler ??= UpdateNetworkLoadingProgress;
        record.UpdateNetworkLoadingProgress += _handler;
        _followed = record;
    }

    protected void StopFollowing()
    {
        if (_followed is not null && _handler is not null) _followed.UpdateNetworkLoadingProgress -= _handler;
        _followed = null;
    }

    /// <summary>A progress label: whole percent, halves to the even neighbour ("12%" for 12.5, "14%" for 13.5).</summary>
    public static string ProgressText(float progress) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(progress, MidpointRounding.ToEven));

    /// <summary>Shows a progress in percent on a bar (0 to 1) and its label; missing controls are skipped.</summary>
    protected static void ShowProgress(Slider? slider, Label? label, float progress)
    {
        if (slider is not null && Exists(slider)) slider.SetValueWithoutNotify(progress * 0.01f);
        if (label is not null && Exists(label)) label.Text = ProgressText(progress);
    }

    protected static void SetText(Label? label, string text)
    {
        if (label is not null && Exists(label)) label.Text = text;
    }

    /// <summary>The race mode's icon from the common atlas, once it has loaded; a failed load leaves the image as it was.</summary>
    protected static void ShowModeIcon(Image? image, RaceType raceType, RaceMatchType matchType)
    {
        if (image is null || !Exists(image)) return;
        App.ResourceManager.LoadSprite(App.ResourceManager.AtlasType.Common, ExtensionFunctions.GetModeIconName(raceType, matchType), sprite => Show(image, sprite));
    }

    /// <summary>The track's thumbnail ("UI_Texture/ThumbnailTrack/"), made a sprite over the whole texture once it has loaded.</summary>
    protected static void ShowTrackImage(Image? image, RaceTrackDataTable? track)
    {
        if (image is null || !Exists(image) || track is null) return;
        Lobby.RaceEntry.RaceEntryTextures.EnsureThumbnail(track);
        App.ResourceManager.LoadTexture(Core.Var.UI_THUMBNAIL_TRACK, ExtensionFunctions.GetTrackImageName(track), texture =>
        {
            if (texture is not null) Show(image, Sprite.FromTexture(texture, texture.Name));
        });
    }

    /// <summary>Sets a loaded sprite (none leaves the image unchanged) and makes the image opaque.</summary>
    protected static void Show(Image image, Sprite? sprite)
    {
        if (sprite is null || !Exists(image)) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }
}
