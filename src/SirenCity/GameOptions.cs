namespace SirenCity;

/// <summary>What the player (or an automation run) asked for on the command line.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Runs as if the internet could not be reached (no ads, no analytics).</summary>
    public bool Offline { get; init; }
    /// <summary>Automation: save the last frame here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 120;
    /// <summary>A replay to open in the viewer once the game has started.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Re-run this replay headless, print whether it matches, and exit.</summary>
    public string? CheckReplayPath { get; init; }
    /// <summary>Shows the game's debug log lines on the console too (they always go to the log file).</summary>
    public bool Verbose { get; init; }
}
