using System.Buffers;
using System.Runtime.CompilerServices;

namespace Marlo.Core;

/// <summary>
/// The forbidden-word tree flattened once for lookups: the root's children (and the skip set) in a table indexed by character,
/// every other edge in one open-addressed hash table. It is built from a loaded tree and never changed afterwards, so the
/// decoder's thread can hand it to the main thread in one reference. The results are those of walking the tree node by node:
/// the first child with a key wins, skip characters are passed over, the deepest word end reached is the match.
/// Each node also keeps its failure link (the longest proper suffix of its path that is a path too), so that masking, which
/// walks again from every start, continues a new walk where the last one stopped whenever the new start lies on that path.
/// </summary>
public sealed class KeyWordMatcher
{
    private const int SkipMark = -1;
    private const int HasChildren = 0x100;
    private const ulong Golden = 0x9E3779B97F4A7C15UL;

    private static readonly SearchValues<char> s_skipValues = SearchValues.Create(KeyWordTools.SkipChars);

    private struct Edge
    {
        public int intParent;
        public int intChild;
        public char charKey;
    }

    // Per character: the root's child, SkipMark for the skip set, 0 for none.
    private readonly int[] m_arrRoot = new int[char.MaxValue + 1];
    // Per node: the length the deepest word end on its path reports (its stored depth, 0 where none ends), plus HasChildren.
    private readonly int[] m_arrNode;
    // Per node: characters from the root, and the failure link.
    private readonly int[] m_arrDepth;
    private readonly int[] m_arrFail;
    private readonly Edge[] m_arrEdge;
    private readonly int m_intEdgeMask;
    private readonly int m_intEdgeShift;

    public KeyWordTreeB Tree { get; }

    public KeyWordMatcher(KeyWordTreeB tree)
    {
        Tree = tree;
        // Breadth first, without recursion: a decoded tree may be as deep as its file says.
        var nodes = new List<KeyWordTreeB> { tree };
        var edges = new List<(int parent, char key, int child)>();
        var keys = new HashSet<char>();
        for (var index = 0; index < nodes.Count; index++)
        {
            keys.Clear();
            foreach (var child in nodes[index].listData)
            {
                // A skip character is never looked up, and a repeated key is shadowed by the first child with it.
                if (child == null || KeyWordTools.IsSkip(child.charKey) || !keys.Add(child.charKey))
                {
                    continue;
                }
                edges.Add((index, child.charKey, nodes.Count));
                nodes.Add(child);
            }
        }

        m_arrNode = new int[nodes.Count];
        m_arrDepth = new int[nodes.Count];
        m_arrFail = new int[nodes.Count];
        // Parents come before their children in the list, so a child inherits its parent's deepest end.
        foreach (var (parent, _, child) in edges)
        {
            var end = nodes[child].isTheEnd ? nodes[child].btDepth : 0;
            m_arrNode[child] = end != 0 ? end : m_arrNode[parent];
            m_arrDepth[child] = m_arrDepth[parent] + 1;
        }

        var bits = 4;
        while ((1 << bits) < edges.Count * 2)
        {
            bits++;
        }
        m_arrEdge = new Edge[1 << bits];
        m_intEdgeMask = (1 << bits) - 1;
        m_intEdgeShift = 64 - bits;
        foreach (var (parent, key, child) in edges)
        {
            m_arrNode[parent] |= HasChildren;
            if (parent == 0)
            {
                m_arrRoot[key] = child;
                continue;
            }
            var slot = Slot(parent, key);
            while (m_arrEdge[slot].intParent != 0)
            {
                slot = (slot + 1) & m_intEdgeMask;
            }
            m_arrEdge[slot] = new Edge { intParent = parent, intChild = child, charKey = key };
        }
        foreach (var c in KeyWordTools.SkipChars)
        {
            m_arrRoot[c] = SkipMark;
        }
        // Breadth-first order: every node on a failure chain is shallower, so its link is already known.
        foreach (var (parent, key, child) in edges)
        {
            if (parent == 0)
            {
                continue;
            }
            var fail = m_arrFail[parent];
            var next = Next(fail, key);
            while (next == 0 && fail != 0)
            {
                fail = m_arrFail[fail];
                next = Next(fail, key);
            }
            m_arrFail[child] = next;
        }
    }

    private int Next(int node, char key) => node == 0 ? Math.Max(m_arrRoot[key], 0) : Child(node, key);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(int parent, char key) => (int)((((ulong)(uint)parent << 16) | key) * Golden >> m_intEdgeShift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Child(int parent, char key)
    {
        var edges = m_arrEdge;
        var slot = Slot(parent, key);
        while (true)
        {
            ref var edge = ref edges[slot];
            if (edge.intParent == parent && edge.charKey == key)
            {
                return edge.intChild;
            }
            if (edge.intParent == 0)
            {
                return 0;
            }
            slot = (slot + 1) & m_intEdgeMask;
        }
    }

    /// <summary>The first index at or after <paramref name="start"/> that holds no skip character, or the text's length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NextNonSkip(ReadOnlySpan<char> text, int start)
    {
        // Most skips come one at a time: look at the next character before starting a vector search.
        if ((uint)start >= (uint)text.Length)
        {
            return text.Length;
        }
        if (m_arrRoot[text[start]] != SkipMark)
        {
            return start;
        }
        var found = text.Slice(start + 1).IndexOfAnyExcept(s_skipValues);
        return found < 0 ? text.Length : start + 1 + found;
    }

    /// <summary>
    /// Walks on from <paramref name="node"/>, which the character before <paramref name="next"/> reached, until a character has no
    /// child or the text ends. Returns the length the deepest word end reports (0: none); <paramref name="steps"/> counts the word
    /// characters walked, <paramref name="stop"/> is the index of the character that had no child (or the length).
    /// </summary>
    private int WalkOn(ReadOnlySpan<char> text, ref int node, int next, ref int steps, out int stop)
    {
        var root = m_arrRoot;
        var info = m_arrNode;
        var j = next;
        while (true)
        {
            if ((info[node] & HasChildren) == 0)
            {
                // Nothing can follow a leaf: the walk stops at the next word character.
                stop = NextNonSkip(text, j);
                return info[node] & 0xFF;
            }
            if ((uint)j >= (uint)text.Length)
            {
                break;
            }
            var c = text[j];
            if (root[c] == SkipMark)
            {
                j = NextNonSkip(text, j + 1);
                continue;
            }
            var child = Child(node, c);
            if (child == 0)
            {
                break;
            }
            node = child;
            steps++;
            j++;
        }
        stop = j;
        return info[node] & 0xFF;
    }

    /// <summary>
    /// The node a walk from <paramref name="first"/> reaches at <paramref name="stop"/>, where the last walk (from
    /// <paramref name="from"/>, <paramref name="steps"/> characters, ending at <paramref name="node"/>) stopped, when
    /// <paramref name="first"/> lies on that walk and the rest of it is a path from the root; else 0. The walk from
    /// <paramref name="first"/> would pass those same characters, so it may go on from there.
    /// </summary>
    private int SuffixNode(ReadOnlySpan<char> text, int from, int first, int steps, int node)
    {
        var passed = 0;
        for (var k = from; k < first; k++)
        {
            if (m_arrRoot[text[k]] != SkipMark)
            {
                passed++;
            }
        }
        var depth = steps - passed;
        if (depth <= 0)
        {
            return 0;
        }
        while (m_arrDepth[node] > depth)
        {
            node = m_arrFail[node];
        }
        return m_arrDepth[node] == depth ? node : 0;
    }

    /// <summary>
    /// The length of the forbidden word the text begins with at <paramref name="start"/>, after any skip characters (0: none),
    /// and in <paramref name="symbol"/> the skip characters up to where the walk stopped, a longer attempt that failed included.
    /// </summary>
    public int QueryLen(ReadOnlySpan<char> text, int start, out int symbol)
    {
        var first = NextNonSkip(text, start);
        if (first >= text.Length)
        {
            symbol = text.Length - start;
            return 0;
        }
        var child = m_arrRoot[text[first]];
        if (child == 0)
        {
            symbol = first - start;
            return 0;
        }
        var steps = 1;
        var found = WalkOn(text, ref child, first + 1, ref steps, out var stop);
        symbol = stop - start - steps;
        return found;
    }

    /// <summary>
    /// The text with every forbidden word masked by one "*": the mask takes the skip characters before the word and those the
    /// walk counted after it. Returns the text itself when nothing matched.
    /// </summary>
    public string ReplaceSymbol(string text)
    {
        var root = m_arrRoot;
        var length = text.Length;
        char[]? buffer = null;
        var written = 0;
        var copied = 0;
        var s = 0;
        // The last walk: where it started and stopped, how many word characters it passed, the node it ended on.
        int lastFirst = 0, lastStop = 0, lastSteps = 0, lastNode = 0;
        while (s < length)
        {
            var child = root[text[s]];
            if (child == 0)
            {
                s++;
                continue;
            }
            var first = s;
            if (child == SkipMark)
            {
                // Every skip character of a run starts the walk the next word character starts.
                first = NextNonSkip(text, s + 1);
                if (first == length)
                {
                    break;
                }
                child = root[text[first]];
                if (child == 0)
                {
                    s = first + 1;
                    continue;
                }
            }
            int steps, found, stop;
            var suffix = lastSteps > 1 && first < lastStop ? SuffixNode(text, lastFirst, first, lastSteps, lastNode) : 0;
            if (suffix != 0)
            {
                steps = m_arrDepth[suffix];
                found = WalkOn(text, ref suffix, lastStop, ref steps, out stop);
                child = suffix;
            }
            else
            {
                steps = 1;
                found = WalkOn(text, ref child, first + 1, ref steps, out stop);
            }
            (lastFirst, lastStop, lastSteps, lastNode) = (first, stop, steps, child);
            if (found == 0)
            {
                s = first + 1;
                continue;
            }
            buffer ??= ArrayPool<char>.Shared.Rent(length);
            text.AsSpan(copied, s - copied).CopyTo(buffer.AsSpan(written));
            written += s - copied;
            buffer[written++] = '*';
            // The match's characters and every skip character up to the stop are dropped: s + found + symbol, where
            // symbol = stop - s - steps. A stored depth larger than the walk may reach past the end.
            s = (int)Math.Min((long)stop - steps + found, length);
            copied = s;
        }
        if (buffer == null)
        {
            return text;
        }
        text.AsSpan(copied).CopyTo(buffer.AsSpan(written));
        written += length - copied;
        var result = new string(buffer, 0, written);
        ArrayPool<char>.Shared.Return(buffer);
        return result;
    }
}
