/*
 * Checks which services GameSetup.Configure demands of an engine and how the GameSettings reach
 * the services bound to it. One test gives it a bare GameEngine with too few bindings. The others
 * take the engine of a TestHost, configure it and read the outcome back through its Services.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;
using Xunit;

namespace SirenCity.Tests.Game;

public sealed class GameSetupTests
{
    [Fact]
    public void An_engine_without_the_package_bindings_is_refused_by_name_before_any_scene_is_built()
    {
        var engine = new GameEngine(new MemoryPreferences());
        // Analytics is the one binding supplied here, so the message has to name the other two and
        // leave this one out.
        engine.Services.Set<IAnalytics>(new FakeAnalytics());

        var error = Assert.Throws<InvalidOperationException>(() => GameSetup.Configure(engine, GameSettings.InMemory(engine.Log)));

        Assert.Contains(nameof(IAppServices), error.Message);
        Assert.Contains(nameof(INetworkStatus), error.Message);
        Assert.DoesNotContain(nameof(IAnalytics), error.Message);
        // The check comes before the settings are registered, so a refused engine is left without
        // them.
        Assert.Throws<InvalidOperationException>(() => engine.Services.Get<GameSettings>());
    }

    [Fact]
    public void The_settings_switch_analytics_and_the_network_of_the_bound_packages()
    {
        var host = new TestHost();
        var settings = GameSettings.InMemory(host.Log);
        settings.Analytics = false;
        settings.Offline = true;

        GameSetup.Configure(host.Engine, settings);

        Assert.Same(settings, host.Engine.Services.Get<GameSettings>());
        Assert.Same(settings.Ads, host.Engine.Services.Get<AdsSettings>());
        Assert.False(host.Engine.Services.Get<IAnalytics>().Enabled);
        Assert.Equal(NetworkReachability.NotReachable, host.App.Reachability);

        // Apply carries later changes to the services, so the same settings object can be used
        // again: analytics goes on and the reported network turns from NotReachable to the local
        // one.
        settings.Analytics = true;
        settings.Offline = false;
        settings.Apply(host.Engine);
        Assert.True(host.Engine.Services.Get<IAnalytics>().Enabled);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, host.App.Reachability);
    }

    [Fact]
    public void The_host_keeping_analytics_off_wins_over_the_setting()
    {
        var host = new TestHost();
        var settings = GameSettings.InMemory(host.Log);
        settings.AnalyticsAllowed = false;
        GameSetup.Configure(host.Engine, settings);
        // The setting keeps its value although the service is off: both flags have to allow
        // analytics, and an event sent meanwhile is answered with Disabled.
        Assert.True(settings.Analytics);
        Assert.False(host.Engine.Services.Get<IAnalytics>().Enabled);
        Assert.Equal(AnalyticsResult.Disabled, host.Engine.Services.Get<IAnalytics>().CustomEvent("x"));
    }
}
