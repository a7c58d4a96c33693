namespace Game.UI;

public sealed partial class UIPopupManager
{
    /// <summary>
    /// The open stack: index 0 is the bottom, the last entry the top. <see cref="OpenedCount"/> counts the entries
    /// without <see cref="UIPopupBase.EPopupFlag.IgnoreCount"/>, recomputed after every change.
    /// </summary>
    public sealed class OpenedPopup
    {
        internal static readonly OpenedPopup Empty = new();

        private readonly List<UIPopupBase> _list = new();
        private int _openedCount;

        public int Count => _list.Count;

        public int OpenedCount => _openedCount;

        public UIPopupBase this[int index] => _list[index];

        public void Add(UIPopupBase popup)
        {
            _list.Add(popup);
            Recount();
        }

        public bool Remove(UIPopupBase popup)
        {
            bool removed = _list.Remove(popup);
            Recount();
            return removed;
        }

        public void RemoveAt(int index)
        {
            _list.RemoveAt(index);
            Recount();
        }

        public void Clear()
        {
            _list.Clear();
            _openedCount = 0;
        }

        public bool Contains(UIPopupBase popup) => _list.Contains(popup);

        /// <summary>True when an entry's class is exactly <paramref name="type"/>.</summary>
        public bool ContainsType(Type type) => Find(type) is not null;

        /// <summary>The first entry from the bottom whose class is exactly <paramref name="type"/>.</summary>
        public UIPopupBase? Find(Type type)
        {
            for (int i = 0; i < _list.Count; i++)
                if (_list[i].GetType() == type) return _list[i];
            return null;
        }

        /// <summary>The last entry whose class is exactly <paramref name="type"/>.</summary>
        public UIPopupBase? FindLast(Type type)
        {
            for (int i = _list.Count - 1; i >= 0; i--)
                if (_list[i].GetType() == type) return _list[i];
            return null;
        }

        private void Recount()
        {
            int n = 0;
            for (int i = 0; i < _list.Count; i++)
                if (!_list[i].IgnoreCount) n++;
            _openedCount = n;
        }
    }
}
