namespace SirenCity.Game.Settings;

/// <summary>
/// When a level shows its touch controls (steering wheel or arrows, pedals, DRIFT, the WHEEL / BUTTONS
/// switch): while the mouse or a touch screen was the last thing used, always, or never.
/// </summary>
public enum OnScreenControls { Auto, Always, Never }
