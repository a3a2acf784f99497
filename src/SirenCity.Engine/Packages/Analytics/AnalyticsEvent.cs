namespace SirenCity.Engine.Packages.Analytics;

/// <summary>One recorded event: its name and its parameters (empty for a plain event).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
