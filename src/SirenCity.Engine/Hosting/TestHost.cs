using System.Numerics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Hosting;

/// <summary>
/// Runs an engine headless on a fixed clock (1/60 s a frame by default): step frames or seconds, press
/// keys, click buttons by name through real hit testing, and read the log. Component errors are rethrown.
/// </summary>
public sealed class TestHost
{
    public TestHost(IPreferences? prefs = null, float frameSeconds = 1f / 60f)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Engine = new GameEngine(Prefs) { RethrowComponentErrors = true };
        FrameSeconds = frameSeconds;
        App = new FakeAppServices();
        App.OnQuit = Engine.RequestQuit;
        // The headless bindings of every package, recording fakes; the desktop's are in LocalPackages.
        Engine.Services.Set<IAppServices>(App);
        Engine.Services.Set<Packages.Reachability.INetworkStatus>(App);
        Engine.Services.Set<Packages.Ads.IBannerInterstitialSdk>(new Packages.Ads.FakeBannerInterstitialSdk());
        Engine.Services.Set<Packages.Ads.IRewardedVideoSdk>(new Packages.Ads.FakeRewardedVideoSdk());
        Engine.Services.Set<Packages.Analytics.IAnalytics>(new Packages.Analytics.FakeAnalytics());
        Engine.Services.Set<Packages.Dialogs.IDialogService>(new Packages.Dialogs.FakeDialogService());
        Engine.Services.Set<Packages.App.IUserRegion>(new Packages.App.FakeUserRegion());
    }

    public GameEngine Engine { get; }
    public IPreferences Prefs { get; }
    public FakeAppServices App { get; }
    public float FrameSeconds { get; set; }
    public Log Log => Engine.Log;
    public Scene Scene => Engine.Scenes.Active;

    /// <summary>Runs n frames.</summary>
    public TestHost Frames(int n = 1)
    {
        for (int i = 0; i < n && !Engine.HasQuit; i++) Engine.Frame(FrameSeconds);
        return this;
    }

    /// <summary>Runs whole frames for this many seconds of real time.</summary>
    public TestHost Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            if (Engine.HasQuit) return false;
            Engine.Frame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Taps a key in the next frame and runs that frame.</summary>
    public TestHost Press(Key key)
    {
        Engine.Input.TapKey(key);
        return Frames(1);
    }

    /// <summary>Holds or lets go of a key from the next frame on.</summary>
    public TestHost Hold(Key key, bool down = true)
    {
        Engine.Input.SetKey(key, down);
        return this;
    }

    /// <summary>The active button with this object name, or null.</summary>
    public ButtonWidget? Button(string name) => Engine.Find(name)?.GetComponent<ButtonWidget>();

    /// <summary>
    /// Clicks the active button with this object name at the centre of where it is drawn, in one frame.
    /// Fails if it is not shown, not reachable (covered by a blocking panel), or did not run.
    /// </summary>
    public TestHost Click(string name)
    {
        var (button, point) = Reach(name);
        int before = button.Clicks;
        ClickAt(point);
        if (button.Clicks == before) throw new InvalidOperationException($"Button \"{name}\" did not run.");
        return this;
    }

    /// <summary>The active button with this object name and the centre of where it is drawn; throws when a click there would miss it.</summary>
    public (ButtonWidget Button, Vector2 Point) Reach(string name)
    {
        var button = Button(name) ?? throw new InvalidOperationException($"No active button named \"{name}\".");
        Engine.CollectUi();
        var rect = Engine.Ui.RectOf(button) ?? throw new InvalidOperationException($"Button \"{name}\" is not drawn.");
        var hit = Engine.Ui.HitTest(rect.Center);
        if (hit != button)
            throw new InvalidOperationException($"Button \"{name}\" is covered by \"{hit?.GameObject.Name ?? "a blocking panel"}\".");
        return (button, rect.Center);
    }

    /// <summary>Clicks at a reference-frame point in one frame.</summary>
    public TestHost ClickAt(Vector2 point)
    {
        Engine.Input.TapPointer(point);
        return Frames(1);
    }

    /// <summary>Debug log lines written so far.</summary>
    public IReadOnlyList<string> DebugLines => Log.Texts(LogLevel.Debug);
}
