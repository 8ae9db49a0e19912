using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The hot-update run: discovery, unpacking or checking, version check, comparison and downloads.</summary>
public class WithUpdateManager : PhoneUpdateManager
{
    /// <summary>Comparisons in one run, the first included.</summary>
    public const int MaxCompareAttempts = 4;

    /// <summary>Pause between version checks while a version file is missing.</summary>
    public const float MissingVersionRetrySeconds = 1f;

    protected int m_intCompareVesResult;

    public int intCompareAttempts { get; private set; }

    /// <summary>
    /// True once every comparison of the run has failed: the game then starts on the content it had, and
    /// whoever launched the run (a tool, a test) can tell that from an update that went through.
    /// </summary>
    public bool isUpdateFailed { get; private set; }

    public override void CompareVersion(Action<int> oncall, bool isFirst) => StartSteps(OnCompareVersion(oncall, isFirst));

    public override IEnumerator OnStartUpdate(UpdateFinishCallback callback)
    {
        // The package's version, which the unpack check reads, is read while the directory answers.
        var packageVersion = StartPackageVersionRead();
        yield return RequestCdnInfo();
        StartServerVersionRequest();
        DownResHelper.PrepareTransfers(ResourcePath.serverPath, ResourcePath.localFilePath);
        yield return DeComposeResource(packageVersion);
        SetState(UpdateState.CheckUpdate);
        while (true)
        {
            m_intCompareVesResult = 0;
            yield return OnCompareVersion(result => m_intCompareVesResult = result, false);
            if (m_intCompareVesResult != -1)
            {
                break;
            }
            // Without the pause this loop would hammer the content network as fast as frames come.
            yield return new RealDelay(MissingVersionRetrySeconds);
        }
        if (m_intCompareVesResult != 2)
        {
            CloseComparisonRequests();
        }
        switch (m_intCompareVesResult)
        {
            case 1:
                SetState(UpdateState.StartDownApp);
                yield break;
            case 2:
                SetState(UpdateState.Start);
                intCompareAttempts = 1;
                var attempt = 0;
                m_isTablesAfterDownload = true;
                yield return CompareAssetAndDownload(0);
                while (m_updateStateMVo.m_updateState == UpdateState.UpdateFailed)
                {
                    SetState(UpdateState.Start);
                    attempt++;
                    if (attempt >= MaxCompareAttempts)
                    {
                        isUpdateFailed = true;
                        break;
                    }
                    intCompareAttempts++;
                    yield return CompareAssetAndDownload(0);
                }
                m_isTablesAfterDownload = false;
                yield return (object?)TakeStartedTables() ?? InitMaifestInfo();
                if (m_updateStateMVo.m_updateState != UpdateState.NoFreeSpace)
                {
                    SetState(UpdateState.End);
                    callback();
                }
                yield break;
            case 0:
                yield return InitAssetMd5Info();
                SetState(UpdateState.End);
                callback();
                yield break;
            default:
                yield break;
        }
    }

    public override void OnCheckUpdate(int intLv, Action onCall) =>
        UpdateProcessView.Init(m_updateStateMVo, () => StartSteps(StartCheck(onCall)));

    private IEnumerator StartCheck(Action onCall)
    {
        yield return CompareAssetAndDownload(0);
        if (m_updateStateMVo.m_updateState != UpdateState.NoFreeSpace)
        {
            SetState(UpdateState.End);
            onCall();
        }
    }

    public override void OnDownModuleRes(List<UpdateFileInfo> listRes, Action<int> onDownEnd) =>
        StartSteps(StartDownModuleRes(listRes, onDownEnd));
}
