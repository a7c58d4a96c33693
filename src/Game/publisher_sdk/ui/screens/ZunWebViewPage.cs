/*
 * Shows one web page inside the game and reports a single outcome to whoever opened it. Open
 * builds the scene tree, stores the request and callbacks, then calls Navigate, the gate that the
 * first address, links, forms and redirects all pass through. Navigate ends the page, shows a
 * message or starts a fetch, whose answer returns on the main thread and becomes another Navigate,
 * a message or a Render. Rendered links and buttons lead back to Navigate, directly or through
 * Submit. Messages leave the page open; the outcome is given only by Finish or by the page's
 * destruction.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The in-app page: a bar with the page's title and address, "open in the browser" and close, and below it the page as
/// text, fields and buttons (<see cref="ZunSimpleHtml"/>). Forms post and redirects are followed on the page's own
/// origin; an address of a callback scheme ends the page with 200 and that address; another origin, a page with
/// scripts or one that is not a page is offered to the system browser. Closing answers 999.
/// </summary>
public sealed class ZunWebViewPage : Component
{
    public const int SortingOrder = 500;
    public const string ObjectName = "ZunWebViewPage";
    /// <summary>
    /// Counted per navigation, starting at 0: ten redirects in a row are followed, and an eleventh
    /// shows a message instead.
    /// </summary>
    private const int MaxRedirects = 10;

    private ZunWebViewData _data = new();
    /// <summary>
    /// The outcome callback, good for one call. Finish and OnDestroyed both take it out and null it
    /// before invoking it, so the opener is answered at most once.
    /// </summary>
    private Action<string, string>? _complete;
    /// <summary>
    /// Takes method, address and encoded form (null for a get), and gives status, redirect location
    /// and body. The initial value is a harmless stub until Open sets the real one.
    /// </summary>
    private Func<string, Uri, string?, Task<(int Status, string? Location, string Body)>> _fetch = (_, _, _) => Task.FromResult((0, (string?)null, string.Empty));
    /// <summary>
    /// Set by the first web address and kept for the page's life; redirects and links are compared
    /// with it but do not move it.
    /// </summary>
    private Uri? _origin;
    /// <summary>
    /// The last address that passed the checks in Navigate, and the base for relative links, form
    /// actions and redirects. Refused addresses leave it unchanged.
    /// </summary>
    private Uri? _current;
    private Label? _title;
    private Label? _address;
    private RectTransform? _content;
    private Button? _browser;
    /// <summary>
    /// The inputs now on screen by form field name, from which Submit reads the typed text. Clear
    /// empties it together with the content.
    /// </summary>
    private readonly Dictionary<string, InputField> _fields = new(StringComparer.Ordinal);
    /// <summary>
    /// The number of the latest fetch; an answer that carries an older number is ignored.
    /// </summary>
    private int _loads;

    public string? Address => _current?.ToString();

    /// <summary>
    /// The last page rendered, null before the first. A message shown later replaces the drawing
    /// but not this value.
    /// </summary>
    public ZunSimpleHtml? Page { get; private set; }

    /// <summary>Whether a fetch is on its way.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>
    /// Needs a non-null data.url. The fields are set before Navigate because it reads the schemes,
    /// the fetcher and the callback at once. If the first address already has a callback scheme,
    /// the opener is answered and the page destroyed before this returns.
    /// </summary>
    internal static ZunWebViewPage Open(ZunWebViewData data, Action<string, string> complete, Func<string, Uri, string?, Task<(int, string?, string)>> fetch)
    {
        var page = Build(data);
        page._data = data;
        page._complete = complete;
        page._fetch = fetch;
        page.Navigate("get", data.url!, null, 0);
        return page;
    }

    /// <summary>Closes the page as the player does: 999.</summary>
    public void Close() => Finish(ZunWebViewResultCode.RESULT_USER_DISMISS, "The page was closed.");

    public override void OnFrame()
    {
        // Escape closes the page while it is the screen on top (a notice over it takes the key first).
        if (Input.GetKeyDown(Key.Escape) && UiSystem.Current.Events.Navigator.IsOnTop(SceneObject)) Close();
    }

    /// <summary>
    /// Answers with the code as decimal text, such as "999", then removes the page. The callback is
    /// cleared first because destroying the object leads to OnDestroyed, which would otherwise send
    /// a second answer of "closed" after the real result.
    /// </summary>
    private void Finish(ZunWebViewResultCode code, string data)
    {
        var complete = _complete;
        _complete = null;
        complete?.Invoke(((int)code).ToString(CultureInfo.InvariantCulture), data);
        // The callback may itself have torn the page down, so the page is checked again before it
        // is destroyed.
        if (IsAlive) Destroy(SceneObject);
    }

    public override void OnDestroyed()
    {
        // A page torn down with its scene counts as closed.
        var complete = _complete;
        _complete = null;
        complete?.Invoke(((int)ZunWebViewResultCode.RESULT_USER_DISMISS).ToString(CultureInfo.InvariantCulture), "The page was closed.");
    }

    private bool IsCallback(Uri uri)
    {
        foreach (var scheme in _data.schemes ?? [])
        {
            var s = scheme.EndsWith("://", StringComparison.Ordinal) ? scheme[..^3] : scheme.TrimEnd(':');
            if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// The order of the checks matters: readable address, callback scheme, web scheme, origin, and
    /// only then a fetch. The count in redirects grows only when a redirect is followed; links and
    /// forms start again at 0.
    /// </summary>
    private void Navigate(string method, string address, string? form, int redirects)
    {
        if (!Uri.TryCreate(_current is null ? address : new Uri(_current, address).ToString(), UriKind.Absolute, out var uri))
        {
            ShowMessage(address, "The address could not be read.");
            return;
        }
        // Tested before the web-scheme check, which would otherwise refuse a custom scheme such as
        // "game" and the sign-in would never report back.
        if (IsCallback(uri))
        {
            Finish(ZunWebViewResultCode.RESULT_URL_OK, uri.OriginalString);
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            ShowMessage(uri.ToString(), "Only web pages open here.");
            return;
        }
        _origin ??= new Uri(uri.GetLeftPart(UriPartial.Authority));
        // Another origin goes to the browser in either case. With openLinkOutBrowser set, only the
        // first address loads here, since _current is null just until that load starts; later
        // navigations are offered to the browser.
        if (!SameOrigin(uri) || _data.openLinkOutBrowser && _current is not null)
        {
            ShowForBrowser(uri, "This page opens in the browser.");
            return;
        }
        // Set before the fetch so that a relative redirect location in the answer resolves against
        // the address that sent it.
        _current = uri;
        SetAddress(uri);
        IsLoading = true;
        int load = ++_loads;
        var task = _fetch(method, uri, form);
        // The continuation runs off the main thread, so it posts its work to the main-thread queue
        // before touching scene objects.
        task.ContinueWith(t => ZunSyncContext.RunOnOrvanThread(() =>
        {
            // The page may have been closed, or a newer fetch started, while this one was under
            // way. IsLoading is then left alone because it belongs to the newer fetch.
            if (!IsAlive || load != _loads) return;
            IsLoading = false;
            // Checked before t.Result, which would throw for a failed task. A cancelled task has
            // no exception, hence the fallback word.
            if (t.IsFaulted || t.IsCanceled)
            {
                ShowMessage(uri.ToString(), "The page could not be loaded: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                return;
            }
            var (status, location, body) = t.Result;
            // A 3xx answer without a location is not followed; it falls through and its body is
            // rendered.
            if (status is >= 300 and < 400 && location is not null)
            {
                // A redirect is followed as a get without the form, even when the request that led
                // to it was a post.
                if (redirects >= MaxRedirects) ShowMessage(uri.ToString(), "Too many redirects.");
                else Navigate("get", location, null, redirects + 1);
                return;
            }
            // An error page is shown as a browser shows it (a sign-in page says why it refused); one without a body
            // gets a line that names the status.
            if (status >= 400 && string.IsNullOrWhiteSpace(body))
            {
                ShowMessage(uri.ToString(), "The page answered " + status.ToString(CultureInfo.InvariantCulture) + ".");
                return;
            }
            Render(ZunSimpleHtml.Parse(body));
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Compares scheme, host and port, so http and https on one host count as different origins.
    /// Before an origin is set, any address passes.
    /// </summary>
    private bool SameOrigin(Uri uri) => _origin is null || Uri.Compare(uri, _origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    // ---- drawing -----------------------------------------------------------------------------------------------

    private void SetAddress(Uri uri)
    {
        // Shows the address up to its path; the query and fragment are left out.
        if (_address is not null) _address.Text = uri.GetLeftPart(UriPartial.Path);
        if (_browser is not null) _browser.SceneObject.SetActive(true);
    }

    private void Clear()
    {
        _fields.Clear();
        if (_content is null) return;
        // Goes from last to first because detaching a child shifts the indexes of those after it.
        for (int i = _content.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = _content.Transform.GetChild(i).SceneObject;
            // Detached first, so the old child is out of the column before new content is added,
            // whenever the destruction itself takes effect.
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>
    /// Replaces the content with one line and ends the loading state. It does not answer the
    /// opener: the page stays until it is closed.
    /// </summary>
    private void ShowMessage(string address, string text)
    {
        Clear();
        IsLoading = false;
        if (_address is not null) _address.Text = address;
        AddText(text, 22f, ZunScreenTemplates.TextColor);
    }

    private void ShowForBrowser(Uri uri, string text)
    {
        // ShowMessage clears the content, so the button has to be added after it.
        ShowMessage(uri.ToString(), text);
        AddButton(L(LocalizationKey.WebViewOpenInBrowser), () => ZunBrowser.OpenInSystemBrowser(uri.ToString()));
    }

    private void Render(ZunSimpleHtml page)
    {
        Page = page;
        Clear();
        // A page without a title falls back to the title in the request, then to empty text.
        if (_title is not null) _title.Text = page.Title.Length > 0 ? page.Title : _data.title ?? string.Empty;
        if (page.HadScripts) AddText("Parts of this page need the browser.", 18f, ZunScreenTemplates.SubTextColor);
        foreach (var block in page.Blocks)
        {
            switch (block.Kind)
            {
                case ZunSimpleHtml.BlockKind.Heading:
                    AddText(block.Text, 28f, ZunScreenTemplates.TextColor);
                    break;
                case ZunSimpleHtml.BlockKind.Text:
                    AddText(block.Text, 20f, ZunScreenTemplates.SubTextColor);
                    break;
                case ZunSimpleHtml.BlockKind.Link:
                    var href = block.Href;
                    // A link without an address is not drawn; one without text shows its address
                    // as the caption.
                    if (href is not null) AddButton(block.Text.Length > 0 ? block.Text : href, () => Navigate("get", href, null, 0), ZunScreenTemplates.SecondaryColor);
                    break;
                case ZunSimpleHtml.BlockKind.Field:
                    // Enter in a field sends its form as the form's first button does.
                    var field = block;
                    AddField(block, () =>
                    {
                        // Pressing Enter therefore also sends that button's own name and value. A
                        // form without a button ignores Enter.
                        if (page.Blocks.FirstOrDefault(x => x.Kind == ZunSimpleHtml.BlockKind.Button && x.Form == field.Form) is { } first) Submit(page, first);
                    });
                    break;
                case ZunSimpleHtml.BlockKind.Button:
                    var b = block;
                    AddButton(block.Text, () => Submit(page, b));
                    break;
            }
        }
    }

    /// <summary>
    /// Gathers the pairs in a fixed order: hidden values, then the form's named fields in page
    /// order with their current text, then the pressed button if it has a name. A button whose form
    /// index is outside the list does nothing.
    /// </summary>
    private void Submit(ZunSimpleHtml page, ZunSimpleHtml.Block button)
    {
        if (button.Form < 0 || button.Form >= page.Forms.Count) return;
        var form = page.Forms[button.Form];
        // A copy, so the pairs added below do not pile up in the parsed form when it is sent
        // again.
        var pairs = new List<KeyValuePair<string, string>>(form.Hidden);
        foreach (var block in page.Blocks)
            if (block.Kind == ZunSimpleHtml.BlockKind.Field && block.Form == button.Form && block.Name is { } name && _fields.TryGetValue(name, out var input)) pairs.Add(new(name, input.Text));
        if (button.Name is { Length: > 0 } bn) pairs.Add(new(bn, button.Value ?? string.Empty));
        // Names and values are escaped separately, so "a b&c" typed in the field "user" becomes
        // "user=a%20b%26c" and cannot be taken for two pairs. A blank becomes %20, not a plus
        // sign.
        var encoded = string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        // A form without an action is sent to the address of the current page.
        var action = form.Action.Length > 0 ? form.Action : _current?.ToString() ?? string.Empty;
        // For a get the pairs join the address: "/find" gains "?q=x", while "/find?lang=en" gains
        // "&q=x".
        if (form.Method == "post") Navigate("post", action, encoded, 0);
        else Navigate("get", action + (action.Contains('?') ? "&" : "?") + encoded, null, 0);
    }

    private void AddText(string text, float size, Color color)
    {
        var label = UiFactory.CreateLabel("Text", _content!.Transform, text, size, TextAnchor.UpperLeft, new Vector2(1000f, size * 1.5f));
        // On a white page the caller's colour is replaced by a near-black, so headings, body text
        // and notices share one colour there.
        label.Color = _data.backgroundColor == ZunWebViewBackgroundColor.WHITE ? new Color(0.1f, 0.1f, 0.12f, 1f) : color;
        label.SceneObject.AddComponent<LayoutElement>().PreferredHeight = -1f;
    }

    /// <summary>
    /// Without a colour the button takes the primary one; links pass the secondary colour. The size
    /// is given both to the button and to its layout element, so change the two together.
    /// </summary>
    private void AddButton(string text, Action onClick, Color? color = null)
    {
        var button = UiFactory.CreateButton("Button", _content!.Transform, text, new Vector2(360f, 48f), color ?? ZunScreenTemplates.PrimaryColor);
        button.SceneObject.GetComponentInChildren<Label>()!.Color = ZunScreenTemplates.TextColor;
        var element = button.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 48f;
        element.PreferredWidth = 360f;
        button.OnClick.AddListener(onClick);
    }

    private void AddField(ZunSimpleHtml.Block block, Action submit)
    {
        var input = UiFactory.CreateInputField("Field", _content!.Transform, block.Text);
        input.SetTextWithoutNotify(block.Value ?? string.Empty);
        input.IsPassword = block.InputType == "password";
        input.OnSubmit.AddListener(_ => submit());
        var element = input.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 44f;
        element.PreferredWidth = 480f;
        // A field without a name is drawn but not registered, and its text is not sent.
        if (block.Name is { } name) _fields[name] = input;
    }

    private static string L(string key) => LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());

    /// <summary>
    /// Makes only the scene tree and the bar's handlers; the request, the callback and the fetcher
    /// are still unset on return, and Open fills them in.
    /// </summary>
    private static ZunWebViewPage Build(ZunWebViewData data)
    {
        var canvas = UiFactory.CreateCanvas(ObjectName, SortingOrder, new Vector2(1280f, 720f), 0.5f);
        bool white = data.backgroundColor == ZunWebViewBackgroundColor.WHITE;
        var ground = UiFactory.CreateImage("Background", canvas.Transform, white ? new Color(0.96f, 0.96f, 0.97f, 1f) : new Color(0.05f, 0.05f, 0.07f, 1f));
        ground.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var bar = UiFactory.CreateImage("Bar", canvas.Transform, ZunScreenTemplates.PanelColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 72f));
        // Sits on the canvas object itself, so destroying this component's SceneObject removes the
        // whole page.
        var page = canvas.SceneObject.AddComponent<ZunWebViewPage>();
        page._title = UiFactory.CreateLabel("Title", bar.Transform, data.title ?? string.Empty, 24f, TextAnchor.MiddleLeft);
        page._title.Color = ZunScreenTemplates.TextColor;
        // Starts 20 from the left and is 420 narrower than the bar, so it ends 400 from the right
        // edge. The browser button covers 380 to 150 from that edge and the close button 136 to
        // 16, so neither overlaps the text.
        page._title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(-420f, 0f));
        page._address = UiFactory.CreateLabel("Address", bar.Transform, data.url ?? string.Empty, 16f, TextAnchor.MiddleLeft);
        page._address.Color = ZunScreenTemplates.SubTextColor;
        page._address.HorizontalOverflow = HorizontalWrapMode.Overflow;
        page._address.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(-420f, 0f));
        page._browser = UiFactory.CreateButton("OpenInBrowser", bar.Transform, L(LocalizationKey.WebViewOpenInBrowser), new Vector2(230f, 48f), ZunScreenTemplates.SecondaryColor);
        page._browser.SceneObject.GetComponentInChildren<Label>()!.FontSize = 18f;
        page._browser.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(230f, 48f));
        // The address is read when the button is pressed, so it opens the page shown then and not
        // the one first requested.
        page._browser.OnClick.AddListener(() => ZunBrowser.OpenInSystemBrowser(page._current?.ToString()));
        var close = UiFactory.CreateButton("CloseButton", bar.Transform, L(LocalizationKey.WebViewClose), new Vector2(120f, 48f), new Color(0.55f, 0.18f, 0.18f, 1f));
        close.SceneObject.GetComponentInChildren<Label>()!.FontSize = 18f;
        close.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 48f));
        close.OnClick.AddListener(page.Close);
        var scroll = UiFactory.CreateScrollView("Scroll", canvas.Transform, new Vector2(100f, 100f), 12f);
        // Being 112 shorter than the canvas and shifted down by 36 leaves 92 above (56 + 36) and
        // 20 below (56 - 36): the area starts 20 under the bar, which is 72 high. The sides keep
        // 40 each.
        scroll.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -36f), new Vector2(-80f, -112f));
        // Made transparent so that the background image behind it shows.
        scroll.SceneObject.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        page._content = scroll.Content;
        if (scroll.Content?.SceneObject.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            column.Padding = new RectOffset(24f, 24f, 24f, 24f);
            // Keeps buttons and fields at their preferred widths of 360 and 480 instead of
            // stretching them across the column.
            column.ChildForceExpandWidth = false;
            column.ChildControlHeight = true;
        }
        return page;
    }
}
