using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.UI;

public sealed partial class UISettingCell
{
    /// <summary>How a slider's value is kept or shown.</summary>
    public enum NotationType
    {
        None = 0,
        Ratio = 1,
        Percentage = 2,
    }

    /// <summary>
    /// A slider over a value range: the slider runs 0 to 1 and maps onto the range; the value is shown in the
    /// notation of <see cref="notationType"/>, and <see cref="zeroValueText"/> (when set) stands in for it at 0.
    /// </summary>
    public sealed class SliderValue : BaseOptionElement
    {
        public const string PERCENT_FORMAT = "{0}%";

        private Action<float>? _callback;
        private bool _bound;

        public Slider? slider { get; set; }

        public Label? valueText { get; set; }

        public SceneObject? zeroValueText { get; set; }

        /// <summary>How the value is kept: Ratio 0 to 1, Percentage 0 to 100, None the configured range.</summary>
        public NotationType valueType { get; set; } = NotationType.Ratio;

        public NotationType notationType { get; set; }

        /// <summary>Minimum (X) and maximum (Y) of the value.</summary>
        public Vector2 valueRange { get; set; } = new(0f, 1f);

        public float value { get; private set; }

        public override InputType InputType => InputType.SliderValue;

        public float ValueLength => valueRange.Y - valueRange.X;

        public float Value => value;

        public void Initialize(float initial, Action<float>? callback)
        {
            if (valueType == NotationType.Ratio) valueRange = new Vector2(0f, 1f);
            else if (valueType == NotationType.Percentage) valueRange = new Vector2(0f, 100f);
            _callback = callback;
            value = initial;
            SetValue(initial, false);
            if (slider is not null && !_bound)
            {
                slider.OnValueChanged.AddListener(OnChangedValue);
                _bound = true;
            }
        }

        /// <summary>Shows <paramref name="v"/> (the slider moves without reporting); calls back only when <paramref name="action"/>.</summary>
        public void SetValue(float v, bool action)
        {
            value = v;
            var length = ValueLength;
            slider?.SetValueWithoutNotify(length == 0f ? 0f : (v - valueRange.X) / length);
            if (zeroValueText is not null)
            {
                valueText?.SceneObject.SetActive(v != 0f);
                zeroValueText.SetActive(v == 0f);
            }
            if (valueText is not null) valueText.Text = GetNotationValue();
            if (action) _callback?.Invoke(v);
        }

        /// <summary>A slider move to position <paramref name="sliderValue"/> (0 to 1).</summary>
        public void OnChangedValue(float sliderValue) => SetValue(valueRange.X + ValueLength * sliderValue, true);

        /// <summary>The value as shown: percentages truncated to whole numbers, ratios of a percentage with two decimals.</summary>
        public string GetNotationValue()
        {
            var c = CultureInfo.InvariantCulture;
            if (valueType == NotationType.Percentage && notationType == NotationType.Percentage)
                return string.Format(c, PERCENT_FORMAT, Truncate(value));
            if (valueType == NotationType.Ratio && notationType == NotationType.Percentage)
                return string.Format(c, PERCENT_FORMAT, Truncate(value * 100f));
            if (valueType == NotationType.Percentage && notationType == NotationType.Ratio)
                return (value / 100f).ToString("N2", c);
            return value.ToString("N2", c);
        }

        // A value such as 0.29 f is 28.99999 after scaling; it is meant as 29, so the truncation allows for that.
        private static int Truncate(float v) => (int)MathF.Truncate(v + (v >= 0f ? 1e-4f : -1e-4f));
    }
}
