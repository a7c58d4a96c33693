using Engine;

namespace Game.UI;

/// <summary>
/// A touch area over the canvas's <see cref="Button"/> on the same object: <see cref="TouchDownHandler"/> when a finger
/// lands, <see cref="TouchHeldHandler"/> every frame while it stays, <see cref="TouchUpHandler"/> when it lifts. A
/// blocked area reports a release at once and then every frame, and ignores new touches. Main thread only.
/// </summary>
public sealed class UITouch : Component
{
    private Button? _button;
    private bool _isBlock;
    private bool _isTouched;

    public Action? TouchDownHandler { get; set; }
    public Action? TouchHeldHandler { get; set; }
    public Action? TouchUpHandler { get; set; }

    public bool IsTouched => _isTouched;

    public bool IsBlock => _isBlock;

    public Button Button
    {
        get
        {
            if (_button is null)
            {
                _button = SceneObject.GetOrAddComponent<Button>();
                _button.OnDown.AddListener(Down);
                _button.OnUp.AddListener(Up);
            }

            return _button;
        }
    }

    public override void OnCreate() => _ = Button;

    /// <summary>Blocks or frees the area; blocking releases a held touch at once.</summary>
    public void SetBlock(bool isBlock)
    {
        _isBlock = isBlock;
        if (isBlock) Up();
    }

    /// <summary>A finger lands on the area (pointer events and tests).</summary>
    public void Down()
    {
        if (_isBlock || !IsActiveAndEnabled) return;
        _isTouched = true;
        TouchDownHandler?.Invoke();
    }

    /// <summary>The finger lifts.</summary>
    public void Up()
    {
        _isTouched = false;
        TouchUpHandler?.Invoke();
    }

    public override void OnFrame()
    {
        if (_isBlock) TouchUpHandler?.Invoke();
        else if (_isTouched) TouchHeldHandler?.Invoke();
    }

    public override void OnDisable()
    {
        if (_isTouched) Up();
    }
}
