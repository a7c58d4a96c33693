using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>One policy as the consent screen shows it; the screen changes <see cref="IsAccepted"/> in place.</summary>
public sealed class ZunLegalModel
{
    public string? PolicyTitle { get; set; }
    public bool IsMandatory { get; set; }
    public string? WebUrl { get; set; }
    public string? PolicyId { get; set; }
    public string? PolicyVersionId { get; set; }
    public string? LocalizedPolicyVersionId { get; set; }
    public bool IsAccepted { get; set; }
    public PushNotificationIntegration PushNotificationIntegration { get; set; } = PushNotificationIntegration.NONE;

    /// <summary>Builds one model; each setter returns the builder.</summary>
    public sealed class Builder
    {
        private readonly ZunLegalModel _model = new();

        /// <summary>
        /// The title with its tag ("MANDATORY" or "OPTIONAL" in the session's language): "[tag] title" on phones,
        /// "title [tag]" in a right-to-left language, "&lt;b&gt;tag&lt;/b&gt; title" on desktops; an empty title stays unset.
        /// </summary>
        public Builder SetPolicyTitle(bool isMandatory, string? title)
        {
            if (string.IsNullOrEmpty(title)) return this;
            var tag = LocalizationManager.Localise(isMandatory ? LocalizationKey.Mandatory : LocalizationKey.Optional, ZunSDK.GetLanguageCode());
            _model.PolicyTitle = PlatformUtil.IsPc ? "<b>" + tag + "</b> " + title
                : ZunUtil.IsRtlLang() ? title + " [" + tag + "]"
                : "[" + tag + "] " + title;
            return this;
        }

        public Builder SetIsMandatory(bool value) { _model.IsMandatory = value; return this; }
        public Builder SetWebUrl(string? value) { _model.WebUrl = value; return this; }
        public Builder SetPolicyId(string? value) { _model.PolicyId = value; return this; }
        public Builder SetPolicyVersionId(string? value) { _model.PolicyVersionId = value; return this; }
        public Builder SetLocalizedPolicyVersionId(string? value) { _model.LocalizedPolicyVersionId = value; return this; }
        public Builder SetPushNotificationIntegration(PushNotificationIntegration value) { _model.PushNotificationIntegration = value; return this; }
        public Builder SetIsAccepted(bool value) { _model.IsAccepted = value; return this; }

        public ZunLegalModel Build() => _model;
    }
}
