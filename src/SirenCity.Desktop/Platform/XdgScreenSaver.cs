using System.Diagnostics;
using SirenCity.Engine.Packages.App;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// The fallback on Linux when no screen saver service answers on the bus: xdg-screensaver, found in
/// the absolute folders of PATH (never the working folder), told to reset the screen saver's idle
/// timer every 30 seconds while held. The timer only starts that program; it touches nothing else.
/// </summary>
public sealed class XdgScreenSaver : IScreenSaverInhibitor, IDisposable
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(30);

    private readonly Func<string?> find;
    private readonly Action<ProcessStartInfo> run;
    private Timer? timer;
    private string? program;

    /// <param name="find">Finds the program (tests give their own).</param>
    /// <param name="run">Starts it and waits for it (tests record it instead).</param>
    public XdgScreenSaver(Func<string?>? find = null, Action<ProcessStartInfo>? run = null)
    {
        this.find = find ?? (() => BrowserCommand.FindOnPath("xdg-screensaver", Environment.GetEnvironmentVariable("PATH"), BrowserCommand.IsExecutableFile));
        this.run = run ?? Run;
    }

    public string Name => "xdg-screensaver";

    public bool Inhibit()
    {
        program = find();
        if (program == null) return false;
        Reset();
        timer = new Timer(_ => Reset(), null, Every, Every);
        return true;
    }

    public void Release()
    {
        timer?.Dispose();
        timer = null;
    }

    public void Dispose() => Release();

    /// <summary>The command that resets the idle timer once.</summary>
    public static ProcessStartInfo ResetCommand(string program)
    {
        var info = new ProcessStartInfo { FileName = program, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("reset");
        return info;
    }

    private void Reset()
    {
        if (program is { } p)
        {
            try { run(ResetCommand(p)); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        }
    }

    private static void Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        process?.WaitForExit(5000);
    }
}
