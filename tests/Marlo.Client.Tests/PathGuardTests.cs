/*
 * Checks PathGuard, which decides whether a name read from data may be used as a path. IsConfined
 * gives a yes or no on whether a relative name stays inside its folder. ListNameProblem is
 * stricter: it returns null for an acceptable name and something else for a refused one, and its
 * mayCarryCode argument widens what is accepted. Both tests are tables, so a changed rule shows up
 * as the exact name it affects.
 */
using Marlo.Core;

namespace Marlo.Client.Tests;

public class PathGuardTests
{
    [Theory]
    [InlineData("uipb/update", true)]
    [InlineData("luabytes/main.lua", true)]
    [InlineData("a..b/c", true)]
    [InlineData("..hidden", true)]
    [InlineData("", true)]
    [InlineData("..", false)]
    [InlineData("a/..", false)]
    [InlineData("a/../b", false)]
    [InlineData("a\\..\\b", false)]
    [InlineData("/abs", false)]
    [InlineData("\\abs", false)]
    [InlineData("c:relative", false)]
    [InlineData("D:\\x", false)]
    public void Only_names_that_stay_inside_their_folder_pass(string name, bool confined)
    {
        // Only a whole ".." segment climbs out, with either slash as separator, so "a..b/c" and
        // "..hidden" pass while "a\..\b" fails. A leading slash or a drive prefix fails even
        // without "..", as in "c:relative". The empty name passes here, though ListNameProblem
        // refuses it.
        Assert.Equal(confined, PathGuard.IsConfined(name));
    }
}

public class ListNameTests
{
    // Name, taken from the signed asset list, taken from the background list (or an unchecked path).
    [Theory]
    [InlineData("uipb/update", true, true)]
    [InlineData("a..b/c", true, true)]
    [InlineData("sub/version.txt", true, true)]
    [InlineData("luabytes/game.Main", true, false)]
    [InlineData("LuaBytes/game.Main", true, false)]
    [InlineData("luabytes", true, false)]
    [InlineData("luabytesx/a", true, true)]
    [InlineData("mergeconfig", true, false)]
    [InlineData("MANIFESTCONFIG", true, false)]
    [InlineData("localrespathconfig", true, false)]
    [InlineData("./luabytes/game.Main", false, false)]
    [InlineData("a/./b", false, false)]
    [InlineData("a//b", false, false)]
    [InlineData("a/", false, false)]
    [InlineData("", false, false)]
    [InlineData("..", false, false)]
    [InlineData("a/../b", false, false)]
    [InlineData("a\\b", false, false)]
    [InlineData("/etc/passwd", false, false)]
    [InlineData("C:/windows/file", false, false)]
    [InlineData("c:relative", false, false)]
    [InlineData("a:stream", false, false)]
    [InlineData("a\nb", false, false)]
    [InlineData("version.txt.", false, false)]
    [InlineData("luabytes /x", false, false)]
    [InlineData("version.txt", false, false)]
    [InlineData("Version.TXT", false, false)]
    [InlineData("assetlist", false, false)]
    [InlineData("assetlistdown", false, false)]
    [InlineData("assetlist.sig", false, false)]
    [InlineData("keyvalues.db", false, false)]
    [InlineData("keyvalues.db-journal", false, false)]
    [InlineData("keyvalues.db.damaged-20260101000000-wal", false, false)]
    [InlineData("DownCache/game.apk", false, false)]
    public void Every_list_name_is_taken_only_in_its_plain_form_and_only_from_a_list_that_may_bring_it(string name, bool fromSigned, bool fromBackground)
    {
        // Null means no problem. "luabytes/game.Main" passes only with mayCarryCode true, in any
        // letter case, while "luabytesx/a" passes both ways because the folder must match as a
        // whole segment.
        Assert.Equal(fromSigned, PathGuard.ListNameProblem(name, mayCarryCode: true) == null);
        Assert.Equal(fromBackground, PathGuard.ListNameProblem(name, mayCarryCode: false) == null);
    }
}
