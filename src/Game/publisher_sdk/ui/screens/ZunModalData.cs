/*
 * Carries a dialog's settings from the code that composes it to the code that shows it. The
 * private fields are written through the nested Builder and read through the getters, so a built
 * instance does not change afterwards.
 */
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>What a modal dialog shows and does: texts, the two buttons' actions, the back key's, the arrangement and draw order.</summary>
public sealed class ZunModalData
{
    public const int DefaultUIPriority = 200;

    private string? _title;
    private string? _message;
    private string? _positiveButtonText;
    private string? _negativeButtonText;
    private Action<SceneObject>? _positiveAction;
    private Action<SceneObject>? _negativeAction;
    /// <summary>
    /// Left at the enum's zero value unless SetButtonDirection is called, whereas unset texts and
    /// actions stay null.
    /// </summary>
    private ZunModalUIButtonDirection _direction;
    private int _uiPriority = DefaultUIPriority;
    private Action<SceneObject>? _backButtonAction;

    public string? GetTitle() => _title;
    public string? GetMessage() => _message;
    public string? GetPositiveButtonText() => _positiveButtonText;
    public string? GetNegativeButtonText() => _negativeButtonText;
    public Action<SceneObject>? GetPositiveAction() => _positiveAction;
    public Action<SceneObject>? GetNegativeAction() => _negativeAction;
    public ZunModalUIButtonDirection GetButtonDirection() => _direction;
    public int GetUIPriority() => _uiPriority;
    public Action<SceneObject>? GetBackButtonAction() => _backButtonAction;

    /// <summary>Builds dialogs: each setter returns the builder; <see cref="Build"/> copies, so the builder stays usable.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// One working instance for the builder's whole life: a value set once carries into each
        /// later Build until it is overwritten, and passing null clears a text or action.
        /// </summary>
        private readonly ZunModalData _data = new();

        public Builder SetTitle(string? title) { _data._title = title; return this; }
        public Builder SetMessage(string? message) { _data._message = message; return this; }
        public Builder SetPositiveButtonText(string? text) { _data._positiveButtonText = text; return this; }
        public Builder SetPositiveAction(Action<SceneObject>? action) { _data._positiveAction = action; return this; }
        public Builder SetNegativeButtonText(string? text) { _data._negativeButtonText = text; return this; }
        public Builder SetNegativeAction(Action<SceneObject>? action) { _data._negativeAction = action; return this; }
        public Builder SetButtonDirection(ZunModalUIButtonDirection direction) { _data._direction = direction; return this; }
        public Builder SetUIPriority(int priority) { _data._uiPriority = priority; return this; }
        public Builder SetBackButtonAction(Action<SceneObject>? action) { _data._backButtonAction = action; return this; }

        /// <summary>
        /// A shallow clone is enough to separate results, since setters replace field values rather
        /// than modify them. Setting title "A", building, then setting "B" and building again
        /// leaves the first result with "A".
        /// </summary>
        public ZunModalData Build() => (ZunModalData)_data.MemberwiseClone();
    }
}
