using System.Globalization;

namespace Game.UI;

public sealed partial class UIChatScroller
{
    /// <summary>One message of the list.</summary>
    public sealed class ChatData
    {
        private string? _timeText;

        /// <summary>Position in the list.</summary>
        public int index;

        /// <summary>The profile picture's serial, the integer of the message's first eight characters.</summary>
        public int pfpSN;

        public UIChatCellView.ChatType chatType;
        public float cellHeight;
        public string senderName = string.Empty;
        public string message = string.Empty;
        public DateTime receivedTime;

        /// <summary>The top of the cell in content coordinates: 0 or negative, growing downwards.</summary>
        public float positionY;

        /// <summary>"(" + the received time as "HH:mm" + ")", made once.</summary>
        public string TimeText => _timeText ??= "(" + receivedTime.ToString("HH:mm", CultureInfo.InvariantCulture) + ")";
    }
}
