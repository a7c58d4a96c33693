using System.Numerics;
using Engine;
using Game.App;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The code-built matchmaking popup: a dimmed backdrop and a panel with the searching group (mode icon and title,
/// "searching" text, the elapsed minutes and seconds, the party marker) and the success group, each with an appear
/// and a disappear clip, and the cancel button with its enabled and disabled look. Main thread.
/// </summary>
public static class UIPopupMatchRequestTemplate
{
    public const string SearchingKey = "Matchmaking_Searching";
    public const string SuccessKey = "Matchmaking_Success";
    public const string CancelKey = "Matchmaking_Cancel";
    public const string PartyKey = "Matchmaking_Party";
    public const string CancelledKey = "Matchmaking_Cancelled";

    public const string SearchingAppear = "Searching_Appear";
    public const string SearchingDisAppear = "Searching_DisAppear";
    public const string SuccessAppear = "Success_Appear";
    public const string SuccessDisAppear = "Success_DisAppear";

    /// <summary>Seconds of each appear and disappear clip; the success text holds for <see cref="SuccessHoldSeconds"/> within its appear.</summary>
    public const float ClipSeconds = 0.25f;
    public const float SuccessHoldSeconds = 0.8f;

    public static readonly Vector2 BodySize = new(520f, 320f);

    private static readonly Color SuccessColor = new(0.35f, 0.85f, 0.45f);

    public static SceneObject Build()
    {
        var popup = UIPopupTemplates.Root<UIPopupMatchRequest>(out var root, UIPopupBase.EPopupFlag.None,
            UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        var body = UIPopupTemplates.DimmedBody(root, BodySize, "Backdrop");

        var searching = Group("SearchingRoot", body, SearchingAppear, SearchingDisAppear, 0f, out var searchingAnim);
        popup._searchingRoot = searching.SceneObject;
        popup._searchingRootAnim = searchingAnim;
        popup._modeIcon = UiFactory.CreateImage("ModeIcon", searching, Color.White, new Vector2(64f, 64f), new Vector2(0f, 105f));
        popup._raceTypeText = UIPopupTemplates.Text("RaceType", searching, string.Empty, 26f, new Vector2(460f, 36f), new Vector2(0f, 52f));
        popup._searchingText = UIPopupTemplates.Text("Searching", searching, Localization.Text(SearchingKey), 22f, new Vector2(460f, 32f), new Vector2(0f, 8f));
        // While searching the caption fades in and out and a bar sweeps under it.
        ComponentSetup.AddConfigured<TweenAlhpa>(popup._searchingText.SceneObject, t =>
        {
            (t.IsStartToFrom, t.From, t.To) = (false, 1f, 0.35f);
            t.ToAndFro(0.9f);
        });
        var sweep = UiFactory.CreateSlider("SearchSweep", searching, new Vector2(240f, 6f), 0f);
        sweep.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        sweep.Interactable = false;
        sweep.HandleRect?.SceneObject.SetActive(false);
        ComponentSetup.AddConfigured<TweenSlider>(sweep.SceneObject, t =>
        {
            t.IsStartToFrom = false;
            t.SetSlider(0f, 1f, 1.2f);
            (t.LoopCount, t.LoopType) = (-1, LoopType.Restart);
        });
        popup._timeMinuteText = UIPopupTemplates.Text("Minutes", searching, "00", 34f, new Vector2(60f, 44f), new Vector2(-34f, -40f), TextAnchor.MiddleRight);
        UIPopupTemplates.Text("Colon", searching, ":", 34f, new Vector2(20f, 44f), new Vector2(0f, -40f));
        popup._timeSecondsText = UIPopupTemplates.Text("Seconds", searching, "00", 34f, new Vector2(60f, 44f), new Vector2(34f, -40f), TextAnchor.MiddleLeft);
        var party = UIPopupTemplates.Text("PartyMatching", searching, Localization.Text(PartyKey), 18f, new Vector2(300f, 26f), new Vector2(0f, -78f));
        party.Color = new Color(0.98f, 0.78f, 0.2f);
        popup._partyMatchingObj = party.SceneObject;

        var success = Group("SuccessRoot", body, SuccessAppear, SuccessDisAppear, SuccessHoldSeconds, out var successAnim);
        popup._successRoot = success.SceneObject;
        popup._successRootAnim = successAnim;
        popup._successText = UIPopupTemplates.Text("Success", success, Localization.Text(SuccessKey), 34f, new Vector2(460f, 50f), new Vector2(0f, 10f));
        popup._successText.Color = SuccessColor;

        var cancel = UIPopupTemplates.Btn("Cancel", body, Localization.Text(CancelKey), new Vector2(0f, -122f), new Vector2(170f, 46f), new Color(0.55f, 0.2f, 0.2f));
        UIPopupTemplates.Activation(cancel);
        popup._cancelBtn = cancel;
        popup._partyMatchCancelMessage = CancelledKey;
        return popup.SceneObject;
    }

    /// <summary>A stretched group with a canvas group faded in by its appear clip and out by its disappear clip.</summary>
    private static Transform Group(string name, Transform parent, string appear, string disAppear, float hold, out ClipAnimation anim)
    {
        var group = UiFactory.CreateStretched(name, parent);
        group.SceneObject.AddComponent<CanvasGroup>();
        anim = group.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.UseUnscaledTime = true;
        var length = ClipSeconds + hold;
        var show = new AnimationClip(appear, length);
        show.SetCurve("", "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, ClipSeconds, 1f));
        anim.AddClip(show);
        var hide = new AnimationClip(disAppear, ClipSeconds);
        hide.SetCurve("", "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, ClipSeconds, 0f));
        anim.AddClip(hide);
        group.SceneObject.SetActive(false);
        return group.Transform;
    }
}
