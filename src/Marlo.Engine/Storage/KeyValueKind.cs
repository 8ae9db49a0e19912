namespace Marlo.Engine;

/// <summary>The type a key-value entry was stored with; stored as its number in the database.</summary>
internal enum KeyValueKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
