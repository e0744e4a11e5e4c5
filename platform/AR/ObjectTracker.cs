namespace Platform.AR;

/// <summary>
/// The tracker of 3D model targets. Stopping it, or deactivating its data set, forgets the pose: the target
/// falls back to no pose at the next camera frame and the search starts afresh once it runs again.
/// </summary>
public sealed class ObjectTracker
{
    private readonly List<DataSet> _dataSets = [];
    private readonly List<string> _operations = [];

    internal ObjectTracker() { }

    public bool IsActive { get; private set; } = true;

    /// <summary>The operations called on the tracker and its data sets, in order ("Stop", "Deactivate name", ...).</summary>
    public IReadOnlyList<string> Operations => _operations;

    /// <summary>Counts every stop, start or data-set change, so the session sees that the pose is to be forgotten.</summary>
    internal int Generation { get; private set; }

    internal bool IsSearching => IsActive && _dataSets.Exists(static d => d.IsActive);

    public IReadOnlyList<DataSet> GetDataSets() => _dataSets;

    public void Stop()
    {
        _operations.Add("Stop");
        IsActive = false;
        Generation++;
    }

    public bool Start()
    {
        _operations.Add("Start");
        IsActive = true;
        Generation++;
        return true;
    }

    public bool DeactivateDataSet(DataSet dataSet)
    {
        ArgumentNullException.ThrowIfNull(dataSet);
        _operations.Add("Deactivate " + dataSet.Name);
        if (!_dataSets.Contains(dataSet) || !dataSet.IsActive) return false;
        dataSet.IsActive = false;
        Generation++;
        return true;
    }

    public bool ActivateDataSet(DataSet dataSet)
    {
        ArgumentNullException.ThrowIfNull(dataSet);
        _operations.Add("Activate " + dataSet.Name);
        if (!_dataSets.Contains(dataSet) || dataSet.IsActive) return false;
        dataSet.IsActive = true;
        Generation++;
        return true;
    }

    internal void Add(DataSet dataSet) => _dataSets.Add(dataSet);
}
