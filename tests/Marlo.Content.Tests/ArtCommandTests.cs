/*
 * Draws the sample art into a temporary folder and compares it with the content folder, then
 * checks that the hero icons differ from each other and share one size.
 */
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>The committed sample pictures and sounds are the ones the art command draws.</summary>
public sealed class ArtCommandTests
{
    [Fact]
    public void TheArtCommandRedrawsEveryCommittedPictureByteForByte()
    {
        using var folder = new TempFolder();
        SampleArt.WriteAll(folder.Path);
        var drawn = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder.Path, f)).Order(StringComparer.Ordinal).ToList();

        // Assert.All passes on an empty list, so these three names prove that pictures were drawn
        // at all.
        Assert.Contains(HeroArt.FileName(1), drawn);
        Assert.Contains(HeroArt.FileName(HeroArt.Count), drawn);
        Assert.Contains(LobbyArt.Banner, drawn);
        // A drawn file with no committed counterpart fails too, because reading it throws.
        Assert.All(drawn, relative => Assert.True(
            File.ReadAllBytes(folder[relative]).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo.Content, relative))),
            relative + " differs from what the art command draws: run \"art --out content\" and commit the result"));
    }

    [Fact]
    public void EveryHeroIconIsItsOwnPicture()
    {
        // Arrays compare by reference, so the pixels become hex strings that Distinct can compare
        // by content.
        var icons = Enumerable.Range(1, HeroArt.Count).Select(i => Convert.ToHexString(HeroArt.Icon(i).Pixels)).ToList();
        Assert.Equal(HeroArt.Count, icons.Distinct().Count());
        Assert.All(Enumerable.Range(1, HeroArt.Count), i => Assert.Equal((HeroArt.Size, HeroArt.Size), (HeroArt.Icon(i).Width, HeroArt.Icon(i).Height)));
    }
}
