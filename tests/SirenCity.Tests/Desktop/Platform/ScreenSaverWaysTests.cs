/*
 * Checks the ways of holding off the screen saver, both alone and as ScreenAwake picks between
 * them. The D-Bus tests start a private bus daemon, so they do not touch the desktop's own
 * session, and one of them puts a small recording service on that bus. The xdg-screensaver way
 * gets a fake path and a fake starter, so no tool is run. The last test covers the PATH search by
 * which such a tool is found.
 */
using System.Diagnostics;
using SirenCity.Desktop.Platform;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Packages.App;
using Tmds.DBus.Protocol;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

public sealed class ScreenSaverWaysTests
{
    /// <summary>A private session bus of our own, ended with the test.</summary>
    private sealed class SessionBus : IDisposable
    {
        private readonly Process daemon;

        /// <summary>
        /// With --nofork the started process is the bus itself, so killing it in Dispose ends the
        /// bus. The daemon prints its address to standard output, and ReadLine waits for that line,
        /// so Address is set once the constructor returns.
        /// </summary>
        public SessionBus()
        {
            var info = new ProcessStartInfo(DbusDaemonFactAttribute.Daemon) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) info.ArgumentList.Add(a);
            daemon = Process.Start(info)!;
            Address = daemon.StandardOutput.ReadLine()!;
        }

        public string Address { get; }

        public void Dispose()
        {
            daemon.Kill();
            daemon.WaitForExit();
            daemon.Dispose();
        }
    }

    /// <summary>The freedesktop screen saver service, as a desktop would run it: it hands out cookie 7.</summary>
    private sealed class ScreenSaverService : IPathMethodHandler
    {
        /// <summary>
        /// Guarded by a lock on the list itself, because the connection may run the handler on
        /// another thread than the test that reads it.
        /// </summary>
        public readonly List<string> Calls = [];
        public string Path => "/org/freedesktop/ScreenSaver";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Inhibit":
                {
                    // Only the first argument, the application's name, is read, as that is all the
                    // test compares.
                    var body = request.GetBodyReader();
                    string app = body.ReadString();
                    lock (Calls) Calls.Add("Inhibit " + app);
                    using var reply = context.CreateReplyWriter("u");
                    reply.WriteUInt32(7);
                    context.Reply(reply.CreateMessage());
                    break;
                }
                case "UnInhibit":
                {
                    uint cookie = request.GetBodyReader().ReadUInt32();
                    lock (Calls) Calls.Add("UnInhibit " + cookie);
                    // A null signature makes a reply without a body; the caller still gets its
                    // answer.
                    using var reply = context.CreateReplyWriter(null);
                    context.Reply(reply.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    [DbusDaemonFact]
    public void On_a_real_session_bus_the_screen_saver_service_is_asked_to_hold_off_and_to_let_go()
    {
        using var bus = new SessionBus();
        using var host = new DBusConnection(bus.Address);
        Assert.True(host.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(60)), "the service's side connected to the bus");
        var service = new ScreenSaverService();
        // The handler is added before the name is requested, so a caller that finds the name also
        // finds the object behind it.
        host.AddMethodHandler(service);
        Assert.True(host.RequestNameAsync("org.freedesktop.ScreenSaver").Wait(TimeSpan.FromSeconds(60)), "the service took its name on the bus");

        var way = new DBusScreenSaver(() => bus.Address);
        Assert.True(way.Inhibit());
        way.Release();
        // The 7 shows that the cookie from Inhibit is kept and given back. The list is read right
        // after Release, so the service must have handled the call by then.
        lock (service.Calls) Assert.Equal(["Inhibit Siren City", "UnInhibit 7"], service.Calls);
    }

    [DbusDaemonFact]
    public void A_bus_without_the_service_falls_back_to_xdg_screensaver()
    {
        using var bus = new SessionBus();
        var started = new List<ProcessStartInfo>();
        var xdg = new XdgScreenSaver(() => "/usr/bin/xdg-screensaver", started.Add);
        // The order is the order of preference. The bus can be reached but nobody owns the
        // service's name on it, so the first way fails and the second is taken.
        var awake = new ScreenAwake([new DBusScreenSaver(() => bus.Address), xdg], new Log());
        awake.Set(true);
        Assert.Same(xdg, awake.Holding);
        // The starter only adds to the list, so a single entry means one launch was asked for.
        var reset = Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-screensaver", reset.FileName);
        Assert.Equal(["reset"], reset.ArgumentList);
        Assert.False(reset.UseShellExecute);
        awake.Dispose();
        Assert.Null(awake.Holding);
    }

    /// <summary>
    /// Both lookups give null, for the bus address and for the tool's path, so each way has to
    /// refuse without throwing.
    /// </summary>
    [Fact]
    public void With_no_session_bus_and_no_xdg_screensaver_nothing_holds_and_the_log_says_so()
    {
        var log = new Log();
        var awake = new ScreenAwake([new DBusScreenSaver(() => null), new XdgScreenSaver(() => null, _ => { })], log);
        awake.Set(true);
        Assert.Null(awake.Holding);
        Assert.Contains(log.Texts(LogLevel.Debug), t => t.Contains("screen saver may blank it"));
    }

    [UnixFact("xdg-screensaver is looked for in the absolute folders of PATH, as the link opener is")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Xdg_screensaver_is_found_only_in_absolute_folders_of_path()
    {
        string dir = Directory.CreateTempSubdirectory("siren-xdg-").FullName;
        try
        {
            string tool = System.IO.Path.Combine(dir, "xdg-screensaver");
            File.WriteAllText(tool, "#!/bin/sh\n");
            File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The relative folder comes first in the list and must be passed over for the absolute
            // one.
            Assert.Equal(tool, BrowserCommand.FindOnPath("xdg-screensaver", $"relative/bin:{dir}", BrowserCommand.IsExecutableFile));
            string cwd = Environment.CurrentDirectory;
            // From inside the tool's folder, "." and the empty entry would both find it if
            // relative entries were accepted. The current directory belongs to the whole process,
            // so it is put back before the folder is deleted.
            Environment.CurrentDirectory = dir;
            try { Assert.Null(BrowserCommand.FindOnPath("xdg-screensaver", ".:bin:", BrowserCommand.IsExecutableFile)); }
            finally { Environment.CurrentDirectory = cwd; }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
