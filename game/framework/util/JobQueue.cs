using System.Collections;
using Kovarin.Service;

namespace Kovarin.Utils;

/// <summary>
/// Actions and routines run one after another on the coroutine service; a routine job is waited for until it
/// ends. Jobs added while the queue runs are run too. Main thread only.
/// </summary>
public partial class JobQueue
{
    private readonly List<Job> _jobs = new();

    public void AddJob(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        _jobs.Add(new Job(job));
    }

    public void AddJob(IEnumerator job)
    {
        ArgumentNullException.ThrowIfNull(job);
        _jobs.Add(new Job(job));
    }

    public void RunJobs(Action? onComplete) => Runner().StartCoroutine(Co_RunJobs(onComplete));

    public void RubJobs_WithIEnumeratorCallback(IEnumerator? onComplete) =>
        Runner().StartCoroutine(Co_RunJobsWithIEnumeratorCallback(onComplete));

    public IEnumerator Co_RunJobs(Action? onComplete)
    {
        yield return ProcessJobQueue();
        onComplete?.Invoke();
    }

    /// <summary>Runs the jobs, then starts <paramref name="onComplete"/> without waiting for it.</summary>
    public IEnumerator Co_RunJobsWithIEnumeratorCallback(IEnumerator? onComplete)
    {
        yield return ProcessJobQueue();
        if (onComplete is not null) Runner().StartCoroutine(onComplete);
    }

    public IEnumerator ProcessJobQueue()
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            var job = _jobs[i];
            if (job.Routine is not null) yield return job.Routine;
            else job.Action?.Invoke();
        }
        _jobs.Clear();
    }

    private static CoroutineService Runner() =>
        Service<CoroutineService>.I ?? throw new InvalidOperationException("Jobs need a CoroutineService in the scene.");
}
