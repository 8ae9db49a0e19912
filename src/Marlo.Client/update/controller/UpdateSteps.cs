using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Runs a routine of the update, and the routines it yields, as one frame task that goes straight on past
/// every wait already over when it is met: a request or job that has finished, a routine or task that has
/// ended, a condition that no longer holds. The loop resumes a waiting task only on a later frame, so at a
/// display's pace each such step would cost a frame although its input is there; the steps themselves,
/// their order and what they log are the same either way.
/// </summary>
/// <remarks>
/// Only a wait still running, a wait for the next frame, a delay or the end of the frame is handed to
/// the loop. A nested routine that throws ends as a task of its own would: the error is logged and the
/// routine that yielded it goes on; the outermost routine's error ends the task.
/// </remarks>
public sealed class UpdateSteps : IEnumerator, IGoesOnWhenReady
{
    private readonly Stack<IEnumerator> m_stack = new();
    private object? m_current;

    public UpdateSteps(IEnumerator routine) => m_stack.Push(routine);

    public object? Current => m_current;

    public bool MoveNext()
    {
        m_current = null;
        while (m_stack.Count > 0)
        {
            var top = m_stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (m_stack.Count > 1)
            {
                Log.Exception(e);
                more = false;
            }
            if (!more)
            {
                m_stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                m_stack.Push(nested);
                continue;
            }
            if (IsOver(yielded))
            {
                continue;
            }
            m_current = yielded;
            return true;
        }
        return false;
    }

    /// <summary>True for a wait that the loop would end on its next look at it.</summary>
    internal static bool IsOver(object? wait)
    {
        switch (wait)
        {
            case Operation operation:
                return operation.IsDone;
            case FrameTask task:
                return task.IsFinished;
            case WaitCondition condition:
                try
                {
                    return !condition.keepWaiting;
                }
                catch (Exception e)
                {
                    // The loop would log it and resume the task: so does this.
                    Log.Exception(e);
                    return true;
                }
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
