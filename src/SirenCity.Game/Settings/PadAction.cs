namespace SirenCity.Game.Settings;

/// <summary>The actions on gamepad buttons (throttle, brake and steering stay on the triggers and the left stick).</summary>
public enum PadAction { Handbrake, LookBack, Lights, Pause }
