using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Race.Presentation;

namespace Sample;

/// <summary>
/// The code-built interface effects under "UI_FX/": the content unlock effect (a golden flash, a widening ring,
/// turning rays and eight sparks over the unlocked button, 1.5 s, then back to its pool). The pieces never take a
/// pointer, so the button under the effect stays usable while it plays.
/// </summary>
public static class SampleUiEffects
{
    public const float UnlockSeconds = 1.5f;

    private static readonly Color Gold = new(1f, 0.84f, 0.32f);

    /// <summary>Registers every interface effect template (idempotent).</summary>
    public static void Register() =>
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(Var.UI_FX, OpenContentsController.OPEN_CONTENTS_FX), BuildUnlock);

    /// <summary>The unlock effect: inactive, its look under a "Me" child (the player's own effect).</summary>
    public static SceneObject BuildUnlock()
    {
        var root = new SceneObject(OpenContentsController.OPEN_CONTENTS_FX);
        root.SetActive(false);
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(160f, 160f);
        var effect = root.AddComponent<EffectManual>();
        effect.Duration = UnlockSeconds;
        var me = UiFactory.CreateRect(EffectManual.OBJECT_NAME_ME, root.Transform, new Vector2(160f, 160f));
        var motion = me.SceneObject.AddComponent<UnlockBurstMotion>();
        motion.Duration = UnlockSeconds;
        motion.Layer = me.SceneObject.AddComponent<Canvas>();
        motion.Layer.OverrideSorting = true;
        motion.Flash = Piece("Flash", me, 150f, Soft, Gold with { A = 0.85f });
        motion.Rays = Piece("Rays", me, 200f, RaysPicture, Gold with { A = 0.9f });
        motion.Ring = Piece("Ring", me, 130f, RingPicture, Color.White);
        for (int i = 0; i < 8; i++) motion.Sparks.Add(Piece("Spark" + i, me, 18f, Soft, i % 2 == 0 ? Color.White : Gold));
        return root;
    }

    private static Image Piece(string name, RectTransform parent, float size, Func<Sprite> picture, Color color)
    {
        var image = UiFactory.CreateImage(name, parent.Transform, color, new Vector2(size, size), Vector2.Zero, picture());
        image.RaycastTarget = false;
        return image;
    }

    private static Sprite? _soft, _ring, _rays;

    // A disc that fades from an opaque centre to a clear edge.
    private static Sprite Soft()
    {
        if (_soft is not null) return _soft;
        const int size = 64;
        var texture = new Texture(size, size, "UnlockSoft");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f)) / (size / 2f);
                float a = Math.Clamp(1f - d, 0f, 1f);
                texture.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * a * 255f));
            }
        texture.Apply();
        return _soft = Sprite.FromTexture(texture);
    }

    private static Sprite RingPicture() => _ring ??= Sprite.FromTexture(IconPainter.Paint("UnlockRing", 128, p => p.Ring(64f, 64f, 54f, 62f, IconPainter.C(255, 255, 255))));

    private static Sprite RaysPicture() => _rays ??= Sprite.FromTexture(IconPainter.Paint("UnlockRays", 128, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            p.Line(64f + 18f * MathF.Cos(a), 64f + 18f * MathF.Sin(a), 64f + 60f * MathF.Cos(a), 64f + 60f * MathF.Sin(a), 5f, IconPainter.C(255, 255, 255, 200));
        }
        return p;
    }));
}
