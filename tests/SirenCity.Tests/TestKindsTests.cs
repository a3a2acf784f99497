/*
 * Holds the test project to two rules of its own. The first test reads the compiled assembly by
 * reflection, the second the source text, so that one must run from somewhere below the project
 * folder. Both collect offenders and assert at the end, so the first found does not hide the rest.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using SirenCity.Tests.Desktop;
using Xunit;

namespace SirenCity.Tests;

public sealed class TestKindsTests
{
    /// <summary>A window test without the trait would run in a headless-only run and fail there for want of a display.</summary>
    [Fact]
    public void Every_test_that_opens_a_window_is_marked_as_a_real_window_test()
    {
        var unmarked = new List<string>();
        foreach (var type in typeof(TestKindsTests).Assembly.GetTypes())
        {
            // Membership of the window collection is enough, whatever fact attribute a method
            // carries.
            bool sharesTheWindow = type.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
                && a.ConstructorArguments.Any(arg => arg.Value as string == WindowCollection.Name));
            bool classMarked = IsMarked(type.GetCustomAttributesData());
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // Attributes derived from FactAttribute are found too, so theories are checked as
                // well.
                var fact = method.GetCustomAttribute<FactAttribute>();
                if (fact == null) continue;
                bool opensWindow = sharesTheWindow || fact is XvfbFactAttribute or XvfbXdotoolFactAttribute;
                if (opensWindow && !classMarked && !IsMarked(method.GetCustomAttributesData())) unmarked.Add($"{type.Name}.{method.Name}");
            }
        }
        Assert.Empty(unmarked);
    }

    /// <summary>
    /// Both arguments must match in this order, so the same category with another value does not
    /// count.
    /// </summary>
    private static bool IsMarked(IEnumerable<CustomAttributeData> attributes) =>
        attributes.Any(a => a.AttributeType == typeof(TraitAttribute)
            && a.ConstructorArguments.Select(arg => arg.Value as string).SequenceEqual([TestKinds.Category, TestKinds.RealWindow]));

    /// <summary>A test that returns early where it cannot run counts as passed there; its fact attribute should skip it with the reason.</summary>
    [Fact]
    public void No_test_returns_early_on_another_operating_system()
    {
        // Climbs from the build output to the project file; past the root dir is null and the
        // assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SirenCity.Tests.csproj"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Matches a whole line such as if (!OperatingSystem.IsLinux()) return; but, being
        // anchored, not the line that holds this pattern.
        var early = new Regex(@"^\s*if \(.*OperatingSystem\.Is\w+\(\).*\)\s*return;\s*$");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir!.FullName, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (early.IsMatch(lines[i])) found.Add($"{Path.GetFileName(file)}:{i + 1}");
        }
        Assert.Empty(found);
    }
}
