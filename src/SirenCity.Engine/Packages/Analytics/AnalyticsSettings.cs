namespace SirenCity.Engine.Packages.Analytics;

/// <summary>Analytics settings of the game.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>False: no analytics event is written at all.</summary>
    public bool Enabled { get; set; } = true;
}
