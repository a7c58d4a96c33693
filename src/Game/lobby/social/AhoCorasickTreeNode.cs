namespace Game.Lobby.Social;

/// <summary>One node of a word tree: its edge character, children, failure link and the words that end here.</summary>
public sealed class AhoCorasickTreeNode
{
    private readonly List<string> _results = [];
    private readonly Dictionary<char, AhoCorasickTreeNode> _transitionsDictionary = [];
    private readonly AhoCorasickTreeNode? _parent;

    /// <summary>A root (its value is a space).</summary>
    public AhoCorasickTreeNode() : this(null, ' ')
    {
    }

    private AhoCorasickTreeNode(AhoCorasickTreeNode? parent, char value)
    {
        _parent = parent;
        Value = value;
    }

    public char Value { get; }

    public AhoCorasickTreeNode? Failure { get; set; }

    public IReadOnlyList<string> Results => _results;

    public IEnumerable<AhoCorasickTreeNode> Transitions => _transitionsDictionary.Values;

    /// <summary>The parent's failure node; null for a root.</summary>
    public AhoCorasickTreeNode? ParentFailure => _parent?.Failure;

    public AhoCorasickTreeNode? Parent => _parent;

    public AhoCorasickTreeNode? GetTransition(char c) => _transitionsDictionary.GetValueOrDefault(c);

    public bool ContainsTransition(char c) => _transitionsDictionary.ContainsKey(c);

    public AhoCorasickTreeNode AddTransition(char c)
    {
        var node = new AhoCorasickTreeNode(this, c);
        _transitionsDictionary[c] = node;
        return node;
    }

    public void AddResult(string word)
    {
        if (!_results.Contains(word)) _results.Add(word);
    }

    public void AddResults(IEnumerable<string> words)
    {
        foreach (var word in words) AddResult(word);
    }
}
