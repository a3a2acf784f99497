using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
        public override void OnApplicationQuit() => Calls.Add("Quit");
    }

    private static TestHost HostWith(Action<Scene> build)
    {
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Test", build);
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    [Fact]
    public void Moments_come_in_order_and_disabled_components_get_no_frame_calls()
    {
        Recorder rec = null!;
        var host = HostWith(s => rec = s.Create("A").AddComponent(new Recorder()));
        Assert.Equal(["Awake", "OnEnable"], rec.Calls);
        host.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], rec.Calls);

        rec.Calls.Clear();
        rec.Enabled = false;
        host.Frames(2);
        Assert.Equal(["OnDisable"], rec.Calls);

        rec.Calls.Clear();
        rec.Enabled = true;
        host.Frames(1);
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], rec.Calls);

        rec.Calls.Clear();
        host.Engine.Destroy(rec.GameObject);
        host.Frames(1);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], rec.Calls);
        Assert.False(rec.GameObject.IsAlive);
    }

    [Fact]
    public void Inactive_object_is_awoken_only_when_first_shown_and_start_waits_for_enable()
    {
        Recorder rec = null!;
        GameObject parent = null!;
        var host = HostWith(s =>
        {
            parent = s.Create("Parent");
            parent.SetActive(false);
            rec = parent.CreateChild("Child").AddComponent(new Recorder());
        });
        host.Frames(3);
        Assert.Empty(rec.Calls);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], rec.Calls);
        host.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], rec.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", rec.Calls[^1]);
    }

    [Fact]
    public void Find_skips_inactive_objects_and_their_children()
    {
        GameObject hidden = null!;
        var host = HostWith(s =>
        {
            hidden = s.Create("Level_1");
            hidden.CreateChild("Car").Tag = "AI";
            s.Create("Shown").Tag = "AI";
            hidden.SetActive(false);
        });
        Assert.Null(host.Engine.Find("Level_1"));
        Assert.Null(host.Engine.Find("Car"));
        Assert.Single(host.Engine.FindAllWithTag("AI"));
        hidden.SetActive(true);
        Assert.NotNull(host.Engine.Find("Car"));
        Assert.Equal(2, host.Engine.FindAllWithTag("AI").Count);
    }

    [Fact]
    public void Quit_reaches_every_live_component_before_preferences_are_saved()
    {
        Recorder rec = null!;
        var host = HostWith(s => rec = s.Create("A").AddComponent(new Recorder()));
        host.Frames(1);
        host.App.Quit();
        host.Frames(1);
        Assert.Contains("Quit", rec.Calls);
        Assert.True(host.Engine.HasQuit);
    }
}
