/*
 * Checks which addresses the menu's links and the dialogs' buttons may pass to the operating
 * system. The real LocalAppServices is given a list's Add method in place of a process starter, so
 * a launch is recorded and nothing really runs. World puts one address in every link setting and
 * loads a small menu scene; the last test instead sends a settings file through the game's own
 * setup. The tests then press the buttons and compare the recorded launches and the log's
 * warnings.
 */
using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Menu;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Packages.App;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Links that are not web addresses, reaching the game's own link buttons and dialogs, go through the
/// real desktop app services: refused with a warning, and nothing is started.
/// </summary>
public class UnsafeLinkTests
{
    /// <summary>
    /// Always reports a working connection, whatever ForceOffline is set to, so a link that fails
    /// to open cannot be blamed on being offline.
    /// </summary>
    private sealed class OnlineNetwork : INetworkStatus
    {
        public NetworkReachability Reachability => NetworkReachability.ViaLocalAreaNetwork;
        public bool ForceOffline { get; set; }
    }

    /// <summary>
    /// Ads and Menu are filled by the scene builder, so they are usable only once the constructor
    /// has loaded the scene.
    /// </summary>
    private sealed class World
    {
        public readonly TestHost Host = new();
        public readonly List<ProcessStartInfo> Launched = new();
        public AdsManager Ads = null!;
        public MenuManager Menu = null!;

        public World(string badLink)
        {
            // The services and links are in place before the scene loads, so components find them
            // from their first frame.
            Host.Engine.Services.Set<IAppServices>(new LocalAppServices(Host.Engine, new OnlineNetwork(), Launched.Add, LinkOpenerTests.AnyOpener));
            Host.Engine.Services.Set(new MenuLinks
            {
                GamePage = badLink, DeveloperGames = badLink, SocialPage = badLink,
                SocialProfile = badLink, Microblog = badLink, PrivacyPolicy = badLink,
            });
            Host.Engine.Scenes.Register(GameCatalogue.MenuScene, "Menu", scene =>
            {
                Ads = new AdsManager();
                new AdsSettings
                {
                    // Makes the player an EU one, which brings up the terms dialog that the first
                    // test presses.
                    CountryOverride = "DE",
                    StorePagePrefix = badLink,
                    PackageName = "",
                    PrivacyLink = badLink,
                    PrivacyLinks = Enumerable.Repeat(badLink, 8).ToArray(),
                }.ApplyTo(Ads);
                scene.Create("AdsManager").AddComponent(Ads);
                Menu = scene.Create("MenuManager").AddComponent(new MenuManager());
            });
            // Loading runs the builder above; the two frames let the components start and show
            // their dialogs.
            Host.Engine.Scenes.LoadNow(GameCatalogue.MenuScene);
            Host.Frames(2);
        }

        /// <summary>
        /// Counted from the log on each read, by exact wording: rewording the message in the engine
        /// would make this 0.
        /// </summary>
        public int Warnings => Host.Log.Texts(LogLevel.Warning).Count(l => l.Contains("Refused to open a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover other schemes, a bare path, text shaped like a command option, and an https
    /// address with a quote and a space in it, which shows that the right scheme alone is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ssh://player@sirencity.example")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://sirencity.example/\"; touch /tmp/owned")]
    [InlineData("")]
    public void Menu_links_and_dialog_links_that_are_not_web_addresses_open_nothing(string badLink)
    {
        var w = new World(badLink);

        for (int link = 1; link <= 6; link++) w.Menu.OpenLink(link);
        // One warning per link, so none of the six was dropped silently.
        Assert.Equal(6, w.Warnings);

        // The terms dialog of an EU player offers the privacy page; the rate dialog the store page.
        var terms = w.Host.Dialogs().Dialogs.Single(d => d.Title == "Terms and Condition");
        // Single, used to find this dialog, also fails the test if the terms are shown twice or
        // not at all.
        terms.Press("Terms and Conditions");
        w.Ads.showRateUsDialoug();
        w.Host.Dialogs().Last!.Press("Yes");

        Assert.Empty(w.Launched);
        // Six menu links plus one press in each of the two dialogs.
        Assert.Equal(8, w.Warnings);
        Assert.Empty(w.Host.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The counterpart to the refusals: an address with shell characters is still a valid one and
    /// must arrive unchanged as a single argument, with no shell to expand $(id).
    /// </summary>
    [Fact]
    public void The_same_buttons_open_a_web_address_as_one_browser_argument()
    {
        var w = new World("https://sirencity.example/page?x=$(id)");
        // Any number from 1 to 6 would do, as World gives all six links the same address.
        w.Menu.OpenLink(3);
        var info = Assert.Single(w.Launched);
        if (OperatingSystem.IsWindows()) Assert.Equal("https://sirencity.example/page?x=$(id)", info.FileName);
        else Assert.Equal(["https://sirencity.example/page?x=$(id)"], info.ArgumentList);
        Assert.Equal(0, w.Warnings);
    }

    [Fact]
    public void A_settings_file_with_links_that_are_not_web_addresses_opens_only_the_built_in_pages()
    {
        using var folder = new TempFolder();
        const string bad = "file:///etc/passwd";
        string eight = string.Join(", ", Enumerable.Repeat($"\"{bad}\"", 8));
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON. The eight quoted links become the contents of each array.
        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FileName), $$"""
            {
              "links.gamePage": "{{bad}}", "links.developerGames": "javascript:alert(1)", "links.socialPage": "/usr/bin/xterm",
              "links.socialProfile": "ssh://player@sirencity.example", "links.microblog": "--help", "links.privacyPolicy": "",
              "ads.rateAppsLink": "{{bad}}", "ads.storePagePrefix": "file:///", "ads.privacyLink": "{{bad}}",
              "ads.moreAppsLinks": [{{eight}}], "ads.privacyLinks": [{{eight}}]
            }
            """);
        var host = new TestHost();
        var launched = new List<ProcessStartInfo>();
        host.Engine.Services.Set<IAppServices>(new LocalAppServices(host.Engine, new OnlineNetwork(), launched.Add, LinkOpenerTests.AnyOpener));
        GameSetup.Configure(host.Engine, new GameSettings(new SettingsFile(folder.Path, host.Log)));
        host.Engine.Scenes.LoadNow(GameCatalogue.MenuScene);
        host.Frames(2);

        var menu = host.Engine.FindObjectOfType<MenuManager>()!;
        for (int link = 1; link <= 6; link++) menu.OpenLink(link);
        // Reached through the static member because the game's own setup builds this scene, so the
        // test holds no reference.
        AdsManager.adsManager!.showRateUsDialoug();
        host.Dialogs().Last!.Press("Yes");

        var opened = launched.Select(i => OperatingSystem.IsWindows() ? i.FileName : i.ArgumentList.Single()).ToList();
        // Six menu links and the store page from the rate dialog. Launch order is kept, so entry
        // link - 1 belongs to that link.
        Assert.Equal(7, opened.Count);
        Assert.All(opened, url => Assert.StartsWith("https://", url));
        for (int link = 1; link <= 6; link++) Assert.Equal(MenuLinks.Defaults.Address(link), opened[link - 1]);
        // The file has eleven bad keys: six under links and five under ads. More warnings are
        // allowed, since an array may be reported entry by entry.
        Assert.True(host.Log.Texts(LogLevel.Warning).Count(l => l.Contains("unusable value", StringComparison.Ordinal)) >= 11,
            "each unusable link in the file is reported");
    }
}
