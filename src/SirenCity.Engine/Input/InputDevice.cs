namespace SirenCity.Engine.Input;

/// <summary>A kind of input the player can drive or click with; None before anything was used.</summary>
public enum InputDevice { None, Pointer, Keyboard, Pad }
