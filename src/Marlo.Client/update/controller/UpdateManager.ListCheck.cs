using System.Text;

namespace Marlo.Resource;

/// <summary>
/// What ties the content network's unsigned version text to its signed asset list. The version text is
/// the one fetched file with no MD5 or signature behind it, so it is taken only when the verified list
/// vouches for it, and the list itself is taken only when it is not older than the installed one.
/// </summary>
public partial class UpdateManager
{
    /// <summary>
    /// The version text a list vouches for: the one it was published as, or, in lists of older builders
    /// that do not carry it, its three versions joined by ":".
    /// </summary>
    public static string VouchedVersion(UpdateFileInfoDic list) =>
        list.strPublishVersion ?? string.Join(":", list.strAppVersion, list.strResVersion, list.strCodeVersion);

    /// <summary>
    /// Why the content network's list may not be installed over <paramref name="installed"/> when it came
    /// with <paramref name="fetchedVersion"/>, or null when it may. A replayed older list, a version text
    /// of another list and a version text damaged on the way are all refused here.
    /// </summary>
    public static string? RefuseServerList(UpdateFileInfoDic installed, UpdateFileInfoDic server, string fetchedVersion)
    {
        var vouched = VouchedVersion(server);
        var own = string.Join(":", server.strAppVersion, server.strResVersion, server.strCodeVersion);
        if (!string.Equals(vouched, own, StringComparison.Ordinal))
        {
            // The installed version text and the installed list must name the same versions.
            return "server assetlist was published as " + Printable(vouched) + " but holds the versions " + Printable(own);
        }
        var fetched = CleanVersion(fetchedVersion);
        // Parts after the third are ignored wherever a version text is read, so they may follow.
        if (!string.Equals(fetched, vouched, StringComparison.Ordinal) && !fetched.StartsWith(vouched + ":", StringComparison.Ordinal))
        {
            return "server version.txt " + Printable(fetchedVersion) + " is not the version of the signed assetlist " + Printable(vouched);
        }
        if (installed.lgPublishTime is { } installedTime && !(server.lgPublishTime >= installedTime))
        {
            // A list without a time is from an older builder: once a time is installed, it is older.
            return "server assetlist published at " + (server.lgPublishTime?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no time")
                + " is older than the installed one published at " + installedTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return null;
    }

    // The text came off the network unchecked: control bytes are shown escaped, never written to the log raw.
    private static string Printable(string text)
    {
        const int shown = 64;
        var builder = new StringBuilder("'", shown + 8);
        foreach (var c in text.Length > shown ? text[..shown] : text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }
        return builder.Append(text.Length > shown ? "...'" : "'").ToString();
    }
}
