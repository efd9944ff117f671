namespace Tollipan.CoroutineManager;

/// <summary>What a job event carries: the job and a snapshot of its children when the event was raised.</summary>
public class CM_JobEventArgs : EventArgs
{
    public CM_JobEventArgs(CM_Job job, CM_Job[]? childJobs)
    {
        this.job = job;
        this.childJobs = childJobs ?? Array.Empty<CM_Job>();
    }

    public CM_Job job { get; }
    public CM_Job[] childJobs { get; }
    public bool hasChildJobs => childJobs.Length > 0;
}
