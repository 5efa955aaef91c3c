using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>Analytics that keep the events logged while collection is on.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public bool CollectionEnabled { get; private set; }

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];

    /// <summary>Every event asked for, also while collection was off.</summary>
    public List<string> Requested { get; } = [];

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        Requested.Add(name);
        if (CollectionEnabled)
        {
            Events.Add((name, parameters));
        }
    }
}
