namespace SirenCity.Engine.Packages.App;

/// <summary>One way of keeping the screen awake on this system (a session-bus call, a helper program, a power assertion).</summary>
public interface IScreenSaverInhibitor
{
    /// <summary>What the log calls it.</summary>
    string Name { get; }

    /// <summary>
    /// Asks the system to keep the screen awake; false when this way does not work here. Returns
    /// within about a second whatever the system does.
    /// </summary>
    bool Inhibit();

    /// <summary>Lets the screen sleep again as the system sees fit.</summary>
    void Release();
}
