namespace SirenCity.Engine.Packages.Analytics;

/// <summary>The analytics service: named custom events, with or without parameters.</summary>
public interface IAnalytics
{
    /// <summary>False: events are dropped (<see cref="AnalyticsResult.Disabled"/>); the player's setting switches it.</summary>
    bool Enabled { get; set; }

    AnalyticsResult CustomEvent(string eventName);

    AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData);
}
