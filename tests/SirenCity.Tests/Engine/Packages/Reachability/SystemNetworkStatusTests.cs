/*
 * Checks that the network status caches its answer and that forced offline skips the probe. A
 * counting probe and a hand-set clock replace the real ones, except in the last test, which asks
 * the machine itself.
 */
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Reachability;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Reachability;

public class SystemNetworkStatusTests
{
    [Fact]
    public void The_answer_is_kept_for_a_while_and_then_asked_again()
    {
        double now = 100;
        int probes = 0;
        bool up = true;
        var status = new SystemNetworkStatus(probe: () => { probes++; return up; }, clock: () => now);

        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, status.Reachability);
        up = false;
        for (int i = 0; i < 100; i++) _ = status.Reachability;
        Assert.Equal(1, probes);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, status.Reachability);

        // The clock moves by exactly the cache time, so an answer of that age already counts as
        // expired.
        now += SystemNetworkStatus.CacheSeconds;
        Assert.Equal(NetworkReachability.NotReachable, status.Reachability);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void Forced_offline_is_never_reachable_and_does_not_ask_the_system()
    {
        int probes = 0;
        // The probe would say yes, so a negative answer can only come from the flag.
        var status = new SystemNetworkStatus(forceOffline: true, probe: () => { probes++; return true; });
        Assert.Equal(NetworkReachability.NotReachable, status.Reachability);
        Assert.Equal(0, probes);
    }

    [Fact]
    public void The_machine_probe_answers_without_throwing()
    {
        var status = new SystemNetworkStatus();
        // Either answer is accepted because the result depends on the machine running the test.
        Assert.Contains(status.Reachability, new[] { NetworkReachability.NotReachable, NetworkReachability.ViaLocalAreaNetwork });
    }
}
