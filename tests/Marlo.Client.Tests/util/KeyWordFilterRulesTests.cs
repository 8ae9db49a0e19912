/*
 * Compares KeyWordTools, the filter in use, with KeyWordRules, a literal statement of the same
 * rules. Hand-written cases fix the expected text and check both sides against it, so the
 * reference is tested too. The random tests then build word lists or arbitrary trees, and Compare
 * requires equal results from Replace, QueryLen and Query. Their generators use fixed seeds, so a
 * failure comes back on the next run. A last test does the same for the emoji filter.
 */
using System.Text;
using Marlo.Core;

namespace Marlo.Client.Tests.Util;

/// <summary>The filter against the rules written out literally (<see cref="KeyWordRules"/>): cases by hand, then seeded random ones.</summary>
public class KeyWordFilterRulesTests
{
    private const string WordChars = "abc外挂";
    private const string TextChars = "abcx外挂 !，…\uD83D\uDE00";

    private static KeyWordTreeB Tree(params string[] words)
    {
        var root = new KeyWordTreeB();
        foreach (var word in words)
        {
            KeyWordTreeB.Insert(word, root);
        }
        return root;
    }

    /// <summary>
    /// Sets the stored depth and end flag freely, which allows trees that Insert would not be used
    /// to build, such as a depth that disagrees with the node's real level.
    /// </summary>
    private static KeyWordTreeB Node(char key, byte depth, bool end, params KeyWordTreeB[] children)
    {
        var node = new KeyWordTreeB { charKey = key, btDepth = depth, isTheEnd = end };
        node.listData.AddRange(children);
        return node;
    }

    private static KeyWordTreeB Root(params KeyWordTreeB[] children) => Node('\0', 0, false, children);

    /// <summary>
    /// A mask covers the matched node's stored depth plus the skips counted on the walk. In "ab c d
    /// x" the longest match is abc, depth 3, but the walk towards abcde passes three spaces before
    /// failing at x. So 3 + 3 = 6 characters, "ab c d", become one "*" and " x" is left. In the
    /// same way a stored depth of 5 takes "abxyz" from "abxyzw". The word of 254 a's and a b has
    /// depth 255, the most a byte can hold.
    /// </summary>
    public static TheoryData<string, KeyWordTreeB, string, string> Cases()
    {
        var spaces = new string(' ', 256);
        return new TheoryData<string, KeyWordTreeB, string, string>
        {
            // The skip count used to be one byte: 256 skips wrapped to 0 and left most of them for a second mask.
            { "256 skips before a word", Tree("ab"), spaces + "ab", "*" },
            { "300 skips inside a word", Tree("ab", "abx"), "ab" + new string('!', 300) + "x", "*" },
            { "a failed longer attempt counts a long run", Tree("ab", "abcd"), "ab" + new string(' ', 300) + "cz", "*cz" },
            { "the count of a failed attempt can take a word character", Tree("ab", "abc", "abcde"), "ab c d x", "* x" },
            { "only skips", Tree("ab"), new string('，', 1000), new string('，', 1000) },
            { "skips before a character that starts nothing stay; those before a word go", Tree("ab"), "  x ab", "  x*" },
            { "words of one character side by side", Tree("a", "b"), "a!b a", "***" },
            { "a longer word that needs a character after the text ends", Tree("ab", "abcd"), "abc", "*c" },
            { "the first of two children with one key wins", Root(Node('a', 1, false), Node('a', 1, true)), "a", "a" },
            { "a stored depth longer than the walk drops more", Root(Node('a', 1, false, Node('b', 5, true))), "abxyzw", "*w" },
            { "a stored depth past the end drops the rest", Root(Node('a', 9, true)), "ab", "*" },
            { "a word end of depth 0 is no match", Root(Node('a', 0, true)), "ab", "ab" },
            { "a skip character in the tree is never reached", Tree("a b"), "a b ab", "a b ab" },
            { "every start walks on from where the last walk stopped", Tree("a", new string('a', 254) + "b"), new string('a', 300), new string('*', 300) },
            { "the root's own end flag is ignored", Node('\0', 0, true, Node('a', 1, true)), "xa", "x*" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void MasksAsTheRulesDo(string why, KeyWordTreeB tree, string text, string expected)
    {
        // The reference must give the hand-written result as well; otherwise the random tests
        // would compare against a wrong rule.
        Assert.Equal(expected, KeyWordRules.Replace(text, tree));
        Assert.True(expected == new KeyWordTools { keyTreeB = tree }.Replace(text), why);
    }

    /// <summary>
    /// The length drawn is a target from 0 to maxLength, not a limit: a run of 250 to 299 skip
    /// characters can carry the text far past it. Other characters are drawn one UTF-16 unit at a
    /// time, so halves of the emoji also turn up alone.
    /// </summary>
    private static string RandomText(Random random, int maxLength)
    {
        var text = new StringBuilder();
        var length = random.Next(maxLength + 1);
        while (text.Length < length)
        {
            if (random.Next(40) == 0)
            {
                // A run long enough to overflow a byte count.
                text.Append(KeyWordRules.SkipSet.ElementAt(random.Next(KeyWordRules.SkipSet.Count)), random.Next(250, 300));
            }
            else
            {
                text.Append(TextChars[random.Next(TextChars.Length)]);
            }
        }
        return text.ToString();
    }

    private static string RandomWord(Random random)
    {
        var word = new char[random.Next(1, 6)];
        for (var i = 0; i < word.Length; i++)
        {
            // About one character in 20 is a space, which the filter skips in texts, so some words
            // can never match.
            word[i] = random.Next(20) == 0 ? ' ' : WordChars[random.Next(WordChars.Length)];
        }
        return new string(word);
    }

    // Any decoded tree: repeated keys, skip characters as keys, depths that do not match, ends anywhere.
    private static KeyWordTreeB RandomTree(Random random, int depth)
    {
        var node = new KeyWordTreeB
        {
            charKey = "abc外挂 "[random.Next(6)],
            btDepth = (byte)(random.Next(10) == 0 ? random.Next(256) : depth),
            isTheEnd = random.Next(3) == 0,
        };
        // Nodes at level 6 get no children, which ends the recursion. The root has up to five,
        // lower nodes up to three.
        if (depth < 6)
        {
            for (var i = random.Next(depth == 0 ? 6 : 4); i > 0; i--)
            {
                node.listData.Add(RandomTree(random, depth + 1));
            }
        }
        return node;
    }

    /// <summary>
    /// The description is a function, so its text is built only when a comparison fails.
    /// </summary>
    private static void Compare(KeyWordTreeB tree, string text, Func<string> describe)
    {
        var tools = new KeyWordTools { keyTreeB = tree };
        var expected = KeyWordRules.Replace(text, tree);
        var actual = tools.Replace(text);
        if (expected != actual)
        {
            Assert.Fail($"Replace differs for {describe()}, text \"{text}\": expected \"{expected}\", got \"{actual}\"");
        }
        var symbol = 0;
        var length = KeyWordRules.QueryLen(text, ref symbol, tree, 0);
        var actualLength = tools.QueryLen(text, out var actualSymbol);
        // The symbol counts only when something matched; with length 0 the two sides may leave
        // different values in it.
        if (length != actualLength || (length > 0 && symbol != actualSymbol))
        {
            Assert.Fail($"QueryLen differs for {describe()}, text \"{text}\": expected {length}/{symbol}, got {actualLength}/{actualSymbol}");
        }
        if (KeyWordRules.Query(text, tree) != tools.Query(text))
        {
            Assert.Fail($"Query differs for {describe()}, text \"{text}\"");
        }
    }

    [Fact]
    public void RandomWordListsAndTextsGiveTheRulesResults()
    {
        var random = new Random(19);
        // 2000 lists of 1 to 11 words with five texts each make 10,000 comparisons.
        for (var list = 0; list < 2000; list++)
        {
            var words = Enumerable.Range(0, random.Next(1, 12)).Select(_ => RandomWord(random)).ToArray();
            var tree = Tree(words);
            for (var i = 0; i < 5; i++)
            {
                Compare(tree, RandomText(random, 60), () => "words " + string.Join("|", words));
            }
        }
    }

    [Fact]
    public void RandomDecodedTreesGiveTheRulesResults()
    {
        var random = new Random(1919);
        for (var round = 0; round < 1000; round++)
        {
            var tree = RandomTree(random, 0);
            // This is the round number, used in the failure message. One generator runs through
            // all rounds, so repeating a round means running the earlier ones as well.
            var seed = round;
            for (var i = 0; i < 5; i++)
            {
                Compare(tree, RandomText(random, 40), () => "random tree " + seed);
            }
        }
    }

    [Fact]
    public void EmojiFilterRemovesWhatTheExpressionMatches()
    {
        var random = new Random(7);
        // Holds high and low surrogates apart, drawn independently, so texts contain whole pairs,
        // lone halves and halves in the wrong order. DE4F and DE50 are neighbours, as are the last
        // low surrogate DFFF and the first, DC00, at the ends of their range.
        var units = new[] { 'a', '\uD83C', '\uD83D', '\uD83E', '\uDF00', '\uDFFF', '\uDC00', '\uDE4F', '\uDE50', '\uDEFF' };
        var tools = new KeyWordTools();
        for (var round = 0; round < 3000; round++)
        {
            var text = new string(Enumerable.Range(0, random.Next(12)).Select(_ => units[random.Next(units.Length)]).ToArray());
            Assert.Equal(KeyWordRules.FilterEmoji(text), tools.FilterEmoji(text));
        }
    }
}
