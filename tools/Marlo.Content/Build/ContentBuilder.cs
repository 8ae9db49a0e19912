/*
 * Runs one content build from options to result through a single entry point, holding no state
 * between calls. Paths, version, manifest, keys and client settings are settled first, then the
 * publish time and the version order are checked against what the tree already holds. Only then is
 * the content assembled, compared with any published copy of the same version and summed up as a
 * change report. A dry run returns at that point; a real run goes on to save new keys, write the
 * package and publish, in that order.
 */
using System.Globalization;
using Marlo.Core;

namespace Marlo.Content;

/// <summary>
/// Builds the package folder and publishes the version into the content-network tree. Everything is
/// checked and assembled in memory first: bad input stops the build before anything is written.
/// </summary>
public static class ContentBuilder
{
    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        var version = ContentVersion.Parse(options.Version);
        // The overlap checks compare paths as text, so all four are made absolute before
        // CheckPlaces sees them.
        var source = Path.GetFullPath(options.SourceRoot);
        var package = Path.GetFullPath(options.PackageDir);
        var cdn = Path.GetFullPath(options.CdnDir);
        var key = Path.GetFullPath(options.KeyPath);
        CheckPlaces(source, package, cdn, key);
        var manifest = ContentManifest.Load(source, options.FontFolders);

        // New keys stay in memory until everything else has passed its checks.
        var madeKeys = !KeyStore.Exists(key);
        using var keys = madeKeys ? KeyStore.Generate() : KeyStore.Load(key);
        var settingsJson = keys.Client.ToJson(keys.PublicKeyBase64, options.ListServerLan, options.ListServerWan, options.ReportUrlLan, options.ReportUrlWan);
        // The JSON goes through the client's own parser here, so settings it would reject stop the
        // build; the parsed form feeds the assembler, while the JSON text itself goes into the
        // package.
        var settings = LoggedErrors.Capture(() => ClientSettings.Parse(settingsJson), out var why)
                       ?? throw new ContentError($"the package settings would not load in the client ({why})");

        var buildTime = BuildTime(options.BuildTime);
        // This can differ from the build time. With a build time of 1000 and a current list at
        // 1500, a version not yet on the tree gets 1500, while one already there at 900 keeps 900.
        var publishTime = PublishTime.Choose(cdn, version, buildTime.ToUnixTimeSeconds());
        // Only a version that kept its own earlier time can fail here, since a new one is raised
        // to at least the current time. AllowOlder does not lift this check.
        if (PublishTime.Current(cdn) is { } currentTime && publishTime < currentTime)
        {
            throw new ContentError($"version {version.Text} was published before the current version {File.ReadAllText(Path.Combine(cdn, ContentTree.CurrentVersionFile)).Trim()}: "
                + "clients that installed the current one refuse its older list; to roll back, build that content under a new version");
        }
        var currentText = PublishedList.CurrentVersionText(cdn);
        ContentVersion? current = null;
        if (currentText != null)
        {
            try
            {
                current = ContentVersion.Parse(currentText);
            }
            catch (ContentError)
            {
                // A root version text not of our making: there is nothing to order against or compare with.
            }
        }
        // One lower part is enough: against a current 1.0.0:10:3, version 1.0.0:9:4 counts as
        // older although its script version is higher. An unparsable current version skips this
        // check.
        if (current != null && version.IsOlderThan(current) && !options.AllowOlder)
        {
            throw new ContentError($"version {version.Text} is older than the current published version {current.Text}; publish a newer version, or pass --allow-older to make the older one current on purpose");
        }
        var content = ContentAssembler.Assemble(manifest, version, settings, keys, publishTime, options.Progress);
        var existing = CdnPublisher.Compare(cdn, version, content, keys.PublicKeyBase64);
        if (existing == CdnPublisher.Existing.Different && !options.ReplaceVersion)
        {
            throw new ContentError($"version {version.Text} is published already with other files; publish a new version, or pass --replace to replace it on purpose");
        }
        var published = current == null ? null : PublishedList.AssetList(CdnPublisher.VersionDir(cdn, current));
        // When the current text did not parse, the report still receives that raw text, but no
        // list to compare with.
        var changes = ChangeReport.Compare(current?.Text ?? currentText, published, version, content.Files);
        // UTC and the invariant culture keep this text independent of the building machine's time
        // zone and locale.
        var apkConfig = manifest.Launch.ToApkConfig(buildTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        // Returning only now lets a dry run fail on the same checks as a real one. Keys generated
        // for it are dropped, so a later real build makes different ones.
        if (options.DryRun)
        {
            return new ContentBuildResult(version, package, CdnPublisher.VersionDir(cdn, version), content.Files,
                content.CdnOnly[ContentAssembler.AssetListName], madeKeys, existing == CdnPublisher.Existing.Same, changes, DryRun: true);
        }
        // Saved ahead of the outputs, so a failed save cannot leave a package or version that
        // relies on lost keys.
        if (madeKeys)
        {
            keys.Save(key);
        }

        options.Progress?.Report(new BuildProgress("package", 0, 1));
        PackageWriter.Write(package, content, File.ReadAllBytes(manifest.LoadingPicture), settingsJson, apkConfig);
        options.Progress?.Report(new BuildProgress("package", 1, 1));
        options.Progress?.Report(new BuildProgress("publish", 0, 1));
        CdnPublisher.Publish(cdn, version, content, existing);
        options.Progress?.Report(new BuildProgress("publish", 1, 1));

        // The published flag is true only for identical files; a version replaced with different
        // ones reports false.
        return new ContentBuildResult(version, package, CdnPublisher.VersionDir(cdn, version), content.Files,
            content.CdnOnly[ContentAssembler.AssetListName], madeKeys, existing == CdnPublisher.Existing.Same, changes);
    }

    // Outputs are replaced as a whole, so none may hold the source or another output; the private key must
    // never end up inside what ships or what is served.
    private static void CheckPlaces(string source, string package, string cdn, string key)
    {
        if (!Directory.Exists(source))
        {
            throw new ContentError("the source folder does not exist: " + source);
        }
        foreach (var (name, output) in new[] { ("package", package), ("content-network", cdn) })
        {
            // Both directions are tested, because either folder may be the outer one.
            if (Inside(output, source) || Inside(source, output))
            {
                throw new ContentError($"the {name} folder {output} and the source folder {source} overlap");
            }
            if (Inside(key, output))
            {
                throw new ContentError($"the signing key {key} lies inside the {name} folder; keep it outside what ships");
            }
        }
        if (Inside(package, cdn) || Inside(cdn, package))
        {
            throw new ContentError($"the package folder {package} and the content-network folder {cdn} overlap");
        }
        if (Inside(key, source))
        {
            throw new ContentError($"the signing key {key} lies inside the source folder; keep it out of the tree");
        }
    }

    private static bool Inside(string path, string folder)
    {
        var f = folder.TrimEnd(Path.DirectorySeparatorChar);
        // Equal paths count as inside. The added separator stops "/out/pkg2" from matching the
        // folder "/out/pkg".
        return path == f || path.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // The build time is also the publish time of the version's lists.
    private static DateTimeOffset BuildTime(DateTimeOffset? given)
    {
        var time = given;
        var epoch = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH");
        // A given time wins over the variable. NumberStyles.None accepts digits only, so an unset,
        // signed or padded value falls through to the clock.
        if (time == null && long.TryParse(epoch, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            time = DateTimeOffset.FromUnixTimeSeconds(seconds);
        }
        return time ?? DateTimeOffset.UtcNow;
    }
}
