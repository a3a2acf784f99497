namespace SirenCity.Game.Replay;

/// <summary>
/// Game seconds since the level opened at each recorded frame of a run, as near as its frames tell
/// without running it: the frames' real seconds, fitted so that START falls at its recorded time and the
/// end at START plus the run's time (a pause in the run is then spread over the run, not lost). It turns a
/// frame on the seek bar into a point of the recorded positions and back; a re-run's own clock is exact.
/// </summary>
public sealed class RunTimeline
{
    /// <summary>Seconds of game time that count as the same moment: a point shown is kept as a float, a re-run's clock is a double.</summary>
    public const double Slack = 1e-4;

    // times[f]: the game seconds after f frames.
    private readonly double[] times;

    public RunTimeline(ReplayFile file)
    {
        var seconds = file.Run.FrameSeconds();
        int count = seconds.Length;
        var real = new double[count + 1];
        for (int i = 0; i < count; i++) real[i + 1] = real[i] + seconds[i];
        int start = Math.Clamp(file.StartFrame, 0, count);
        double before = real[start], after = real[count] - real[start];
        double beforeScale = before > 0 ? file.StartTime / before : 0;
        double afterScale = after > 0 ? file.RunTime / after : 1;
        times = new double[count + 1];
        for (int f = 0; f <= count; f++)
            times[f] = f <= start ? real[f] * beforeScale : file.StartTime + (real[f] - before) * afterScale;
    }

    public int FrameCount => times.Length - 1;

    /// <summary>Game seconds since the level opened after <paramref name="frame"/> frames.</summary>
    public float TimeAt(int frame) => (float)times[Math.Clamp(frame, 0, FrameCount)];

    /// <summary>The first frame at or after <paramref name="seconds"/> of game time since the level opened
    /// (<see cref="Slack"/> early counts as at it: the seconds are often a frame's own time, rounded).</summary>
    public int FrameAt(float seconds)
    {
        double at = seconds - Slack;
        int low = 0, high = FrameCount;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (times[mid] < at) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
