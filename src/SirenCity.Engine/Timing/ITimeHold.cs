namespace SirenCity.Engine.Timing;

/// <summary>Something that may hold game time still; asked once at the start of every frame.</summary>
public interface ITimeHold
{
    bool HoldsTime { get; }
}
