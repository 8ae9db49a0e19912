using System.Text;

namespace Marlo.Content;

/// <summary>The plain forbidden-word list: one word per line, UTF-8; blank lines and lines starting with "#" are skipped.</summary>
public static class WordList
{
    public static IReadOnlyList<string> Read(string path)
    {
        var words = new List<string>();
        var number = 0;
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            number++;
            var word = raw.Trim();
            if (word.Length == 0 || word.StartsWith('#'))
            {
                continue;
            }
            if (word.Length > ContentAssembler.MaxWordLength)
            {
                throw new ContentError($"{Path.GetFileName(path)} line {number}: a word may have at most {ContentAssembler.MaxWordLength} characters");
            }
            words.Add(word);
        }
        return words;
    }
}
