namespace Platform.AR;

/// <summary>One loaded target database of the object tracker; it is searched for only while active.</summary>
public sealed class DataSet
{
    internal DataSet(TargetDatabase database) => Database = database;

    public TargetDatabase Database { get; }

    public string Name => Database.Name;

    public bool IsActive { get; internal set; } = true;
}
