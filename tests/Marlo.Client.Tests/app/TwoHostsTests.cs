/*
 * Checks that two hosts in one process keep settings, managers, file replacement and save state
 * apart. Which host a static property such as ClientSettings.Current answers for depends on the
 * ExecutionContext: Start builds a host inside a copied flow and captures it, and Side.Do runs a
 * delegate in that flow. The tests make two hosts, act in one and look at the other. Code that
 * reads such properties must go through Do, since the test's own flow belongs to neither host.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.App;

/// <summary>Two hosts in one process: settings, managers and the update controller are each host's own.</summary>
public class TwoHostsTests
{
    private sealed class Side
    {
        public required HeadlessHost Host { get; init; }

        public required ExecutionContext Flow { get; init; }

        /// <summary>
        /// Runs the action synchronously on the calling thread. ExecutionContext.Run returns
        /// nothing, so the result leaves through a captured local; an exception from the action
        /// passes out of Run to the caller. Flow-local values that the action sets are dropped
        /// afterwards, while changes to the host's objects remain.
        /// </summary>
        public T Do<T>(Func<T> action)
        {
            T result = default!;
            ExecutionContext.Run(Flow.CreateCopy(), _ => result = action(), null);
            return result;
        }

        /// <summary>
        /// The lambda returns a value, so it binds to the generic overload and not back to this
        /// one.
        /// </summary>
        public void Do(Action action) => Do(() =>
        {
            action();
            return 0;
        });
    }

    // Each host is made in a copy of the test's flow, which carries no world, and the test acts in one host
    // or the other by running in that host's flow: the same thread, two worlds.
    private static Side Start(string stringKey, string resVersion)
    {
        Side? side = null;
        // Run restores the caller's flow when it ends, so the new host does not become current for
        // the test and the next Start again begins without a world.
        ExecutionContext.Run(ExecutionContext.Capture()!.CreateCopy(), _ =>
        {
            var host = new HeadlessHost();
            ClientSettings.Current = new ClientSettings { strStringKey = stringKey };
            UpdateParmsData.strResVersion = resVersion;
            // The flow is captured after the host is made; captured earlier, it would not carry
            // the host's world and Do would act outside it.
            side = new Side { Host = host, Flow = ExecutionContext.Capture()! };
        }, null);
        return side!;
    }

    /// <summary>
    /// The single entry's name marks which host's bytes were decoded.
    /// </summary>
    private static byte[] Encode(string name) =>
        UpdateUtils.SerializeToBytes(new UpdateFileInfoList { listResDown = { new UpdateFileInfo { name = name, md5 = "0", size = 1 } } });

    [Fact]
    public void EachHostHasItsOwnSettingsManagersAndUpdateController()
    {
        var a = Start("key-of-a", "1.0.1");
        var b = Start("key-of-b", "2.0.2");
        using (a.Host)
        using (b.Host)
        {
            // The values are read after both hosts were set up, so a slot shared between them
            // would show b's values here.
            Assert.Equal(("key-of-a", "1.0.1"), a.Do(() => (ClientSettings.Current.strStringKey, UpdateParmsData.strResVersion)));
            Assert.Equal(("key-of-b", "2.0.2"), b.Do(() => (ClientSettings.Current.strStringKey, UpdateParmsData.strResVersion)));

            var pools = (a: a.Do(() => GameModelPool.Instance), b: b.Do(() => GameModelPool.Instance));
            Assert.NotSame(pools.a, pools.b);
            // This call runs in a fresh copy of the flow and still gets the same pool, so the
            // manager belongs to the host and not to the single call.
            Assert.Same(pools.a, a.Do(() => GameModelPool.Instance));
            Assert.NotSame(a.Do(() => SoundManager.Instance), b.Do(() => SoundManager.Instance));
            Assert.NotSame(a.Do(() => UnSerialConfig.Instance), b.Do(() => UnSerialConfig.Instance));

            var updates = (a: a.Do(() => UpdateManager.Instance), b: b.Do(() => UpdateManager.Instance));
            Assert.NotSame(updates.a, updates.b);
            Assert.Contains(updates.a.SceneObject, a.Host.World.Roots);
            Assert.Contains(updates.b.SceneObject, b.Host.World.Roots);
            Assert.DoesNotContain(updates.a.SceneObject, b.Host.World.Roots);
        }
    }

    [Fact]
    public void TearingOneHostDownLeavesTheOtherWorking()
    {
        var a = Start("key-of-a", "1.0.1");
        var b = Start("key-of-b", "2.0.2");
        // Host a is left out of the using because the test disposes it halfway through.
        using (b.Host)
        {
            var updateOfB = b.Do(() => UpdateManager.Instance);
            var poolOfB = b.Do(() => GameModelPool.Instance);
            var updateOfA = a.Do(() => UpdateManager.Instance);
            // Gives a's decoder work, so that there is one to stop when its host goes. The decoded
            // record itself is not needed.
            a.Do(() => UnSerialConfig.Instance.UnSerializeBytes(Encode("a"), typeof(UpdateFileInfoList), _ => { }));

            a.Host.Dispose();
            Assert.True(updateOfA.IsDestroyed);
            Assert.True(a.Host.World.Services.IsDisposed);

            Assert.False(updateOfB.IsDestroyed);
            Assert.Same(updateOfB, b.Do(() => UpdateManager.Instance));
            Assert.Same(poolOfB, b.Do(() => GameModelPool.Instance));
            Assert.Equal(("key-of-b", "2.0.2"), b.Do(() => (ClientSettings.Current.strStringKey, UpdateParmsData.strResVersion)));

            // B's decoder still serves B after A's was stopped with its host.
            using var decoded = new ManualResetEventSlim();
            string? name = null;
            // The record arrives through a callback that may run on another thread. The name is
            // written before the event is set, so it can be read once Wait has returned.
            b.Do(() => UnSerialConfig.Instance.UnSerializeBytes(Encode("b"), typeof(UpdateFileInfoList), record =>
            {
                name = ((UpdateFileInfoList)record).listResDown[0].name;
                decoded.Set();
            }));
            Assert.True(decoded.Wait(TimeSpan.FromSeconds(30)));
            Assert.Equal("b", name);
            // A few frames run in b after a's teardown, so a leftover tie between the hosts has a
            // chance to show up as a logged exception.
            b.Do(() => b.Host.RunFrames(3));
            Assert.False(updateOfB.IsDestroyed);
            Assert.DoesNotContain(b.Host.Logs, l => l.Type == LogType.Exception);
        }
    }

    // Replaces a file of the host's data folder, which the folder's replacement thread does.
    private static FileDurability ReplaceAFile()
    {
        // The data path is looked up in the current flow, so this method has to be called through
        // Do to land in a host's own folder.
        var path = Path.Combine(AppInfo.PersistentDataPath, "replaced.bin");
        // The target must exist beforehand to make the commit a replacement: its one byte 1 gives
        // way to 2, 2 from the temporary file.
        File.WriteAllBytes(path, [1]);
        var temp = AtomicFile.CreateTemp(path);
        temp.Write([2, 2]);
        var durability = FileDurability.ForFolder(AppInfo.PersistentDataPath);
        // The wait ends once the commit has completed, so the read below sees the new content, and
        // the replacer has been put to work before a caller checks isReplacerRunning.
        Assert.True(durability.CommitDeferringFlushAsync(temp, path).Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(new byte[] { 2, 2 }, File.ReadAllBytes(path));
        return durability;
    }

    [Fact]
    public void AHostThatQuitsStopsTheFileReplacementsOfItsOwnFolderOnly()
    {
        var a = Start("key-of-a", "1.0.1");
        var b = Start("key-of-b", "2.0.2");
        using (a.Host)
        using (b.Host)
        {
            var ofA = a.Do(ReplaceAFile);
            var ofB = b.Do(ReplaceAFile);
            Assert.NotSame(ofA, ofB);

            // The entry component's quit stops the replacements of its own host.
            a.Do(FileDurability.StopAll);
            Assert.False(ofA.isReplacerRunning);
            Assert.True(ofB.isReplacerRunning);
            // A further replacement in b succeeds after a's stop and comes back with the same
            // FileDurability, so b's was not shut down and made anew.
            Assert.Same(ofB, b.Do(ReplaceAFile));

            // Disposing the host ends its replacer as StopAll does. The using disposes it a second
            // time at the end of the block, so Dispose has to bear repeating.
            b.Host.Dispose();
            Assert.False(ofB.isReplacerRunning);
        }
    }

    [Fact]
    public void AListBeingEncodedInOneHostDoesNotHoldTheOtherHostsDownloads()
    {
        var a = Start("key-of-a", "1.0.1");
        var b = Start("key-of-b", "2.0.2");
        using var folder = new TempFolder();
        using (a.Host)
        using (b.Host)
        {
            var record = new HeldRecord();
            // The constructor returns while the record is still being encoded elsewhere; otherwise
            // the getter's wait would hold up this line.
            var save = a.Do(() => new LockWaitforFileWrite(Path.Combine(folder.Path, "assetlist"), record));
            try
            {
                // Once this event is set the encoder is inside the Name getter and stays there, so
                // both isWriting checks fall in the middle of a's save.
                Assert.True(record.Encoding.Wait(TimeSpan.FromSeconds(30)), "the save did not start encoding");
                Assert.True(a.Do(() => LockWaitforFileWrite.isWriting));
                // The downloads of b record their finished files at once rather than waiting on a's list.
                Assert.False(b.Do(() => LockWaitforFileWrite.isWriting));
            }
            finally
            {
                // Released in a finally so that a failed assertion does not leave the encoder
                // waiting for its timeout.
                record.Release.Set();
            }
            Assert.True(SpinWait.SpinUntil(() => !save.keepWaiting, TimeSpan.FromSeconds(30)));
            Assert.Null(save.error);
            Assert.False(a.Do(() => LockWaitforFileWrite.isWriting));
        }
    }

    /// <summary>A record whose encoding waits until the test lets it go on.</summary>
    [ProtoBuf.ProtoContract]
    private sealed class HeldRecord : ProtoBuf.IExtensible
    {
        private ProtoBuf.IExtension? _extension;

        public ManualResetEventSlim Encoding { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        [ProtoBuf.ProtoMember(1)]
        public string Name
        {
            get
            {
                // The serializer reads this property while encoding, which signals the test and
                // then blocks. Both events stay set once set, so a repeated read after the release
                // passes straight through. The wait is bounded, so a test that never releases it
                // cannot hang the encoder for good.
                Encoding.Set();
                Release.Wait(TimeSpan.FromSeconds(30));
                return "held";
            }
            set { }
        }

        ProtoBuf.IExtension ProtoBuf.IExtensible.GetExtensionObject(bool createIfMissing) =>
            ProtoBuf.Extensible.GetExtensionObject(ref _extension, createIfMissing);
    }
}
