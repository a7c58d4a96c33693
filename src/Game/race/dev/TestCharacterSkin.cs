using Engine;

namespace Game.Race.Dev;

/// <summary>
/// A developer scene's skin check of a driver: switches the head's makeup decal on and off, paints the skin colour on
/// the head, body and pants and the hair colour on the hair, and swaps the two hair objects.
/// </summary>
public sealed class TestCharacterSkin : Component
{
    public const string DecalTexture = "_DecalTex";
    public const string MaskColor = "_MaskColor";
    public const string HairColor = "_Color";

    public SceneObject? hairA, hairB;
    public Renderer? head, body, pants;
    public ITexture? makeupTexture;
    public bool showMakeup;
    public Color skinColor = Color.White, hairColor = Color.White;

    public override void OnStart() => ReadMakeup();

    /// <summary>Takes the makeup off when it shows, else puts it on.</summary>
    public void OnOffMakeupDecal()
    {
        ReadMakeup();
        head?.Material?.SetTexture(DecalTexture, showMakeup ? null : makeupTexture);
        showMakeup = !showMakeup;
    }

    public void ApplyColor()
    {
        foreach (var r in new[] { head, body, pants }) r?.Material?.SetColor(MaskColor, skinColor);
        foreach (var hair in new[] { hairA, hairB })
            if (hair?.GetComponentInChildren<Renderer>(true)?.Material is { } m) m.SetColor(HairColor, hairColor);
    }

    /// <summary>Shows the hidden hair object and hides the shown one (with both present).</summary>
    public void ChangeHair()
    {
        if (hairA is null || hairB is null) return;
        hairA.SetActive(!hairA.ActiveSelf);
        hairB.SetActive(!hairA.ActiveSelf);
    }

    private void ReadMakeup() => showMakeup = head?.Material?.GetTexture(DecalTexture) is not null;
}
