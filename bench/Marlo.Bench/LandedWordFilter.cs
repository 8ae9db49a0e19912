using System.Text;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// The filter as it was before the flattened lookup, kept only to measure the change in the same run: a list scan per node,
/// a fresh walk from every start, skip runs walked again from every start, a one-byte skip count.
/// </summary>
public static class LandedWordFilter
{
    private static int QueryLen(string word, int start, ref byte symbol, KeyWordTreeB? parent, byte symbolNum)
    {
        while (parent != null && start < word.Length)
        {
            var c = word[start];
            if (KeyWordTools.IsSkip(c))
            {
                symbolNum = unchecked((byte)(symbolNum + 1));
                symbol = symbolNum;
                start++;
                continue;
            }
            parent = KeyWordTreeB.GetDataByKey(parent, c);
            symbol = symbolNum;
            if (parent == null)
            {
                return 0;
            }
            if (parent.isTheEnd)
            {
                var longer = QueryLen(word, start + 1, ref symbol, parent, symbolNum);
                return longer > 0 ? longer : parent.btDepth;
            }
            if (start == word.Length - 1)
            {
                return 0;
            }
            start++;
        }
        symbol = symbolNum;
        return 0;
    }

    public static string ReplaceSymbol(string word, KeyWordTreeB root)
    {
        var text = new StringBuilder(word.Length);
        var start = 0;
        while (start < word.Length)
        {
            byte symbol = 0;
            var n = QueryLen(word, start, ref symbol, root, 0);
            if (n > 0)
            {
                text.Append('*');
                start += n + symbol;
            }
            else
            {
                text.Append(word[start]);
                start++;
            }
        }
        return text.ToString();
    }
}
