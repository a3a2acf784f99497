/*
 * Tests the desktop app services: opening web addresses, quitting, the sleep setting, reachability
 * and the system region. The fixture passes a launch delegate that records the process start
 * instead of running it, so tests can inspect exactly what would be started. BrowserCommand is
 * also called directly with a platform name, which covers each system's command whatever machine
 * runs the tests.
 */
using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.App;

public class LocalAppServicesTests
{
    private sealed class Fixture
    {
        public readonly GameEngine Engine = new(new MemoryPreferences());
        /// <summary>
        /// Filled in place of starting a process, unless a test passes its own launch delegate.
        /// </summary>
        public readonly List<ProcessStartInfo> Launched = new();
        public readonly LocalAppServices App;

        public Fixture(Action<ProcessStartInfo>? launch = null) =>
            App = new LocalAppServices(Engine, new SystemNetworkStatus(forceOffline: true), launch ?? Launched.Add,
                SirenCity.Tests.Reliability.LinkOpenerTests.AnyOpener);
    }

    /// <summary>
    /// Covers other schemes, an address with no scheme, an empty one, and https addresses holding a
    /// blank or a quote. A refusal launches nothing and leaves one warning.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://www.sirencity.example/")]
    [InlineData("mailto:police@sirencity.example")]
    [InlineData("www.sirencity.example")]
    [InlineData("https://www.sirencity.example/a b")]
    [InlineData("https://www.sirencity.example/\"; rm -rf ~")]
    [InlineData("")]
    public void OpenUrl_refuses_anything_but_http_and_https_addresses(string url)
    {
        var f = new Fixture();
        Assert.False(f.App.OpenUrl(url));
        Assert.Empty(f.Launched);
        Assert.Single(f.Engine.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void An_allowed_address_goes_to_the_browser_as_a_single_argument()
    {
        var f = new Fixture();
        // The & and $(id) mean something to a shell; the address must arrive unchanged as one
        // argument.
        const string url = "https://www.sirencity.example/store/app?id=example.sirencity.pursuit&x=$(id)";
        Assert.True(f.App.OpenUrl(url));
        var info = Assert.Single(f.Launched);
        // On Windows the address itself is the file to open; elsewhere it is the opener's only
        // argument.
        if (f.App.Platform == LocalAppServices.Windows) Assert.Equal(url, info.FileName);
        else Assert.Equal([url], info.ArgumentList);
    }

    [Theory]
    [InlineData(LocalAppServices.Linux, "/opt/tools/xdg-open", false)]
    [InlineData(LocalAppServices.MacOS, "/usr/bin/open", false)]
    public void The_opener_takes_the_address_as_an_argument_not_a_command_line(string platform, string opener, bool shell)
    {
        // The last argument answers that every path exists, so the opener is found in /opt/tools
        // on Linux without touching the disk. The macOS row expects its fixed path whatever the
        // search path says.
        var info = BrowserCommand.For("https://www.sirencity.example/privacy", platform, "/opt/tools", _ => true)!;
        Assert.Equal(opener, info.FileName);
        Assert.Equal(shell, info.UseShellExecute);
        Assert.Equal(["https://www.sirencity.example/privacy"], info.ArgumentList);
        // ArgumentList and Arguments can't both be used for one process start, so the command line
        // string has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void On_Windows_the_shell_opens_the_address()
    {
        var info = BrowserCommand.For("https://www.sirencity.example/privacy", LocalAppServices.Windows)!;
        Assert.True(info.UseShellExecute);
        Assert.Equal("https://www.sirencity.example/privacy", info.FileName);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void A_missing_browser_is_logged_and_reported()
    {
        // Process.Start throws this exception when the program can't be found; OpenUrl must turn
        // it into false and a warning.
        var f = new Fixture(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(f.App.OpenUrl("https://www.sirencity.example/"));
        Assert.Single(f.Engine.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Quit_asks_the_engine_to_quit_and_reachability_comes_from_the_network_status()
    {
        var f = new Fixture();
        f.App.SleepTimeout = -1;
        Assert.Equal(-1, f.App.SleepTimeout);
        // The fixture's network status is forced offline, so the answer doesn't depend on the
        // machine's real network.
        Assert.Equal(NetworkReachability.NotReachable, f.App.Reachability);
        f.App.Quit();
        Assert.True(f.Engine.QuitRequested);
    }

    /// <summary>
    /// Only a real two-letter country passes. IV is what .NET gives for the invariant culture and
    /// 001 stands for the whole world, so both count as unknown, as do empty and null.
    /// </summary>
    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("IV", "")]
    [InlineData("", "")]
    [InlineData("001", "")]
    [InlineData(null, "")]
    public void The_system_region_reads_as_a_two_letter_code_or_unknown(string? code, string expected) =>
        Assert.Equal(expected, SystemUserRegion.Normalise(code));
}
