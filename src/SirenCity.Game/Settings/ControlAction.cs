namespace SirenCity.Game.Settings;

/// <summary>The driving actions a player can put on keys of their own (pause presses the level's pause button).</summary>
public enum ControlAction { Accelerate, BrakeReverse, SteerLeft, SteerRight, Handbrake, LookBack, Lights, Pause }
