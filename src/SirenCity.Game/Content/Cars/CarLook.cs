using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.Cars;

/// <summary>The body style of a car.</summary>
public enum CarShape { Sedan, Coupe, Suv, Muscle, Hatch, Pickup }

/// <summary>
/// How one car model looks: its shape and size, paint, livery and extras. Lengths in metres; the car's
/// origin is on the ground under the middle of the body, facing +Z.
/// </summary>
public sealed record CarLook(
    string Name,
    CarShape Shape,
    float Length,
    float Width,
    float BodyHeight,
    float CabinHeight,
    float WheelRadius,
    Rgba Paint,
    Rgba Accent,
    bool DoorPanels = false,
    bool Stripe = false,
    bool Spoiler = false,
    bool BullBar = false)
{
    /// <summary>Height of the underside above the ground.</summary>
    public float RideHeight => WheelRadius * 0.9f;
    public float RoofHeight => RideHeight + BodyHeight + CabinHeight;
    public float WheelBase => Length * 0.6f;
    public float Track => Width * 0.86f;
}
