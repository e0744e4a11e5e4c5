namespace Platform.Analytics;

/// <summary>The error codes an upload reports to its error callback, beside a message.</summary>
public static class AnalyticsErrorCodes
{
    /// <summary>No usable ingestion endpoint or write key: the records stay buffered.</summary>
    public const string NotConfigured = "NOT_CONFIGURED";

    /// <summary>The endpoint could not be reached or the connection failed: the records stay buffered.</summary>
    public const string Network = "NETWORK_ERROR";

    /// <summary>The endpoint answered with a failure status: the records stay buffered.</summary>
    public const string Server = "SERVER_ERROR";
}
