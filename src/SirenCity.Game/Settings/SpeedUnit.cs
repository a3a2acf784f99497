namespace SirenCity.Game.Settings;

/// <summary>How the speedometer reads.</summary>
public enum SpeedUnit { KilometresPerHour, MilesPerHour }
