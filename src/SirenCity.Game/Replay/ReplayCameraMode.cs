namespace SirenCity.Game.Replay;

/// <summary>The views of the replay viewer.</summary>
public enum ReplayCameraMode { Chase, Orbit, Drone, Tv }
