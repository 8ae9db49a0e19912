namespace Marlo.Engine;

/// <summary>
/// Something a frame task can wait on: the loop polls <see cref="keepWaiting"/> once per frame and resumes
/// the task on the first frame it reads false.
/// </summary>
public abstract class WaitCondition
{
    public abstract bool keepWaiting { get; }
}
