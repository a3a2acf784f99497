using SirenCity.Engine.Input;

namespace SirenCity.Engine.Hosting;

/// <summary>What a window backend gives the game host: input, drawing, a clock and the close request.</summary>
public interface IFrontend
{
    bool ShouldClose { get; }
    /// <summary>Seconds since some fixed start, from a monotonic clock.</summary>
    double Now();
    /// <summary>Reads the devices into the frame's input state.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the engine's scene, UI and plays its audio.</summary>
    void Present(GameEngine engine);
}
