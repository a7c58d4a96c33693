using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The attack-result and team-item banners of item races, at the top right of the screen.</summary>
public static partial class HudRaceTemplate
{
    public const int SerialActionResult = 20;

    /// <summary>Clip lengths of the banners' appearing and disappearing, seconds.</summary>
    public const float BannerAppearTime = 0.2f, BannerDisappearTime = 0.25f, BannerIdleTime = 0.8f;

    /// <summary>Width of the result banners, reference pixels.</summary>
    public const float BannerWidth = 300f;

    private static readonly Color AttackSuccessColor = new(0.1f, 0.55f, 0.25f, 0.85f);
    private static readonly Color AttackFailureColor = new(0.3f, 0.32f, 0.38f, 0.85f);
    private static readonly Color TeamBlueColor = new(0.12f, 0.35f, 0.85f, 0.85f);
    private static readonly Color TeamRedColor = new(0.8f, 0.15f, 0.15f, 0.85f);

    private static void BuildActionResult(Transform parent)
    {
        // At the top right, under the lap panel and left of the side buttons: clear of the warning and the lap announcements.
        var g = Group<HUDRaceActionResult>("ActionResult", parent, SerialActionResult, new Vector2(1f, 1f), new Vector2(BannerWidth, 140f), new Vector2(-112f, -122f));
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;

        g.Attack = BuildAttackBanner(g.Transform);
        g.MakeAttack = BuildAttackBanner;
        g.TeamItem = BuildTeamItemBanner(g.Transform);
        g.MakeTeamItem = BuildTeamItemBanner;
    }

    /// <summary>One attack-result banner (its success and failure messages): the group's template, and each other banner of its pool.</summary>
    private static HUDRaceActionAttack BuildAttackBanner(Transform group)
    {
        var attackRect = UiFactory.CreateRect("Attack", group, new Vector2(BannerWidth, 64f), new Vector2(0f, 36f));
        var attack = attackRect.SceneObject.AddComponent<HUDRaceActionAttack>();
        attack.Duration = 1.6f;
        attack.Success = BannerMessage<HUDRaceActionAttack.ActionMessage>(attackRect.Transform, "Success", AttackSuccessColor,
            App.Localization.Text("InGame_AttackSuccess"), out _);
        attack.Failure = BannerMessage<HUDRaceActionAttack.ActionMessage>(attackRect.Transform, "Failure", AttackFailureColor,
            App.Localization.Text("InGame_AttackFail"), out _);
        return attack;
    }

    /// <summary>One team-item banner: the group's template, and each other banner of its pool.</summary>
    private static HUDRaceActionTeamItem BuildTeamItemBanner(Transform group)
    {
        var teamRect = UiFactory.CreateRect("TeamItem", group, new Vector2(BannerWidth, 64f), new Vector2(0f, -36f));
        var team = teamRect.SceneObject.AddComponent<HUDRaceActionTeamItem>();
        team.Duration = 1.8f;
        team.UseTeamItem = BannerMessage<HUDRaceActionTeamItem.ActionMessage>(teamRect.Transform, "UseTeamItem", TeamBlueColor,
            App.Localization.Text("InGame_TeamItem"), out var back, idle: true);
        // Element 0 the blue team's background (the message's own), element 1 the red team's beside it, under the icon and texts.
        var red = Flat("BgRed", team.UseTeamItem.Root!.Transform, TeamRedColor, new Vector2(BannerWidth, 64f));
        red.SceneObject.Transform.SetSiblingIndex(1);
        team.UseTeamItem.Bg.Add(back.SceneObject);
        team.UseTeamItem.Bg.Add(red.SceneObject);
        return team;
    }

    /// <summary>
    /// One banner message: a coloured band with the item's icon, a title and the other racer's nickname, and its clips
    /// ("_Appear" grows and fades in, "_Idle" breathes, "_DisAppear" shrinks and fades out).
    /// </summary>
    private static T BannerMessage<T>(Transform parent, string name, Color color, string title, out Image back, bool idle = false)
        where T : HudActionMessage, new()
    {
        var root = UiFactory.CreateRect(name, parent, new Vector2(BannerWidth, 64f));
        root.SceneObject.AddComponent<CanvasGroup>();
        back = Flat("Bg", root.Transform, color, new Vector2(BannerWidth, 64f));
        var frame = Flat("IconFrame", root.Transform, new Color(0f, 0f, 0f, 0.35f), new Vector2(56f, 56f));
        frame.RectTransform.AnchoredPosition = new Vector2(-BannerWidth / 2f + 34f, 0f);
        var icon = Flat("Icon", frame.Transform, Color.White, new Vector2(50f, 50f));
        icon.Enabled = false;
        var titleLabel = UiFactory.CreateLabel("Title", root.Transform, title, 22f, TextAnchor.MiddleLeft, new Vector2(BannerWidth - 84f, 28f));
        titleLabel.RectTransform.AnchoredPosition = new Vector2(34f, 13f);
        titleLabel.RaycastTarget = false;
        var nameLabel = UiFactory.CreateLabel("Name", root.Transform, string.Empty, 18f, TextAnchor.MiddleLeft, new Vector2(BannerWidth - 84f, 26f));
        nameLabel.RectTransform.AnchoredPosition = new Vector2(34f, -14f);
        nameLabel.RaycastTarget = false;
        nameLabel.ReserveText(24);

        var anim = root.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var appear = new AnimationClip(name + HudActionMessage.APPEAR_SUFFIX, BannerAppearTime);
        appear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.EaseInOut(0f, 0f, BannerAppearTime * 0.6f, 1f));
        foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY })
            appear.SetCurve(string.Empty, axis, new KeyframeCurve(new Keyframe(0f, 0.6f), new Keyframe(BannerAppearTime * 0.7f, 1.08f), new Keyframe(BannerAppearTime, 1f)));
        anim.AddClip(appear);
        if (idle)
        {
            var breathe = new AnimationClip(name + HudActionMessage.IDLE_SUFFIX, BannerIdleTime, AnimationWrapMode.Loop);
            breathe.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Constant(1f));
            foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY })
                breathe.SetCurve(string.Empty, axis, new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(BannerIdleTime * 0.5f, 1.03f), new Keyframe(BannerIdleTime, 1f)));
            anim.AddClip(breathe);
        }
        var disappear = new AnimationClip(name + HudActionMessage.DISAPPEAR_SUFFIX, BannerDisappearTime);
        disappear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.EaseInOut(0f, 1f, BannerDisappearTime, 0f));
        foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY })
            disappear.SetCurve(string.Empty, axis, KeyframeCurve.EaseInOut(0f, 1f, BannerDisappearTime, 0.85f));
        anim.AddClip(disappear);

        return new T { Root = root.SceneObject, Anim = anim, Icon = icon, Name = nameLabel };
    }
}
