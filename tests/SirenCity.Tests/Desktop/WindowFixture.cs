using Xunit;
using SirenCity.Desktop;

namespace SirenCity.Tests.Desktop;

/// <summary>One real game window on a private Xvfb display, shared by the window tests of this run.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly XvfbDisplay? display;

    public WindowFixture()
    {
        if (!XvfbDisplay.IsInstalled) return;
        display = XvfbDisplay.Start();
        display.UseInThisProcess();
        OpenError = DesktopWindow.Open(new WindowSettings { VSync = false });
    }

    public string? OpenError { get; }

    public void Dispose()
    {
        DesktopWindow.Close();
        display?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Game window";
}
