namespace SirenCity.Engine.Packages.Analytics;

/// <summary>What became of an analytics event.</summary>
public enum AnalyticsResult { Ok, Disabled, Failed }
