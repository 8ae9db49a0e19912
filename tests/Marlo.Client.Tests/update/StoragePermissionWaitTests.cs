/*
 * Checks when a coroutine that yields WaitforStoragePermisson is held and what releases it: an
 * answer from the phone, a local answer where no request is needed, or a direct OnLoadEnd call.
 * The request is remembered in the app's store, so the order of waits within one rig matters.
 */
using System.Collections;
using Marlo.Client.Tests.Platform;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

public class StoragePermissionWaitTests
{
    /// <summary>
    /// Android sends the request with or without the SDK, the iPhone only with it, and the desktop
    /// row is answered without calling the phone.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Desktop, false, true)]
    [InlineData(DevicePlatform.IPhone, false, true)]
    [InlineData(DevicePlatform.IPhone, true, false)]
    [InlineData(DevicePlatform.Android, false, false)]
    [InlineData(DevicePlatform.Android, true, false)]
    public void TheFirstWaitAsksOnceAndEndsWithTheAnswer(DevicePlatform platform, bool useSdk, bool answeredLocally)
    {
        using var rig = new PlatformRig(platform, useSdk);
        var resumed = false;
        IEnumerator Waiting()
        {
            yield return new WaitforStoragePermisson();
            resumed = true;
        }

        ActionMono.Instance!.StartTask(Waiting());

        // No frame has run yet, so the flag must be stored as soon as the wait begins, not when
        // the answer arrives.
        Assert.Equal(1, AppInfo.Store.GetInt(InfoConfig.hasRequestStorge));
        Assert.Equal(answeredLocally ? Array.Empty<string>() : new[] { "requestStoragePermission()" }, rig.Phone.Calls);
        Assert.True(rig.Host.RunUntil(() => resumed, maxFrames: 5));

        // Asked once per installation: a later wait neither asks nor waits.
        var later = new WaitforStoragePermisson();
        Assert.False(later.keepWaiting);
        Assert.Equal(answeredLocally ? 0 : 1, rig.Phone.Calls.Count);
    }

    [Fact]
    public void WithoutAnAnswerOnlyOnLoadEndEndsTheWait()
    {
        using var rig = new PlatformRig(DevicePlatform.IPhone, useSdk: true);
        // Removing the plug-in after the rig is built leaves nobody to answer, so the wait stays
        // open across frames.
        NativeBridge.plugin = null;
        var wait = new WaitforStoragePermisson();
        rig.Host.RunFrames(3);
        Assert.True(wait.keepWaiting);

        wait.OnLoadEnd();

        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void AnAnswerToAnEarlierRequestDoesNotEndANewWait()
    {
        using var rig = new PlatformRig(DevicePlatform.IPhone, useSdk: true);
        NativeBridge.plugin = null;
        // The answer arrives before the wait exists; a new wait must start unanswered rather than
        // pick up this earlier result.
        Marlo.SDK.SDKCallback.Instance.OnGetStoragePermisson("{}");

        var wait = new WaitforStoragePermisson();

        Assert.True(wait.keepWaiting);
    }
}
