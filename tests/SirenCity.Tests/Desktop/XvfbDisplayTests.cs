using Xunit;

namespace SirenCity.Tests.Desktop;

/// <summary>The window tests' private X servers: tests start them in parallel, and each must get its own.</summary>
[Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class XvfbDisplayTests
{
    [XvfbFact]
    public void Displays_started_at_once_are_each_their_own_server()
    {
        var displays = new XvfbDisplay[6];
        try
        {
            Parallel.For(0, displays.Length, new ParallelOptions { MaxDegreeOfParallelism = displays.Length },
                i => displays[i] = XvfbDisplay.Start(320, 240));
            Assert.Equal(displays.Length, displays.Select(d => d.Display).Distinct().Count());
        }
        finally
        {
            foreach (var d in displays) d?.Dispose();
        }
    }
}
