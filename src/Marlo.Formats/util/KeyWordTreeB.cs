using ProtoBuf;

namespace Marlo.Core;

/// <summary>
/// One node of the forbidden-word tree: children in insertion order, the node's depth from the root, the
/// UTF-16 code unit it stands for and whether a word ends here. The file "data_chat_key_word" holds the root.
/// </summary>
[ProtoContract]
public class KeyWordTreeB : Extensible
{
    [ProtoMember(1)]
    public List<KeyWordTreeB> listData { get; set; } = new();

    [ProtoMember(2, IsRequired = true)]
    public byte btDepth { get; set; }

    [ProtoMember(3, IsRequired = true)]
    public char charKey { get; set; }

    [ProtoMember(4, IsRequired = true)]
    public bool isTheEnd { get; set; }

    /// <summary>A new child of <paramref name="parent"/> for <paramref name="key"/>, appended to its children.</summary>
    public static KeyWordTreeB NewNode(char key, KeyWordTreeB parent)
    {
        var node = new KeyWordTreeB { charKey = key, btDepth = (byte)(parent.btDepth + 1), isTheEnd = false };
        parent.listData.Add(node);
        return node;
    }

    /// <summary>The first child of <paramref name="parent"/> standing for <paramref name="key"/>, or null.</summary>
    public static KeyWordTreeB? GetDataByKey(KeyWordTreeB parent, char key)
    {
        foreach (var child in parent.listData)
        {
            if (child.charKey == key)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Adds a word below <paramref name="parent"/>, reusing the path it shares with words already there.</summary>
    public static void Insert(string word, KeyWordTreeB parent)
    {
        if (string.IsNullOrEmpty(word))
        {
            return;
        }
        var node = parent;
        foreach (var c in word)
        {
            node = GetDataByKey(node, c) ?? NewNode(c, node);
        }
        node.isTheEnd = true;
    }
}
