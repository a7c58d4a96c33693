namespace Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad tinted by <see cref="Color"/>, unlit and see-through by its alpha. It makes
/// its own material on first use unless one is assigned.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Color _color = Color.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Apply();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Apply();
        }
    }

    public override Mesh? DrawMesh => _sprite?.Quad;

    public override void OnCreate() => Apply();

    private void Apply()
    {
        SharedMaterial ??= new Material(Shader.Transparent, "Sprite") { DoubleSided = true, Unlit = true };
        SharedMaterial.MainTexture = _sprite?.Texture;
        SharedMaterial.Color = _color;
    }
}
