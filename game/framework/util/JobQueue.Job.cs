using System.Collections;

namespace Kovarin.Utils;

public partial class JobQueue
{
    /// <summary>One job: either an action, called once, or a routine, run to its end.</summary>
    public sealed class Job
    {
        public Job(Action action) => Action = action;

        public Job(IEnumerator routine) => Routine = routine;

        public Action? Action { get; }

        public IEnumerator? Routine { get; }
    }
}
