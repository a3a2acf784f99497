namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>The driving actions that keys can be bound to.</summary>
public enum DriveAction { Accelerate, BrakeReverse, SteerLeft, SteerRight, Handbrake }
