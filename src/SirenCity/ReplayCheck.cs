using SirenCity.Engine.Storage;
using SirenCity.Game.Replay;

namespace SirenCity;

/// <summary>
/// --check-replay: re-runs a replay file without a window and prints whether the re-run ends in the
/// state the recording ended in (the same hash). Exit 0 when it does, 1 when it differs or cannot be
/// re-run here, 65 when the file is unreadable, damaged or not a replay.
/// </summary>
internal static class ReplayCheck
{
    public const int ExitDiffers = 1;
    public const int ExitBadFile = 65;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"siren-city: cannot read the replay {path}: {e.Message}");
            return ExitBadFile;
        }
        if (bytes.Length > AtomicFile.MaxBytes)
        {
            errors.WriteLine($"siren-city: {path} is larger than a replay can be.");
            return ExitBadFile;
        }
        var file = ReplayFile.TryRead(bytes, out string? problem);
        if (file == null)
        {
            errors.WriteLine($"siren-city: {path}: {problem}");
            return ExitBadFile;
        }
        if (!ReplaySimulation.CanRerun(file))
        {
            output.WriteLine($"Replay made by version {file.GameVersion}; this is {RunRecorder.GameVersion}: it cannot be re-run exactly here.");
            return ExitDiffers;
        }
        var sim = ReplaySimulation.Start(file);
        sim.RunToEnd();
        string recorded = file.EndHash.ToString("x16");
        if (sim.Matches)
        {
            output.WriteLine($"Replay matches: level {file.Level}, {sim.Frame} frames, end state {recorded}.");
            return 0;
        }
        string rerun = sim.EndHash is { } h ? h.ToString("x16") : "no end reached";
        output.WriteLine($"Replay differs: recorded {recorded}, re-run {rerun} after {sim.Frame} of {sim.FrameCount} frames.");
        return ExitDiffers;
    }
}
