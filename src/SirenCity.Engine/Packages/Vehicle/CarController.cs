using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// The player's car: arcade driving on the object's rigid body from an <see cref="IDriveInput"/>.
/// The game finds it as the first object of this type in the scene; stopping the car means setting
/// the body's velocity to zero.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>Where the commands come from; null = no input (the car rolls to a stop).</summary>
    public IDriveInput? Input { get; set; }

    /// <summary>Top speed in world units per second.</summary>
    public float TopSpeed { get; set; } = 38f;

    public Rigidbody? Body { get; private set; }

    /// <summary>Signed speed along the car's forward axis, in units per second.</summary>
    public float ForwardSpeed => Body == null ? 0f : System.Numerics.Vector3.Dot(Body.Velocity, Transform.Forward);

    /// <summary>The command applied in the last step.</summary>
    public DriveCommand LastCommand { get; private set; }

    public override void Awake() => Body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        LastCommand = Input?.Read(this) ?? DriveCommand.None;
    }
}
