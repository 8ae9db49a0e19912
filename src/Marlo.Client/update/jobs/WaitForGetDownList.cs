/*
 * Builds a download list on a worker thread, in one of two ways picked by the constructor used.
 * Compare sorts the server's entries into the download list or into dicCurVes, the caller's
 * dictionary of what is already in place; FilterMissing keeps the entries that have no non-empty
 * local file. Both gather through Add and clear notComplete in a finally block, so downList, size
 * and dicCurVes are to be read only once keepWaiting is false.
 */
using Marlo.Core;

namespace Marlo.Resource;

/// <summary>
/// Works out which files to download: by comparing the installed asset list with the content network's,
/// or by keeping the entries of a list whose file the data folder lacks. The dictionaries and entries
/// handed in are changed by the worker and must not be used until it is done.
/// </summary>
public class WaitForGetDownList : BasicWaitfor
{
    private readonly List<UpdateFileInfo> m_downList = new();
    private long m_size;

    public WaitForGetDownList(
        string? strLocalVersion,
        string? strServerVersion,
        Dictionary<string, UpdateFileInfo> dicLocal,
        Dictionary<string, UpdateFileInfo> dicServer,
        Dictionary<string, UpdateFileInfo> dicCurVes)
        : base(true)
    {
        StartWorker("WaitForGetDownList", () => Compare(strLocalVersion, strServerVersion, dicLocal, dicServer, dicCurVes));
    }

    public WaitForGetDownList(List<UpdateFileInfo> listDown)
        : base(true)
    {
        StartWorker("WaitForGetDownList", () => FilterMissing(listDown));
    }

    public List<UpdateFileInfo> downList => m_downList;

    public long size => m_size;

    public override bool keepWaiting => notComplete;

    private void Compare(
        string? strLocalVersion,
        string? strServerVersion,
        Dictionary<string, UpdateFileInfo> dicLocal,
        Dictionary<string, UpdateFileInfo> dicServer,
        Dictionary<string, UpdateFileInfo> dicCurVes)
    {
        string? current = null;
        try
        {
            dicCurVes.Clear();
            // Equal versions, two nulls included, skip the server's list: the local entries are
            // taken over as they are and nothing is downloaded. The return still passes through
            // finally, which ends the wait.
            if (string.Equals(strLocalVersion, strServerVersion, StringComparison.Ordinal))
            {
                foreach (var (key, local) in dicLocal)
                {
                    dicCurVes[key] = local;
                }
                return;
            }
            // Only names in the server's list are visited, so a local entry the server no longer
            // lists ends up in neither result.
            foreach (var (key, server) in dicServer)
            {
                current = key;
                if (!PathGuard.CheckListName(key, true, "asset list") || (server.name != key && !PathGuard.CheckListName(server.name, true, "asset list")))
                {
                    continue;
                }
                // For a file the installed list knows, the two recorded hashes decide and the disk
                // is not read.
                if (dicLocal.TryGetValue(key, out var local))
                {
                    if (local.md5 != server.md5)
                    {
                        Add(server);
                    }
                    else
                    {
                        dicCurVes[key] = local;
                    }
                }
                else if ((server.location & (UpdateFileTag.DynLoad | UpdateFileTag.IsDownBackground)) == 0)
                {
                    Add(server);
                }
                else if (ResourcePath.ExitsLocalFile(key))
                {
                    // The file is on disk but not in the installed list, so its own hash has to
                    // show whether it is the server's copy. A match is adopted and marked
                    // InLocalPath. A flagged entry with no local file reaches neither branch and
                    // is left out of both results.
                    var bytes = File.ReadAllBytes(ResourcePath.GetDecompressFilePath(key));
                    if (UpdateUtils.GetMD5(bytes) == server.md5)
                    {
                        server.location |= UpdateFileTag.InLocalPath;
                        dicCurVes[key] = server;
                    }
                    else
                    {
                        Add(server);
                    }
                }
            }
        }
        catch (Exception e)
        {
            // What was gathered is partial: the caller must not take it for the installed list.
            error = "the comparison stopped at " + (current ?? "the start") + ": " + e.Message;
        }
        finally
        {
            notComplete = false;
        }
    }

    private void FilterMissing(List<UpdateFileInfo> listDown)
    {
        try
        {
            foreach (var entry in listDown)
            {
                if (!PathGuard.CheckListName(entry.name, true, "download list"))
                {
                    continue;
                }
                if (!ResourcePath.ExitsLocalFile(entry.name ?? string.Empty))
                {
                    Add(entry);
                }
            }
        }
        catch (Exception)
        {
            // Ends silently with what it has gathered.
        }
        finally
        {
            notComplete = false;
        }
    }

    private void Add(UpdateFileInfo entry)
    {
        // Runs only on the worker, so the list and its byte total need no lock.
        m_downList.Add(entry);
        m_size += entry.size;
    }
}
