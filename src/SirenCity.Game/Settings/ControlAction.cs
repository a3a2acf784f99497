namespace SirenCity.Game.Settings;

/// <summary>The driving actions a player can put on keys of their own.</summary>
public enum ControlAction { Accelerate, BrakeReverse, SteerLeft, SteerRight, Handbrake, LookBack, Lights }
