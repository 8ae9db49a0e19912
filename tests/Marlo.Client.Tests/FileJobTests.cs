/*
 * Runs the jobs that write, read, hash, decode and compare update files against a real data
 * folder. A test builds a job, passes it to Finish, which polls until the job stops waiting, and
 * then checks the job's error and results as well as the files on disk. The headless host supplies
 * the data folder and the platform, so it has to exist before a path is asked for. Error messages
 * are gathered in m_errors for the tests that expect a logged refusal.
 */
using System.Text;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests;

public sealed class FileJobTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly List<string> m_errors = new();

    public FileJobTests()
    {
        TestKeys.Install();
        m_host = new HeadlessHost();
        Log.MessageReceivedThreaded += OnLog;
    }

    /// <summary>
    /// Read anew at each use, because the path is wanted only after the constructor has made the
    /// host.
    /// </summary>
    private string DataFolder => AppInfo.PersistentDataPath;

    public void Dispose()
    {
        Log.MessageReceivedThreaded -= OnLog;
        m_host.Dispose();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Error)
        {
            // Messages can arrive from a job's own thread, so adding to the list is guarded.
            lock (m_errors)
            {
                m_errors.Add(message);
            }
        }
    }

    /// <summary>
    /// Returns the same job so that its result can be checked in one expression. The 30 second
    /// limit turns a job that hangs into a failed assertion instead of a stuck run.
    /// </summary>
    private static T Finish<T>(T job) where T : WaitCondition
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (job.keepWaiting)
        {
            Assert.True(DateTime.UtcNow < until, "job did not finish");
            Thread.Sleep(1);
        }
        return job;
    }

    /// <summary>
    /// The defaults describe a plain file, with neither the module nor the background tag, of 10
    /// bytes. The size is only what the entry claims; it need not match a file on disk.
    /// </summary>
    private static UpdateFileInfo Entry(string name, string md5, int location = 0, long size = 10) =>
        new() { name = name, md5 = md5, location = location, size = size };

    private void PutLocal(string name, byte[] bytes)
    {
        var path = ResourcePath.GetDecompressFilePath(name);
        // Names may hold folders, as in "tree/sub/b", and WriteAllBytes does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void The_three_write_forms_write_bytes_records_and_text()
    {
        var bytesPath = DataFolder + "/new/folder/blob";
        // Neither "new" nor "new/folder" exists yet, so the job has to create both before it
        // writes.
        Assert.Null(Finish(new WaitForFileWrite(bytesPath, new byte[] { 1, 2, 3 }, -1)).error);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(bytesPath));

        var textPath = DataFolder + "/version.txt";
        Assert.Null(Finish(new WaitForFileWrite(textPath, "1.0.0:5:6:")).error);
        // Encoding.UTF8.GetBytes adds no byte order mark, so the comparison also shows that the
        // job writes none.
        Assert.Equal(Encoding.UTF8.GetBytes("1.0.0:5:6:"), File.ReadAllBytes(textPath));

        var list = new UpdateFileInfoDic { strResVersion = "5" };
        list.dicResInfo["a"] = Entry("a", "m");
        var listPath = DataFolder + "/assetlist";
        Assert.Null(Finish(new WaitForFileWrite(listPath, list)).error);
        Assert.Equal(UpdateUtils.SerializeToBytes(list), File.ReadAllBytes(listPath));
        // The file already holds version 5. Decoding it afterwards and finding 6 shows that the
        // locking form replaces the content.
        Assert.Null(Finish(new LockWaitforFileWrite(listPath, new UpdateFileInfoDic { strResVersion = "6" })).error);
        Assert.True(UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(File.ReadAllBytes(listPath), out var read));
        Assert.Equal("6", read!.strResVersion);
    }

    [Fact]
    public void A_record_that_encodes_to_nothing_is_an_error_and_leaves_the_file()
    {
        var path = DataFolder + "/assetlist";
        File.WriteAllText(path, "old");
        // A list with no version and no entries encodes to no bytes at all. Both forms must report
        // that and keep the old content, since an empty file would lose the list stored before.
        Assert.Equal("serializeData error, tyte is null!", Finish(new WaitForFileWrite(path, new UpdateFileInfoDic())).error);
        Assert.Equal("serializeData error, tyte is null!", Finish(new LockWaitforFileWrite(path, new UpdateFileInfoDic())).error);
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void A_save_behind_a_newer_one_that_cannot_be_encoded_still_writes_its_own_list()
    {
        var path = DataFolder + "/assetlist";
        var good = new UpdateFileInfoDic { strResVersion = "7" };
        good.dicResInfo["a"] = Entry("a", "m");
        // Both saves aim at one path, and the older may still be pending when the newer arrives.
        // It must not give up its write in favour of the newer one: that one fails to encode, and
        // the good list would then never reach the disk.
        var older = new LockWaitforFileWrite(path, good);
        var newer = new LockWaitforFileWrite(path, new UpdateFileInfoDic());
        Assert.Null(Finish(older).error);
        Assert.Equal("serializeData error, tyte is null!", Finish(newer).error);
        Assert.Equal(UpdateUtils.SerializeToBytes(good), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_write_reports_its_error()
    {
        // A folder with the file's name makes the write fail. The job reports this through error,
        // while UpdateUtils.CreateFile returns false and logs the path.
        Directory.CreateDirectory(DataFolder + "/taken");
        Assert.False(string.IsNullOrEmpty(Finish(new WaitForFileWrite(DataFolder + "/taken", new byte[] { 1 }, -1)).error));
        Assert.False(UpdateUtils.CreateFile(DataFolder + "/taken", "text"));
        Assert.Contains("create file fail:" + DataFolder + "/taken, 4", m_errors);
    }

    [Fact]
    public void Readers_never_see_a_missing_or_partial_file_while_writers_replace_it()
    {
        var path = DataFolder + "/assetlist";
        var small = new UpdateFileInfoDic { strResVersion = "small" };
        var large = new UpdateFileInfoDic { strResVersion = "large" };
        // With 2000 entries the large list takes long enough to write that a reader could catch it
        // half done.
        for (var i = 0; i < 2000; i++)
        {
            large.dicResInfo["file" + i] = Entry("file" + i, "md5-" + i);
        }
        var expected = new[] { UpdateUtils.SerializeToBytes(small), UpdateUtils.SerializeToBytes(large) };
        // The file must exist before the reader starts, or its first read would count as a gap.
        File.WriteAllBytes(path, expected[0]);

        var stop = 0;
        var bad = 0;
        var reader = new Thread(() =>
        {
            while (Volatile.Read(ref stop) == 0)
            {
                try
                {
                    var seen = File.ReadAllBytes(path);
                    // Only the full bytes of one list or the other are accepted, so a cut-off file
                    // or a mixture of the two counts as bad.
                    if (!seen.AsSpan().SequenceEqual(expected[0]) && !seen.AsSpan().SequenceEqual(expected[1]))
                    {
                        Interlocked.Increment(ref bad);
                    }
                }
                catch (FileNotFoundException)
                {
                    // A missing file is a failure too: replacing must not delete the old file
                    // before the new one is in place.
                    Interlocked.Increment(ref bad);
                }
            }
        });
        reader.Start();
        var jobs = new List<LockWaitforFileWrite>();
        for (var i = 0; i < 60; i++)
        {
            // Even turns write the large list and odd turns the small one. The last turn is 59, so
            // the small list, expected[0], must be what remains.
            jobs.Add(new LockWaitforFileWrite(path, i % 2 == 0 ? large : small));
        }
        jobs.ForEach(j => Finish(j));
        // The reader is stopped only after the jobs have finished, so it watches the replacements
        // to the end. Join comes before bad is read, so that its count is final.
        Volatile.Write(ref stop, 1);
        reader.Join();

        Assert.Equal(0, bad);
        Assert.All(jobs, j => Assert.Null(j.error));
        Assert.Equal(expected[0], File.ReadAllBytes(path));
        // The list must be the only file left in the folder, so a helper file used while replacing
        // it may not stay behind.
        Assert.Single(Directory.GetFiles(DataFolder));
    }

    [Fact]
    public void Reads_from_the_data_folder_the_package_and_full_paths()
    {
        PutLocal("version.txt", Encoding.UTF8.GetBytes("1.0.0:2:3"));
        // With these flags the read is complete when the call returns, so no Finish is needed. The
        // name is lower-cased first: VERSION.txt finds version.txt, and the error below names
        // missing.txt.
        var now = new WaitForReadFile().ReadLocalPathString("VERSION.txt", true, false);
        Assert.False(now.notComplete);
        Assert.Equal("1.0.0:2:3", now.Text);
        Assert.Null(now.error);

        var missing = new WaitForReadFile().ReadLocalPathString("Missing.TXT", true, false);
        Assert.False(missing.keepWaiting);
        Assert.Null(missing.Text);
        Assert.Equal("file not exits:" + ResourcePath.GetDecompressFilePath("missing.txt"), missing.error);

        var threaded = Finish(new WaitForReadFile().ReadLocalPathBytes("version.txt", false, true));
        Assert.Equal(Encoding.UTF8.GetBytes("1.0.0:2:3"), threaded.Bytes);
        // A read for bytes fills Bytes only; Text stays null.
        Assert.Null(threaded.Text);

        var packaged = Finish(new WaitForReadFile().ReadStreamPathBytes("Assetlist", false, true));
        // Here the name keeps its capital letter, and the platform's folder comes between the
        // package path and the name.
        Assert.Equal("file not exits:" + AppInfo.PackagedDataPath + "/Android/Assetlist", packaged.error);
    }

    [Fact]
    public void Md5_and_decoding_jobs_publish_their_results()
    {
        // These are the published MD5 digests of "abc" and of empty input. Empty text is thus
        // valid input, while a null array is an error.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Finish(new WaitForComputeMD5(Encoding.ASCII.GetBytes("abc"))).md5);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", UpdateUtils.GetMD5(""));
        var error = Assert.Throws<InvalidOperationException>(() => UpdateUtils.GetMD5((byte[])null!));
        Assert.StartsWith("GetMD5 error:", error.Message);

        var list = new UpdateFileInfoDic { strResVersion = "3" };
        var decoded = Finish(new WaitForSerialze<UpdateFileInfoDic>(UpdateUtils.SerializeToBytes(list)));
        Assert.Equal("3", decoded.tObj!.strResVersion);
        // Empty input and bytes that do not decode both end the job with an error and without an
        // exception; in the second case tObj is null.
        Assert.Equal("bytes is null!", Finish(new WaitForSerialze<UpdateFileInfoDic>(Array.Empty<byte>())).error);
        var broken = Finish(new WaitForSerialze<UpdateFileInfoDic>(new byte[] { 0x0A, 0x09, 0x41 }));
        Assert.Null(broken.tObj);
        Assert.False(string.IsNullOrEmpty(broken.error));
    }

    [Fact]
    public void Equal_versions_copy_the_local_list_unchanged()
    {
        var local = new Dictionary<string, UpdateFileInfo> { ["a"] = Entry("a", "0"), ["b"] = Entry("b", "x") };
        var server = new Dictionary<string, UpdateFileInfo> { ["a"] = Entry("a", "real") };
        var current = new Dictionary<string, UpdateFileInfo> { ["stale"] = Entry("stale", "s") };
        // Both versions are "7", so the server's list is not compared, even though its md5 for "a"
        // differs from the local one. The current list is emptied first, which removes "stale",
        // and then receives the local entry objects themselves.
        var job = Finish(new WaitForGetDownList("7", "7", local, server, current));
        Assert.Empty(job.downList);
        Assert.Equal(0, job.size);
        Assert.Equal(new[] { "a", "b" }, current.Keys);
        Assert.Same(local["a"], current["a"]);
    }

    /// <summary>
    /// A file known locally is judged by md5 alone. An unknown plain file is downloaded; an unknown
    /// module or background file waits, in neither list, unless a non-empty copy is on disk. Then
    /// the copy's MD5 decides: a match is adopted, a mismatch is downloaded.
    /// </summary>
    public static TheoryData<string, UpdateFileInfo?, UpdateFileInfo, byte[]?, bool, bool> CompareCases => new()
    {
        // case, local entry, server entry, bytes in the data folder, downloaded, valid now
        { "same md5 keeps the local entry", Entry("f", "m1"), Entry("f", "m1"), null, false, true },
        { "changed md5 downloads", Entry("f", "m1"), Entry("f", "m2"), null, true, false },
        { "local 0 mark downloads", Entry("f", "0"), Entry("f", "m2"), null, true, false },
        { "new plain file downloads", null, Entry("f", "m2"), null, true, false },
        { "new module file absent waits", null, Entry("f", "m2", UpdateFileTag.DynLoad), null, false, false },
        { "new background file absent waits", null, Entry("f", "m2", UpdateFileTag.IsDownBackground), null, false, false },
        { "new module file present and right is adopted", null, Entry("f", UpdateUtils.GetMD5(new byte[] { 5 }), UpdateFileTag.DynLoad), new byte[] { 5 }, false, true },
        { "new background file present but wrong downloads", null, Entry("f", "m2", UpdateFileTag.IsDownBackground), new byte[] { 5 }, true, false },
        { "new module file present but empty waits", null, Entry("f", "m2", UpdateFileTag.DynLoad), Array.Empty<byte>(), false, false },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void Different_versions_compare_file_by_file(string name, UpdateFileInfo? local, UpdateFileInfo server, byte[]? present, bool downloaded, bool validNow)
    {
        if (present != null)
        {
            PutLocal("f", present);
        }
        var dicLocal = new Dictionary<string, UpdateFileInfo>();
        if (local != null)
        {
            dicLocal["f"] = local;
        }
        // This entry is unknown to the server, so it must not be carried into the current list.
        dicLocal["dropped"] = Entry("dropped", "d");
        var current = new Dictionary<string, UpdateFileInfo>();
        var job = Finish(new WaitForGetDownList("1", "2", dicLocal, new Dictionary<string, UpdateFileInfo> { ["f"] = server }, current));

        Assert.True(downloaded == job.downList.Contains(server), name);
        Assert.Equal(downloaded ? server.size : 0, job.size);
        Assert.True(validNow == current.ContainsKey("f"), name);
        Assert.False(current.ContainsKey("dropped"));
        if (validNow && local == null)
        {
            // An adopted file has no local entry to keep, so its entry in the current list has to
            // be marked as lying in the data folder.
            Assert.True(current["f"].isInLocalPath, name);
        }
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/windows/file")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("./luabytes/game.Main")]
    [InlineData("a//b")]
    [InlineData("version.txt")]
    [InlineData("keyvalues.db")]
    public void Names_that_leave_the_folder_are_not_plain_or_name_a_control_file_are_refused(string badName)
    {
        // The third entry has a harmless key but a bad name, so the check must look at the name.
        // As a module file it would not be downloaded anyway, and its refusal shows only in the
        // error count of 2.
        var server = new Dictionary<string, UpdateFileInfo>
        {
            [badName] = Entry(badName, "m"),
            ["ok/file"] = Entry("ok/file", "m"),
            ["ok/module"] = Entry(badName, "m", UpdateFileTag.DynLoad),
        };
        var job = Finish(new WaitForGetDownList("1", "2", new(), server, new()));
        Assert.Equal(new[] { "ok/file" }, job.downList.Select(e => e.name));
        Assert.Equal(2, m_errors.Count(e => e.Contains(badName)));

        // The form that takes only a list must apply the same check. It runs after the errors are
        // counted, so messages of its own cannot change that count.
        var filtered = Finish(new WaitForGetDownList(new List<UpdateFileInfo> { Entry(badName, "m"), Entry("ok/file", "m") }));
        Assert.Equal(new[] { "ok/file" }, filtered.downList.Select(e => e.name));
    }

    [Fact]
    public void Missing_file_filter_keeps_entries_not_yet_in_the_data_folder()
    {
        PutLocal("have", new byte[] { 1 });
        PutLocal("empty", Array.Empty<byte>());
        // "have" is on disk and drops out. "empty" has no bytes and counts as missing, as does
        // "sub/none", so the sizes add up to 20 + 300 = 320.
        var list = new List<UpdateFileInfo> { Entry("have", "a", size: 1), Entry("empty", "b", size: 20), Entry("sub/none", "c", size: 300) };
        var job = Finish(new WaitForGetDownList(list));
        Assert.Equal(new[] { "empty", "sub/none" }, job.downList.Select(e => e.name));
        Assert.Equal(320, job.size);
    }

    [Fact]
    public void DeleteAllFile_empties_the_tree_and_removes_the_root_only_when_asked()
    {
        var root = DataFolder + "/tree";
        PutLocal("tree/a", new byte[] { 1 });
        PutLocal("tree/sub/b", new byte[] { 1 });
        // Windows refuses to delete a read-only file, so the helper has to cope with the
        // attribute.
        File.SetAttributes(root + "/a", FileAttributes.ReadOnly);
        UpdateUtils.DeleteAllFile(root, false);
        Assert.True(Directory.Exists(root));
        Assert.Empty(Directory.GetFileSystemEntries(root));
        UpdateUtils.DeleteAllFile(root, true);
        Assert.False(Directory.Exists(root));
        // The root is gone by now; deleting it again must pass without an exception.
        UpdateUtils.DeleteAllFile(root, true);
    }

    [Fact]
    public void Paths_follow_the_platform_folder()
    {
        Assert.Equal(AppInfo.PersistentDataPath + "/uipb/update", ResourcePath.GetDecompressFilePath("uipb/update"));
        Assert.Equal(AppInfo.PackagedDataPath + "/Android/uipb/update", ResourcePath.GetStreamFilePath("uipb/update"));
        PutLocal("empty", Array.Empty<byte>());
        // A file without content does not count as present, the same rule the download lists
        // follow.
        Assert.False(ResourcePath.ExitsLocalFile("empty"));
        // The platform changes on a running host, and the next path must follow it, so the folder
        // name may not be remembered from the call above.
        m_host.World.App.Platform = DevicePlatform.IPhone;
        Assert.Equal(AppInfo.PackagedDataPath + "/IOS/x", ResourcePath.GetStreamFilePath("x"));
    }
}
