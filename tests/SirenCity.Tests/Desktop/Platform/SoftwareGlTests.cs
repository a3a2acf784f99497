/*
 * Checks how SoftwareGl.Likely judges from two environment variables and a probe for the GPU
 * device folder, both faked for each row.
 */
using SirenCity.Desktop.Platform;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

public class SoftwareGlTests
{
    [Theory]
    [InlineData("1", null, false, true)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "softpipe", true, true)]
    [InlineData(null, null, true, false)]
    [InlineData("0", "radeonsi", true, false)]
    public void SoftwareGlIsKnownFromTheEnvironmentOrAMissingGpu(string? alwaysSoftware, string? gallium, bool gpuDevice, bool software)
    {
        // Answers from the row instead of the real environment, so the machine's own settings
        // cannot change the result.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => gallium,
            _ => null,
        };
        bool expected = software || (OperatingSystem.IsLinux() && !gpuDevice);
        Assert.Equal(expected, SoftwareGl.Likely(Env, path => gpuDevice && path == "/dev/dri"));
    }
}
