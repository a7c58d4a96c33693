using System.Globalization;
using Engine;
using Game.ClientState;

namespace Game.UI;

public sealed partial class UICurrency
{
    /// <summary>
    /// One currency display: icon, count text, shop button and counting particle. A count runs from the value on
    /// screen to the player's amount; cancelling leaves the last written value, from which the next count starts.
    /// </summary>
    public sealed class Currency
    {
        private const string CountNumberFormat = "#,##0";

        private readonly char[] _buffer = new char[48];
        private UICurrency? _parent;
        private int _currencyValue;
        private bool _counting;
        private int _start;
        private int _target;
        private float _elapsed;
        private float _animTime;
        private string? _preparedFormat;
        private string _prefix = string.Empty;
        private string _suffix = string.Empty;
        private bool _formatted;
        private Action? _onClick;

        public Image? IconImage { get; set; }
        public Label? CountText { get; set; }
        public Button? Button { get; set; }
        public UiParticleSystem? Particle { get; set; }

        /// <summary>Optional composite format with one placeholder around the number (authoring data).</summary>
        public string? CountFormat { get; set; }

        public CurrencyType CurrencyType { get; private set; }

        /// <summary>The value on screen.</summary>
        public int CurrencyValue => _currencyValue;

        /// <summary>True while a count runs.</summary>
        public bool IsCounting => _counting;

        /// <summary>Stores the bar and type and binds the button (when present) to the bar's shop opening.</summary>
        public void Initialize(UICurrency parent, CurrencyType currencyType)
        {
            _parent = parent;
            CurrencyType = currencyType;
            if (Button is null) return;
            if (_onClick is not null) Button.OnClick.RemoveListener(_onClick);
            _onClick = () => _parent?.OnClickCurrencyButton(CurrencyType);
            Button.OnClick.AddListener(_onClick);
        }

        /// <summary>
        /// Without animation shows the amount at once; with it cancels a running count and counts from the value on
        /// screen to the amount over <paramref name="animTime"/> seconds of scaled time, the first step now.
        /// </summary>
        public void UpdateCurrency(bool playAnim = false, float animTime = 1f)
        {
            if (!playAnim)
            {
                ClearCancellationToken();
                Show(GetCurrencyValue());
                return;
            }
            ClearCancellationToken();
            _start = _currencyValue;
            _target = GetCurrencyValue();
            _elapsed = 0f;
            _animTime = animTime;
            _counting = true;
            Step(Time.DeltaTime);
        }

        /// <summary>One frame of the running count (the bar calls it every frame).</summary>
        internal void Step(float dt)
        {
            if (!_counting) return;
            if (_elapsed < _animTime)
            {
                _elapsed += dt;
                float t = _animTime > 0f ? Math.Clamp(_elapsed / _animTime, 0f, 1f) : 1f;
                Show((int)(_start + (_target - (long)_start) * t));
                if (_elapsed < _animTime) return;
            }
            Show(_target);
            _counting = false;
        }

        /// <summary>The player's amount of this currency: hard currency is free plus paid.</summary>
        public int GetCurrencyValue()
        {
            var c = UserData.Instance.Currency;
            return CurrencyType switch
            {
                CurrencyType.SC => c.SC,
                CurrencyType.HC => c.HC,
                CurrencyType.RacepassTicket => c.RacepassTicket,
                CurrencyType.SpinToken => c.SpinTokenCount,
                _ => 0,
            };
        }

        /// <summary>The value as "#,##0", placed into <see cref="CountFormat"/> when that is set.</summary>
        public string GetCountStr(int value)
        {
            string number = value.ToString(CountNumberFormat, CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(CountFormat)) return number;
            try { return string.Format(CultureInfo.InvariantCulture, CountFormat, number); }
            catch (FormatException)
            {
                Log.Warning($"Currency count format \"{CountFormat}\" is not a one-placeholder format; the number is shown alone.");
                return number;
            }
        }

        /// <summary>Activates the particle effect when inactive and plays it.</summary>
        public void PlayCountingFx()
        {
            if (Particle is null) return;
            if (!Particle.SceneObject.ActiveSelf) Particle.SceneObject.SetActive(true);
            Particle.Play();
        }

        /// <summary>Cancels the running count (the shown value stays).</summary>
        public void ClearCancellationToken() => _counting = false;

        private void Show(int value)
        {
            _currencyValue = value;
            if (CountText is null) return;
            PrepareFormat();
            if (_formatted)
            {
                CountText.Text = GetCountStr(value);
                return;
            }
            var span = _buffer.AsSpan();
            _prefix.AsSpan().CopyTo(span);
            int n = _prefix.Length;
            if (!value.TryFormat(span[n..], out int written, CountNumberFormat, CultureInfo.InvariantCulture))
            {
                CountText.Text = GetCountStr(value);
                return;
            }
            n += written;
            if (n + _suffix.Length > span.Length)
            {
                CountText.Text = GetCountStr(value);
                return;
            }
            _suffix.AsSpan().CopyTo(span[n..]);
            CountText.SetText(span[..(n + _suffix.Length)]);
        }

        // A format of the plain "…{0}…" shape is split once so that counting writes without allocating; any other
        // composite format goes through the formatter.
        private void PrepareFormat()
        {
            if (ReferenceEquals(_preparedFormat, CountFormat)) return;
            _preparedFormat = CountFormat;
            _prefix = _suffix = string.Empty;
            _formatted = false;
            if (string.IsNullOrEmpty(CountFormat)) return;
            int at = CountFormat.IndexOf("{0}", StringComparison.Ordinal);
            bool plain = at >= 0 && CountFormat.IndexOf('{') == at && CountFormat.IndexOf('{', at + 3) < 0
                && CountFormat.IndexOf('}', at + 3) < 0 && CountFormat.Length <= 24;
            if (!plain)
            {
                _formatted = true;
                return;
            }
            _prefix = CountFormat[..at];
            _suffix = CountFormat[(at + 3)..];
        }
    }
}
