using Engine;

namespace Game.UI;

public sealed partial class UIChatCellView
{
    /// <summary>One layout of the cell: its root and the parts it shows; each part may be absent.</summary>
    public sealed class ChatItem
    {
        private int _requestedPfp = int.MinValue;
        private Func<Image, int>? _currentSerial;

        public SceneObject? Root { get; set; }
        public Image? Pfp { get; set; }
        public Label? TextName { get; set; }
        public Label? TextTime { get; set; }
        public Label? TextMessage { get; set; }

        /// <summary>The serial of the picture this layout shows or waits for.</summary>
        public int PfpSN => _requestedPfp;

        /// <summary>
        /// Writes the name, the message and the time text ("(HH:mm)"), and shows the profile picture of
        /// <paramref name="pfpSN"/> when the layout has one: through <paramref name="icons"/> (each serial loaded once
        /// per list) or loaded directly; a picture already shown for that serial stays.
        /// </summary>
        public void SetChat(string name, string msg, string time, int pfpSN, ChatProfileIconCache? icons = null)
        {
            if (TextName is not null) TextName.Text = name;
            if (TextMessage is not null) TextMessage.Text = msg;
            if (TextTime is not null) TextTime.Text = time;
            if (Pfp is null || _requestedPfp == pfpSN) return;
            _requestedPfp = pfpSN;
            if (icons is not null)
            {
                _currentSerial ??= _ => _requestedPfp;
                icons.Apply(pfpSN, Pfp, _currentSerial);
                return;
            }
            LoadDirect(pfpSN);
        }

        // Apart from SetChat so that the callback's captured state is made only when a load starts.
        private void LoadDirect(int pfpSN) => UIUtility.LoadProfileIcon(pfpSN, sprite =>
        {
            if (Pfp is not null && sprite is not null && _requestedPfp == pfpSN) Pfp.Sprite = sprite;
        });
    }
}
