/*
 * Keeps events in an in-memory list, in call order, so a test can inspect what was reported and
 * get back the matching result code.
 */
namespace SirenCity.Engine.Packages.Analytics;

/// <summary>Recording analytics for tests; switched off, it records nothing, as the real one writes nothing.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    /// <summary>
    /// One empty dictionary shared by the events recorded without parameters.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, object> None = new Dictionary<string, object>();

    public List<AnalyticsEvent> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public bool Enabled { get; set; } = true;

    public AnalyticsResult CustomEvent(string eventName)
    {
        if (!Enabled) return AnalyticsResult.Disabled;
        Events.Add(new AnalyticsEvent(eventName, None));
        return AnalyticsResult.Ok;
    }

    public AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData)
    {
        if (!Enabled) return AnalyticsResult.Disabled;
        // Copies the parameters, so a caller reusing its dictionary cannot alter an event already
        // recorded.
        Events.Add(new AnalyticsEvent(eventName, new Dictionary<string, object>(eventData)));
        return AnalyticsResult.Ok;
    }
}
