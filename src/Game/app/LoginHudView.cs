/*
 * Builds the login screen's whole object tree in one static call and hands back a view that holds
 * references to the parts the login flow needs. Build makes a canvas with a backdrop, hangs the
 * logo, title and progress panels under it, ties several labels to their text keys through
 * Localize, and leaves the three panels switched off. The flow's states then work on the returned
 * references: LF_SplashState plays the logo fader, and LF_TableState writes the progress bar and
 * percent label. The screen must exist before the text table is loaded, because the flow reaches
 * the table step only after the splash.
 */
using System.Numerics;
using Engine;

namespace Game.App;

/// <summary>
/// The login scene's screen, built by code: the logo panel (two regional logo variants and its appear and
/// disappear clips), the title panel (title, start button, two consent toggles, terms and policy links, nickname
/// field, with its clips) and the progress panel (bar and percent label). The states only show, hide and read these
/// controls. Main thread.
/// </summary>
public sealed class LoginHudView
{
    public required SceneObject Root { get; init; }
    public required SceneObject CIRoot { get; init; }
    public required SceneObject TitleRoot { get; init; }
    public required SceneObject ProgressRoot { get; init; }
    /// <summary>
    /// LF_SplashState.Initialize reads this fader's DisappearLength once to time the logo. With the
    /// default 0.5 s clip and a show time of 3.0 s, the disappear clip starts 2.5 s after the
    /// appear clip began; a length changed later does not move that moment.
    /// </summary>
    public required PanelFader PanelCI { get; init; }
    public required SceneObject IndiaCI { get; init; }
    public required SceneObject JapanCI { get; init; }
    public required PanelFader PanelTitle { get; init; }
    public required Button StartButton { get; init; }
    public required Toggle PolicyToggle { get; init; }
    public required Toggle MinorToggle { get; init; }
    public required Button TermsButton { get; init; }
    public required Button PolicyButton { get; init; }
    public required InputField NickNameInput { get; init; }
    /// <summary>
    /// LF_TableState sends this a fraction from 0 to 1 and writes the same value to ProgressText as
    /// a truncated percentage, so 0.456 reads "45 %".
    /// </summary>
    public required Slider ProgressSlider { get; init; }
    public required Label ProgressText { get; init; }

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f);
    /// <summary>
    /// Shared by the logo stripe and the start button, so a change recolours both.
    /// </summary>
    private static readonly Color Accent = new(0.95f, 0.55f, 0.1f);

    /// <summary>Keeps a label's text on its key: written again once the texts are read.</summary>
    private static void Localize(SceneObject? owner, string key, bool self = false)
    {
        // A caller may pass the result of a Find by name, which is null when no such child exists;
        // nothing is attached then.
        if (owner is null) return;
        // Toggles and buttons carry their text on a child named "Label", so the component has to
        // go there. With self set, the owner is itself the label. If the child is missing, the
        // control keeps the text it was built with.
        var target = self ? owner : owner.Transform.Find("Label")?.SceneObject;
        target?.AddComponent<UILocalizationText>().SetLocalizeKey(key);
    }

    /// <summary>
    /// Builds the screen under a new overlay canvas; panels start hidden. The logo panel fades in and out over
    /// <paramref name="logoClipSeconds"/> each, the title panel over <paramref name="titleClipSeconds"/>.
    /// </summary>
    public static LoginHudView Build(float logoClipSeconds = 0.5f, float titleClipSeconds = 0.5f)
    {
        // The fixed sizes and offsets below are laid out against 1280 by 720; the title band, for
        // example, is 1280 wide.
        var canvas = UiFactory.CreateCanvas("LoginCanvas", 0, new Vector2(1280f, 720f), 0.5f);
        var root = canvas.SceneObject;
        UiFactory.CreateImage("Backdrop", root.Transform, Backdrop).RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // Logo panel.
        var ci = UiFactory.CreateStretched("CIRoot", root.Transform);
        UiFactory.CreateImage("CIBack", ci.Transform, new Color(0.02f, 0.02f, 0.03f)).RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var india = UiFactory.CreateRect("CI_Main", ci.Transform, new Vector2(700f, 220f));
        UiFactory.CreateImage("Stripe", india.Transform, Accent, new Vector2(520f, 10f), new Vector2(0f, -60f));
        UiFactory.CreateLabel("Logo", india.Transform, "VALTORINE", 96f, TextAnchor.MiddleCenter, new Vector2(700f, 140f));
        UiFactory.CreateLabel("Studio", india.Transform, "racing studio", 28f, TextAnchor.MiddleCenter, new Vector2(700f, 40f)).RectTransform.AnchoredPosition = new Vector2(0f, -95f);
        // Same size as CI_Main and likewise given no offset, so only one of the two may be active.
        // LF_SplashState.Initialize makes that choice, not this method.
        var japan = UiFactory.CreateRect("CI_Alt", ci.Transform, new Vector2(700f, 220f));
        UiFactory.CreateLabel("Logo", japan.Transform, "VALTORINE", 80f, TextAnchor.MiddleCenter, new Vector2(700f, 140f));
        // Sits on the panel's root rather than on a variant, so the same fader serves whichever
        // logo is active.
        var ciFader = ci.SceneObject.AddComponent<PanelFader>();
        ciFader.AppearLength = logoClipSeconds;
        ciFader.DisappearLength = logoClipSeconds;

        // Title panel.
        var title = UiFactory.CreateStretched("TitleRoot", root.Transform);
        UiFactory.CreateImage("TitleBand", title.Transform, new Color(0.12f, 0.14f, 0.2f), new Vector2(1280f, 240f), new Vector2(0f, 150f));
        UiFactory.CreateLabel("Title", title.Transform, "VALTORINE", 88f, TextAnchor.MiddleCenter, new Vector2(900f, 120f)).RectTransform.AnchoredPosition = new Vector2(0f, 170f);
        UiFactory.CreateLabel("Subtitle", title.Transform, "STOCK CAR RACING", 26f, TextAnchor.MiddleCenter, new Vector2(900f, 40f)).RectTransform.AnchoredPosition = new Vector2(0f, 95f);
        // Localization.Text returns the key itself while no lookup is installed, so a screen built
        // before the tables load starts with "Login_PolicyToggle" as its text. The Localize calls
        // further down replace it later.
        var policy = UiFactory.CreateToggle("PolicyToggle", title.Transform, Localization.Text("Login_PolicyToggle"), false);
        policy.RectTransform.SizeDelta = new Vector2(560f, 34f);
        policy.RectTransform.AnchoredPosition = new Vector2(-40f, -20f);
        var minor = UiFactory.CreateToggle("MinorToggle", title.Transform, Localization.Text("Login_MinorToggle"), false);
        minor.RectTransform.SizeDelta = new Vector2(560f, 34f);
        minor.RectTransform.AnchoredPosition = new Vector2(-40f, -62f);
        var terms = UiFactory.CreateButton("TermsButton", title.Transform, Localization.Text("Login_Terms"), new Vector2(200f, 34f), new Color(0.2f, 0.22f, 0.3f));
        terms.RectTransform.AnchoredPosition = new Vector2(-110f, -110f);
        var policyLink = UiFactory.CreateButton("PolicyButton", title.Transform, Localization.Text("Login_Policy"), new Vector2(200f, 34f), new Color(0.2f, 0.22f, 0.3f));
        policyLink.RectTransform.AnchoredPosition = new Vector2(110f, -110f);
        var start = UiFactory.CreateButton("StartButton", title.Transform, Localization.Text("Login_Start"), new Vector2(280f, 64f), Accent);
        start.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
        var nick = UiFactory.CreateInputField("NickNameInput", title.Transform, Localization.Text("Login_NickName"), new Vector2(320f, 40f));
        nick.RectTransform.AnchoredPosition = new Vector2(0f, 30f);
        var titleFader = title.SceneObject.AddComponent<PanelFader>();
        titleFader.AppearLength = titleClipSeconds;
        titleFader.DisappearLength = titleClipSeconds;

        // Progress panel.
        var progress = UiFactory.CreateStretched("ProgressRoot", root.Transform);
        UiFactory.CreateLabel("ProgressTitle", progress.Transform, Localization.Text("Login_Loading"), 24f, TextAnchor.MiddleCenter, new Vector2(800f, 40f)).RectTransform.AnchoredPosition = new Vector2(0f, -230f);
        var slider = UiFactory.CreateSlider("ProgressSlider", progress.Transform, new Vector2(900f, 28f));
        slider.RectTransform.AnchoredPosition = new Vector2(0f, -280f);
        // Blocks input by the player; LF_TableState still moves the bar by setting Value.
        slider.Interactable = false;
        slider.HandleRect?.SceneObject.SetActive(false); // a progress bar, not a control: no knob
        // Matches what LF_TableState.SetProgressUI writes for zero, so entering the table step
        // does not change the text.
        var percent = UiFactory.CreateLabel("ProgressText", progress.Transform, "0 %", 22f, TextAnchor.MiddleCenter, new Vector2(200f, 34f));
        percent.RectTransform.AnchoredPosition = new Vector2(0f, -318f);

        Localize(policy.SceneObject, "Login_PolicyToggle");
        Localize(minor.SceneObject, "Login_MinorToggle");
        Localize(terms.SceneObject, "Login_Terms");
        Localize(policyLink.SceneObject, "Login_Policy");
        Localize(start.SceneObject, "Login_Start");
        // Found again by its object name, which must stay equal to the name given at creation: a
        // mismatch raises no error and only leaves the label without its key.
        Localize(progress.SceneObject.Transform.Find("ProgressTitle")?.SceneObject, "Login_Loading", self: true);

        var view = new LoginHudView
        {
            Root = root,
            CIRoot = ci.SceneObject,
            TitleRoot = title.SceneObject,
            ProgressRoot = progress.SceneObject,
            PanelCI = ciFader,
            IndiaCI = india.SceneObject,
            JapanCI = japan.SceneObject,
            PanelTitle = titleFader,
            StartButton = start,
            PolicyToggle = policy,
            MinorToggle = minor,
            TermsButton = terms,
            PolicyButton = policyLink,
            NickNameInput = nick,
            ProgressSlider = slider,
            ProgressText = percent,
        };
        // Only the panel roots are switched off; their children keep their own state, so
        // activating a root brings back its whole panel. The canvas and backdrop are left alone
        // and form the blank picture during the splash's first second. LF_SplashState calls
        // SetPanels before it plays the logo clip.
        ci.SceneObject.SetActive(false);
        title.SceneObject.SetActive(false);
        progress.SceneObject.SetActive(false);
        return view;
    }
}
