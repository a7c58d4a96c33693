using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>A profile slot of a lobby HUD: picture, nickname, party-master mark and a click.</summary>
    public sealed class LobbyWorldProfile
    {
        public SceneObject? root;
        public Image? pfp;
        public Label? name;
        public Button? btn;
        public SceneObject? partyMaster;
        private Action? _callback;

        /// <summary>The picture serial last asked for (a late icon of an earlier serial is not shown).</summary>
        public int ProfileImgSN { get; private set; }

        public bool HasCallback => _callback is not null;

        /// <summary>Shows the slot with a click that calls <paramref name="callback"/>, then the picture and name.</summary>
        public void SetProfile(int profileImgSN, string? nickname, Action? callback)
        {
            OrvanUtility.SetActive(true, root);
            _callback = callback;
            if (btn is not null)
            {
                btn.OnClick.RemoveAllListeners();
                btn.OnClick.AddListener(OnClick);
            }
            SetProfile(profileImgSN, nickname);
        }

        /// <summary>The picture (hidden until its icon arrives), the name; the party-master mark hidden.</summary>
        public void SetProfile(int profileImgSN, string? nickname)
        {
            ProfileImgSN = profileImgSN;
            if (pfp is not null)
            {
                pfp.Enabled = false;
                UIUtility.LoadProfileIcon(profileImgSN, sprite =>
                {
                    if (sprite is null || !EngineObject.Exists(pfp) || ProfileImgSN != profileImgSN) return;
                    pfp.Sprite = sprite;
                    pfp.Enabled = true;
                });
            }
            if (name is not null) name.Text = nickname ?? string.Empty;
            OrvanUtility.SetActive(false, partyMaster);
        }

        /// <summary>Shows the slot with a member's profile; the mark shows when that member leads the party.</summary>
        public void SetProfile(UserProfile profile)
        {
            ArgumentNullException.ThrowIfNull(profile);
            OrvanUtility.SetActive(true, root);
            SetProfile(profile.ProfileImgSN, profile.Nickname);
            SetPartyMaster(profile.AccountSN != 0 && profile.AccountSN == ContentsInstanceDataManager.Party.MasterAccountSN);
        }

        public void SetPartyMaster(bool show) => OrvanUtility.SetActive(show, partyMaster);

        /// <summary>Drops the click and hides the slot and its mark.</summary>
        public void Clear()
        {
            _callback = null;
            OrvanUtility.SetActive(false, root);
            OrvanUtility.SetActive(false, partyMaster);
        }

        private void OnClick() => _callback?.Invoke();
    }
}
