using System.Text;
using Game.DataTables;

namespace Game.Lobby.Social;

/// <summary>
/// The forbidden-word filter: two word trees (chat words and nickname words) filled from the forbidden-word table,
/// searched in one pass over the text. <c>isChatPattern</c> picks the chat tree (true) or the nickname tree.
/// One instance per runtime; main thread only.
/// </summary>
public sealed class AhoCorasickTree
{
    public static AhoCorasickTree Instance => Engine.RuntimeServices.Of<AhoCorasickTree>();

    public AhoCorasickTreeNode Root { get; private set; } = new();

    public AhoCorasickTreeNode Root_Nickname { get; private set; } = new();

    /// <summary>Both trees rebuilt from these rows only (a new table set drops the words of the one before).</summary>
    public void Reload(IEnumerable<ForbiddenWordDataTable>? rows)
    {
        Root = new();
        Root_Nickname = new();
        InitWords(rows);
    }

    private AhoCorasickTreeNode RootOf(bool isChatPattern) => isChatPattern ? Root : Root_Nickname;

    public void InitWords(IEnumerable<ForbiddenWordDataTable>? rows)
    {
        if (rows is null) return;
        foreach (var row in rows)
        {
            if (string.IsNullOrEmpty(row.Key)) continue;
            if (row.FilterChat) AddPatternToTree(row.Key, true);
            if (row.FilterName) AddPatternToTree(row.Key, false);
        }
        SetFailureNodes();
    }

    public void AddPatternToTree(string pattern, bool isChatPattern)
    {
        var node = RootOf(isChatPattern);
        foreach (var c in pattern) node = node.GetTransition(c) ?? node.AddTransition(c);
        node.AddResult(pattern);
    }

    public void SetFailureNodes()
    {
        foreach (var root in (ReadOnlySpan<AhoCorasickTreeNode>)[Root, Root_Nickname])
        {
            root.Failure = null;
            var level = FailToRootNode(root);
            FailUsingBFS(level);
            root.Failure = root;
        }
    }

    private static List<AhoCorasickTreeNode> FailToRootNode(AhoCorasickTreeNode root)
    {
        var next = new List<AhoCorasickTreeNode>();
        foreach (var child in root.Transitions)
        {
            child.Failure = root;
            next.AddRange(child.Transitions);
        }
        return next;
    }

    private static void FailUsingBFS(List<AhoCorasickTreeNode> level)
    {
        while (level.Count > 0)
        {
            var next = new List<AhoCorasickTreeNode>();
            foreach (var node in level)
            {
                AhoCorasickTreeNode? failure = null;
                for (var walk = node.ParentFailure; walk is not null; walk = walk.Failure)
                {
                    if (walk.GetTransition(node.Value) is { } hit)
                    {
                        failure = hit;
                        node.AddResults(hit.Results);
                        break;
                    }
                }
                node.Failure = failure ?? RootOfNode(node);
                next.AddRange(node.Transitions);
            }
            level = next;
        }
    }

    private static AhoCorasickTreeNode RootOfNode(AhoCorasickTreeNode node)
    {
        while (node.Parent is { } parent) node = parent;
        return node;
    }

    /// <summary>One step: the pointer's child for <paramref name="c"/>, following failure links; null at the root without one.</summary>
    private static AhoCorasickTreeNode? GetTransition(char c, ref AhoCorasickTreeNode pointer, AhoCorasickTreeNode root)
    {
        while (true)
        {
            if (pointer.GetTransition(c) is { } child) return child;
            if (ReferenceEquals(pointer, root)) return null;
            pointer = pointer.Failure ?? root;
        }
    }

    public bool Contains(string text, bool isChatPattern) => Search(text, isChatPattern, stopAtDeadEnd: false);

    /// <summary>As <see cref="Contains"/>, searching only up to the first unit without an edge.</summary>
    public bool ContainsThatStart(string text, bool isChatPattern) => Search(text, isChatPattern, stopAtDeadEnd: true);

    private bool Search(string text, bool isChatPattern, bool stopAtDeadEnd)
    {
        var root = RootOf(isChatPattern);
        var pointer = root;
        foreach (var c in text ?? string.Empty)
        {
            var child = GetTransition(c, ref pointer, root);
            if (child is null && stopAtDeadEnd) return false;
            if (child is not null) pointer = child;
            var tested = child ?? pointer;
            if (tested.Results.Count > 0) return true;
        }
        return false;
    }

    /// <summary>Every word found, in text order (a word found twice is yielded twice); each enumeration searches afresh.</summary>
    public IEnumerable<string> FindAll(string text, bool isChatPattern)
    {
        var root = RootOf(isChatPattern);
        var pointer = root;
        foreach (var c in text ?? string.Empty)
        {
            if (GetTransition(c, ref pointer, root) is { } child) pointer = child;
            foreach (var word in pointer.Results) yield return word;
        }
    }

    /// <summary>
    /// The text with every chat word found (case ignored) masked by <paramref name="replacement"/>, one per unit,
    /// longest words first. Words are matched literally, ignoring case the invariant way.
    /// </summary>
    public string ReplaceAll(string text, char replacement)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var lowered = text.ToLowerInvariant();
        var found = new List<string>(FindAll(lowered, true));
        if (found.Count == 0) return text;
        found.Sort(static (a, b) => b.Length.CompareTo(a.Length));
        var lower = new StringBuilder(lowered);
        var result = new StringBuilder(text);
        foreach (var word in found)
        {
            var target = word.ToLowerInvariant();
            if (target.Length == 0) continue;
            var current = lower.ToString();
            for (int at = current.IndexOf(target, StringComparison.Ordinal); at >= 0; at = current.IndexOf(target, at + target.Length, StringComparison.Ordinal))
            {
                for (int i = 0; i < target.Length; i++)
                {
                    result[at + i] = replacement;
                    lower[at + i] = replacement;
                }
            }
        }
        return result.ToString();
    }
}
