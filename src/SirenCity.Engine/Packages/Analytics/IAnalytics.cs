namespace SirenCity.Engine.Packages.Analytics;

/// <summary>The analytics service: named custom events, with or without parameters.</summary>
public interface IAnalytics
{
    AnalyticsResult CustomEvent(string eventName);

    AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData);
}
