using System.Text;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// The word filter's benchmark input, the same on every run (fixed seed): 10,000 forbidden words (Chinese of 2–4 characters
/// from a 3,500-character pool with common characters drawn more often, and Latin of 3–8 letters) and 10 MB (5,000,000
/// UTF-16 characters) of chat messages of 4–120 characters mixing Chinese, Latin, digits, spaces and punctuation. About a
/// third of the messages carry a forbidden word, a quarter of those with spaces or punctuation between its letters.
/// </summary>
public sealed class WordFilterData
{
    public const int WordCount = 10_000;
    public const int TextChars = 5_000_000;

    private const string Punctuation = "，。！？、 ~.!?";

    public string[] Words { get; }
    public string[] Messages { get; }
    public KeyWordTreeB Tree { get; }

    public WordFilterData(int seed = 19)
    {
        var random = new Random(seed);
        var pool = new char[3500];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = (char)(0x4E00 + random.Next(0x9FA5 - 0x4E00));
        }
        // Squaring a uniform draw favours the front of the pool, as common characters are in chat.
        char Han() => pool[(int)(Math.Pow(random.NextDouble(), 2) * pool.Length)];
        string Latin(int min, int max)
        {
            var letters = new char[random.Next(min, max + 1)];
            for (var i = 0; i < letters.Length; i++)
            {
                letters[i] = (char)('a' + random.Next(26));
            }
            return new string(letters);
        }

        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < WordCount)
        {
            if (random.Next(5) == 0)
            {
                words.Add(Latin(3, 8));
            }
            else
            {
                var word = new char[random.Next(2, 5)];
                for (var i = 0; i < word.Length; i++)
                {
                    word[i] = Han();
                }
                words.Add(new string(word));
            }
        }
        Words = words.ToArray();
        Tree = new KeyWordTreeB();
        foreach (var word in Words)
        {
            KeyWordTreeB.Insert(word, Tree);
        }

        var messages = new List<string>();
        var total = 0;
        var text = new StringBuilder();
        while (total < TextChars)
        {
            text.Clear();
            var length = Math.Min(random.Next(4, 121), TextChars - total);
            var withWord = random.Next(3) == 0 ? random.Next(length) : -1;
            while (text.Length < length)
            {
                if (text.Length >= withWord && withWord >= 0)
                {
                    var word = Words[random.Next(Words.Length)];
                    var spread = random.Next(4) == 0;
                    foreach (var c in word)
                    {
                        text.Append(c);
                        if (spread)
                        {
                            text.Append(Punctuation[random.Next(Punctuation.Length)]);
                        }
                    }
                    withWord = -1;
                    continue;
                }
                var kind = random.Next(20);
                if (kind < 13)
                {
                    text.Append(Han());
                }
                else if (kind < 16)
                {
                    text.Append(Latin(1, 6));
                }
                else if (kind < 17)
                {
                    text.Append(random.Next(1000));
                }
                else
                {
                    text.Append(Punctuation[random.Next(Punctuation.Length)]);
                }
            }
            var message = text.Length > length ? text.ToString(0, length) : text.ToString();
            messages.Add(message);
            total += message.Length;
        }
        Messages = messages.ToArray();
    }

    /// <summary>Prints what the generated input holds (<c>dotnet run -c Release --project bench/Marlo.Bench -- word-filter-data</c>).</summary>
    public static int Describe()
    {
        var data = new WordFilterData();
        var tools = new KeyWordTools { keyTreeB = data.Tree };
        var nodes = 0;
        var stack = new Stack<KeyWordTreeB>();
        stack.Push(data.Tree);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            nodes++;
            node.listData.ForEach(stack.Push);
        }
        var masked = data.Messages.Count(m => tools.Replace(m).Contains('*'));
        var plain = new PlainWordMask(data.Words);
        var plainMasked = data.Messages.Count(m => plain.Mask(m).Contains('*'));
        Console.WriteLine($"words {data.Words.Length}, tree nodes {nodes}, root children {data.Tree.listData.Count}");
        Console.WriteLine($"messages {data.Messages.Length}, characters {data.Messages.Sum(m => m.Length)}");
        Console.WriteLine($"messages masked: filter {masked}, plain search {plainMasked}");
        return 0;
    }
}
