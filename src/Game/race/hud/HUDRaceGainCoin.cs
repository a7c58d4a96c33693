/*
 * Turns the coin count reported by the track item manager into gold and runs the label up to it.
 * SetGainCoin sets the target and starts a count if none is running; OnFrame then advances it
 * through StepCount until the shown number reaches the target.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// The gold collected from coins, counted up at <see cref="IncreaseSpeed"/> gold per second toward the latest total.
/// Follows the track item manager's coin-count callback; the shown number changes without allocating. Main thread only.
/// </summary>
public sealed class HUDRaceGainCoin : HudGroupBase
{
    /// <summary>
    /// _currentCoinCount is the total where the last count ended and the next begins; _shown is the
    /// number on the label.
    /// </summary>
    private int _coinCountValue, _currentCoinCount, _targetCoinCount, _shown;
    private float _counter;
    private bool _counting;

    public Label? CountText { get; set; }
    public float IncreaseSpeed { get; set; } = 200f;

    public int Shown => _shown;
    public bool IsCounting => _counting;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SceneObject.SetActive(true);
        if (TrackItemManager.GetInstance is { } manager) manager.OnChangeCoinCountCallback += SetGainCoin;
        if (CountText is not null) CountText.Text = "0";
        _targetCoinCount = _currentCoinCount = _shown = 0;
        _coinCountValue = (int)ConstantManager.Instance.GetConstant(ConstantType.TimeAttackGoldValue);
        return true;
    }

    public override void Close()
    {
        base.Close();
        _counting = false;
    }

    public void SetGainCoin(int coinCount)
    {
        _targetCoinCount = coinCount * _coinCountValue;
        // A running count just gets the new target and goes on from where it is, without jumping
        // back.
        if (_counting) return;
        _counting = true;
        _shown = _currentCoinCount;
        _counter = _currentCoinCount;
        StepCount(0f);
    }

    public override void OnFrame()
    {
        if (_counting) StepCount(Time.DeltaTime);
    }

    private void StepCount(float dt)
    {
        if (_shown >= _targetCoinCount)
        {
            _currentCoinCount = _targetCoinCount;
            _counting = false;
            return;
        }

        // The counter keeps the fraction between frames. At 200 per second and 4 ms a frame adds
        // 0.8, which would be lost if only whole numbers were kept.
        _counter = Math.Min(_counter + IncreaseSpeed * dt, _targetCoinCount);
        int whole = (int)_counter;
        if (whole == _shown) return;
        _shown = whole;
        if (CountText is null) return;
        // Eleven characters hold the longest int, "-2147483648".
        Span<char> digits = stackalloc char[11];
        whole.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        CountText.SetText(digits[..written]);
    }
}
