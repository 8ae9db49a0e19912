/*
 * Defines combinable bits, one per nonzero flag: 5 is InLocalPath plus IsZip.
 */
namespace Marlo.Resource;

/// <summary>Bit flags of <see cref="UpdateFileInfo.location"/>.</summary>
public static class UpdateFileTag
{
    /// <summary>
    /// Sets no bit, so masking cannot detect it.
    /// </summary>
    public const int InStreamPath = 0;
    public const int InLocalPath = 1;
    public const int DynLoad = 2;
    public const int IsZip = 4;
    public const int IsLua = 8;
    public const int NoCompareMd5 = 16;
    public const int IsDownBackground = 32;
}
