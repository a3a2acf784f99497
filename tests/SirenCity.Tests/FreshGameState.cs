using System.Reflection;
using SirenCity.Testing;
using Xunit.Sdk;

[assembly: SirenCity.Tests.FreshGameState]

namespace SirenCity.Tests;

/// <summary>
/// Every test starts on the game's launch state: the process-wide game state (<see cref="GameStatics"/>)
/// is put back after each test, pass or fail, so no test has to reset it by hand. It runs after rather
/// than before a test because xunit builds the test class (whose constructor may already set up a
/// level) before its before-hooks run; the first test finds the launch values the process starts with.
/// Safe only because test classes run one after another (see AssemblyInfo.cs).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshGameStateAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => GameStatics.Reset();
}
