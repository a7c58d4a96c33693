using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>
/// The parts of one message of the attack-result and team-item banners: its root, clip player, item icon and name
/// text, with the appear, idle and disappear clips found by the name parts "_Appear", "_Idle" and "_DisAppear".
/// Main thread only.
/// </summary>
public class HudActionMessage
{
    public const string APPEAR_SUFFIX = "_Appear";
    public const string IDLE_SUFFIX = "_Idle";
    public const string DISAPPEAR_SUFFIX = "_DisAppear";

    public SceneObject? Root { get; set; }
    public ClipAnimation? Anim { get; set; }
    public Image? Icon { get; set; }
    public Label? Name { get; set; }

    public AnimationState? AppearAnim { get; private set; }
    public AnimationState? IdleAnim { get; private set; }
    public AnimationState? DisappearAnim { get; private set; }

    /// <summary>The message's clip player plays a clip.</summary>
    public bool IsPlaying => Anim is not null && EngineObject.Exists(Anim) && Anim.IsPlaying;

    /// <summary>
    /// Finds the clips by name (a later match of a kind replaces an earlier one; the idle clip only when
    /// <paramref name="withIdle"/>) and hides the root.
    /// </summary>
    public void Initialize(bool withIdle)
    {
        AppearAnim = IdleAnim = DisappearAnim = null;
        if (Anim is not null)
        {
            foreach (var state in Anim.States)
            {
                if (state.Name.Contains(DISAPPEAR_SUFFIX, StringComparison.Ordinal)) DisappearAnim = state;
                else if (state.Name.Contains(APPEAR_SUFFIX, StringComparison.Ordinal)) AppearAnim = state;
                else if (withIdle && state.Name.Contains(IDLE_SUFFIX, StringComparison.Ordinal)) IdleAnim = state;
            }
        }
        Root?.SetActive(false);
    }

    /// <summary>Shows the root with the user's name, and the item's icon once it is loaded; then the appear clip from its start.</summary>
    public void Show(ITrackItemBase? trackItem, ActorUser? user, Action? onAppeared = null)
    {
        Root?.SetActive(true);
        if (Name is not null) Name.Text = user?.UserInfo.NickName ?? string.Empty;
        if (Icon is not null)
        {
            Icon.Enabled = false;
            // A thrown item and a laid trap both show their item's icon.
            string icon = trackItem?.IconName ?? string.Empty;
            if (icon.Length > 0) HudIconAtlases.Load(ResourceManager.AtlasType.IconTrackItem, icon, _onIcon);
        }
        if (Anim is null || AppearAnim is null) return;
        Anim.Rewind(AppearAnim.Name);
        AppearAnim.Weight = 1f;
        if (onAppeared is null) Anim.Play(AppearAnim.Name);
        else OrvanUtility.Play(Anim, AppearAnim.Name, onAppeared);
    }

    // Made with the message (its banners are made at the race's load), not at each banner's first show of an icon.
    private readonly Action<Sprite?> _onIcon;

    public HudActionMessage() => _onIcon = OnIcon;

    private void OnIcon(Sprite? sprite)
    {
        if (Icon is null || !EngineObject.Exists(Icon) || Root is { ActiveSelf: false }) return;
        Icon.Sprite = sprite;
        Icon.Enabled = sprite is not null;
    }

    public void PlayIdle()
    {
        if (Anim is not null && IdleAnim is not null) Anim.Play(IdleAnim.Name);
    }

    /// <summary>Points <paramref name="copy"/> at the copies of this message's parts (a banner copied with its object).</summary>
    public virtual void CopyInto(HudActionMessage copy, CloneMap map)
    {
        copy.Root = map.Map(Root);
        copy.Anim = map.Map(Anim);
        copy.Icon = map.Map(Icon);
        copy.Name = map.Map(Name);
    }

    /// <summary>Plays the disappear clip; without one the clip player simply stops.</summary>
    public void PlayDisappear()
    {
        if (Anim is null) return;
        if (DisappearAnim is not null) Anim.Play(DisappearAnim.Name);
        else Anim.Stop();
    }
}
