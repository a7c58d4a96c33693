/*
 * Checks searching and masking in AhoCorasickTree, which keeps chat words and nickname words in
 * separate trees. The Tree helper builds both from space-separated lists, and a bool argument of
 * the search methods picks the chat tree when true. ReplaceAll takes no such argument and uses the
 * chat words.
 */
using Game.DataTables;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>The forbidden-word filter over its chat and nickname trees.</summary>
public sealed class WordFilterTests
{
    /// <summary>
    /// Each word becomes a row with one flag set, so it enters one tree and not the other.
    /// </summary>
    private static AhoCorasickTree Tree(string chat, string nickname = "")
    {
        var rows = new List<ForbiddenWordDataTable>();
        foreach (var w in chat.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rows.Add(new ForbiddenWordDataTable { Key = w, FilterChat = true });
        foreach (var w in nickname.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rows.Add(new ForbiddenWordDataTable { Key = w, FilterName = true });
        var tree = new AhoCorasickTree();
        tree.InitWords(rows);
        return tree;
    }

    /// <summary>
    /// Words ending at the same unit come longest first: in "ushers" both she and he end at the e,
    /// and hers follows at the last s.
    /// </summary>
    [Theory]
    [InlineData("ab b", "ab", "ab,b")]
    [InlineData("he she his hers", "ushers", "she,he,hers")]
    [InlineData("a", "aaa", "a,a,a")]
    [InlineData("", "anything", "")]
    public void Finding_all_yields_every_word_where_it_ends_in_text_order(string words, string text, string found) =>
        Assert.Equal(found, string.Join(",", Tree(words).FindAll(text, true)));

    /// <summary>
    /// The order matters for "ab abc": masking ab first would turn "xabcx" into "x**cx" and abc
    /// would no longer match.
    /// </summary>
    [Theory]
    [InlineData("ab", "xAbx", "x**x")] // searched lower-cased, masked ignoring case
    [InlineData("c++", "I like C++ a lot", "I like *** a lot")] // words are literal, never patterns
    [InlineData("(", "a (b) c", "a *b) c")]
    [InlineData("bad", "nothing here", "nothing here")]
    [InlineData("ab abc", "xabcx ab", "x***x **")] // longest first
    [InlineData("İ", "İx", "*x")]
    public void Masking_replaces_each_found_word_unit_by_unit(string words, string text, string masked) =>
        Assert.Equal(masked, Tree(words).ReplaceAll(text, '*'));

    /// <summary>
    /// The word bc lies inside "abc" but does not begin it, so only the general search finds it.
    /// </summary>
    [Theory]
    [InlineData("bc", "abc", true, false)] // the first unit has no edge: not from the start
    [InlineData("ab", "abc", true, true)]
    [InlineData("", "abc", false, false)]
    public void Containing_and_containing_from_the_start(string words, string text, bool contains, bool fromStart)
    {
        var tree = Tree(words);
        Assert.Equal((contains, fromStart), (tree.Contains(text, true), tree.ContainsThatStart(text, true)));
    }

    [Fact]
    public void A_nickname_word_is_not_found_on_the_chat_tree()
    {
        var tree = Tree("", "boss");
        Assert.True(tree.Contains("bigboss", false));
        Assert.False(tree.Contains("bigboss", true));
        Assert.Equal("bigboss", tree.ReplaceAll("bigboss", '*'));
    }

    [Fact]
    public void Each_enumeration_searches_afresh()
    {
        // The result is kept and counted twice: a search position left over from the first pass
        // would make the second count differ.
        var found = Tree("ab").FindAll("abab", true);
        Assert.Equal(2, found.Count());
        Assert.Equal(2, found.Count());
    }
}
