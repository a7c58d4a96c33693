/*
 * SetNumbers turns a value into a sign and digits, then colours, places and switches the particle
 * entries to match. Separately, Play and Replay restart a clock that OnFrame advances, turning the
 * object to the camera until the lifetime read in Initialize runs out. SetNumbers leaves that
 * clock alone, so changing the number does not prolong the display.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Presentation;

/// <summary>
/// Floating numbers over a vehicle (HP changes): entry 0 of <see cref="_numberPSList"/> shows the sign, the next
/// entries one digit each, centred in a row; the whole faces the race camera for the root system's duration.
/// </summary>
public sealed class EffectPopArtNumbers : EffectBase
{
    public const int MAX_ORDER_OF_MAGNITUDE = 3;
    public const int MAX_NUMBER = 999;

    /// <summary>Frames of the digit sheet: digits 0..9, then plus and minus.</summary>
    public enum NumberOfFrame
    {
        Numbers = 0,
        Plus = 10,
        Minus = 11,
    }

    public float _numberSpacing = 0.4f;
    public float _numberStringPositionOdd = -0.4f;
    public float _numberStringPositionEven = -0.6f;
    public ParticleSystem? _rootPs;
    public List<ParticleSystem> _numberPSList = [];
    public List<Color> _colors = [new Color(0.3f, 1f, 0.4f), new Color(1f, 0.3f, 0.25f)];
    private float _lifeTime;
    private float _elapsedTime;
    private int _ordersOfMagnitude;
    private readonly List<int> _showingNumbers = new(MAX_ORDER_OF_MAGNITUDE + 1);

    public override EffectType Type => EffectType.NumberParticle;

    public IReadOnlyList<int> ShowingNumbers => _showingNumbers;

    public int OrdersOfMagnitude => _ordersOfMagnitude;

    public override void Initialize(string name)
    {
        base.Initialize(name);
        // Read once here, so a later change to the root system's duration has no effect; without a
        // root system the numbers last 1 second.
        _lifeTime = _rootPs?.Duration ?? 1f;
    }

    public void SetNumbers(int number)
    {
        // Widened to long because Math.Abs throws for int.MinValue; larger values are capped, so
        // -1200 shows as 999.
        int shown = (int)Math.Min(Math.Abs((long)number), MAX_NUMBER);
        _showingNumbers.Clear();
        if (shown == 0) _showingNumbers.Add(0);
        // Takes digits from the hundreds down and skips leading zeros but keeps inner ones: 305
        // gives 3, 0, 5, and 42 gives 4, 2. For 0 the loop adds nothing, as its single digit was
        // added above.
        for (int div = 100; div >= 1; div /= 10)
        {
            if (shown < div && !(div == 1 && shown == 0)) continue;
            if (shown >= div) _showingNumbers.Add(shown / div % 10);
        }

        _ordersOfMagnitude = 1 + _showingNumbers.Count;
        // Zero counts as negative here, so it gets the minus frame and the second colour.
        bool negative = number < 1;
        var color = _colors[negative ? 1 : 0];
        if (_numberPSList.Count == 0) return;
        var sign = _numberPSList[0];
        sign.SceneObject.SetActive(true);
        SetEntry(sign, color, (int)(negative ? NumberOfFrame.Minus : NumberOfFrame.Plus));
        UpdateNumberPosition(_ordersOfMagnitude, 0);
        // Entry i shows digit i - 1 because entry 0 is the sign; entries beyond the digits are
        // switched off, which clears leftovers of a longer number.
        for (int i = 1; i < _numberPSList.Count; i++)
        {
            bool on = i < _ordersOfMagnitude;
            OrvanUtility.SetActive(on, _numberPSList[i].SceneObject);
            if (!on) continue;
            SetEntry(_numberPSList[i], color, _showingNumbers[i - 1]);
            UpdateNumberPosition(_ordersOfMagnitude, i);
        }
    }

    private static void SetEntry(ParticleSystem ps, Color color, int frame)
    {
        ps.StartColor = color;
        ps.SheetStartFrame = frame;
    }

    /// <summary>
    /// The orders argument counts the sign too, so SetNumbers passes 2 to 4. With the default
    /// spacing, 4 entries sit at -0.6, -0.2, 0.2, 0.6, 3 at -0.4, 0, 0.4, and 2 at -0.2, 0.2.
    /// </summary>
    public void UpdateNumberPosition(int orders, int index)
    {
        float first;
        switch (orders)
        {
            case 4: first = _numberStringPositionEven; break;
            case 3: first = _numberStringPositionOdd; break;
            case 2: first = _numberStringPositionEven + _numberSpacing; break;
            default:
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ordersOfMagnitude Error. [{0}]", orders));
                first = 0f;
                break;
        }

        var t = _numberPSList[index].Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(first + _numberSpacing * index, p.Y, p.Z);
    }

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        _elapsedTime = 0f;
    }

    public override void Replay() => _elapsedTime = 0f;

    public override void Hide()
    {
        base.Hide();
        _showingNumbers.Clear();
    }

    public override void OnFrame()
    {
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime < _lifeTime)
        {
            if (Hud.HudScreenMark.RaceCam() is { } cam) Transform.LookAt(cam.Transform.Position);
        }
        else Hide();
    }
}
