using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// What a modal dialog shows: priority, title, message and up to two buttons with their actions (each action takes
/// the dialog's screen object). Stands in for the modal dialog's data until the SDK screens join: only the fields the
/// login flows set.
/// </summary>
public sealed class ZunModalData
{
    public const int DefaultUIPriority = 200;

    public int UIPriority { get; private set; } = DefaultUIPriority;
    public string Title { get; private set; } = string.Empty;
    public string Message { get; private set; } = string.Empty;
    public string PositiveButtonText { get; private set; } = string.Empty;
    public Action<SceneObject?>? PositiveAction { get; private set; }
    public string NegativeButtonText { get; private set; } = string.Empty;
    public Action<SceneObject?>? NegativeAction { get; private set; }

    public sealed class Builder
    {
        private readonly ZunModalData _data = new();

        public Builder SetUIPriority(int priority) { _data.UIPriority = priority; return this; }
        public Builder SetTitle(string title) { _data.Title = title ?? string.Empty; return this; }
        public Builder SetMessage(string message) { _data.Message = message ?? string.Empty; return this; }
        public Builder SetPositiveButtonText(string text) { _data.PositiveButtonText = text ?? string.Empty; return this; }
        public Builder SetPositiveAction(Action<SceneObject?>? action) { _data.PositiveAction = action; return this; }
        public Builder SetNegativeButtonText(string text) { _data.NegativeButtonText = text ?? string.Empty; return this; }
        public Builder SetNegativeAction(Action<SceneObject?>? action) { _data.NegativeAction = action; return this; }
        public ZunModalData Build() => _data;
    }
}
