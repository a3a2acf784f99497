using System.Diagnostics;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The storage probe running as a child process on a data folder, with its "ready N" and "saved N" lines
/// read as they come.
/// </summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process child;
    private readonly Task reader;
    private readonly Task<string> errors;
    private readonly ManualResetEventSlim readySignal = new();
    private int ready = -1;
    private int lastSaved = -1;

    private ProbeProcess(Process child)
    {
        this.child = child;
        reader = Task.Run(Read);
        errors = child.StandardError.ReadToEndAsync();
    }

    public static ProbeProcess Start(string dataDir)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "SirenCity.StorageProbe.dll");
        if (!File.Exists(probe)) throw new FileNotFoundException("the probe is built beside the tests", probe);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dataDir);
        return new ProbeProcess(Process.Start(start) ?? throw new InvalidOperationException("the probe did not start"));
    }

    /// <summary>The save number the probe found when it opened the folder, or -1 before that.</summary>
    public int Ready => Volatile.Read(ref ready);

    /// <summary>The last save the probe reported done (read while it runs, or after <see cref="Kill"/>).</summary>
    public int? LastSaved => Volatile.Read(ref lastSaved) is var n && n >= 0 ? n : null;

    public int ExitCode => child.ExitCode;

    /// <summary>What the probe wrote to its error output (after <see cref="Kill"/>).</summary>
    public string Errors { get; private set; } = "";

    public int WaitForReady(TimeSpan timeout)
    {
        if (!readySignal.Wait(timeout))
            throw new TimeoutException("the probe never became ready: " + (child.HasExited ? errors.Result : "still starting"));
        return Ready;
    }

    /// <summary>Waits until the probe has reported a save (a busy machine may keep it from saving for a while).</summary>
    public void WaitForSave(TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (LastSaved == null && waited.Elapsed < timeout && !child.HasExited) Thread.Sleep(1);
        if (LastSaved == null)
            throw new TimeoutException($"the probe reported no save in {waited.Elapsed.TotalSeconds:0} s: " + (child.HasExited ? errors.Result : "still running"));
    }

    /// <summary>Kills the probe outright (SIGKILL on Unix), waits for it to be gone and reads what is left in its pipes.</summary>
    public void Kill()
    {
        if (!child.HasExited) child.Kill();
        child.WaitForExit();
        reader.Wait();
        Errors = errors.Result.Trim();
    }

    public void Dispose()
    {
        if (!child.HasExited) Kill();
        child.Dispose();
        readySignal.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private void Read()
    {
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("ready ", StringComparison.Ordinal))
            {
                Volatile.Write(ref ready, int.Parse(line.AsSpan(6)));
                readySignal.Set();
            }
            else if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6)));
        }
    }
}
