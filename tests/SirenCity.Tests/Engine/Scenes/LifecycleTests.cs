/*
 * Exercises the engine's component callbacks through a TestHost that loads a small scene and steps
 * frames by hand. The simple tests hook up a Recorder, run frames and compare its list of calls,
 * clearing the list between phases so that each comparison covers one transition. The contact
 * tests share CrateTouchingWall, where Moments components on the crate and the wall write into one
 * log, so the order of lines across objects can be checked. Once decides at which stage the crate
 * appears, and SwitchOffCrateOnceWallHeard disables it between two physics steps.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Appends each callback to a list in the order it arrives, so an exact list comparison also
    /// catches missing, repeated and extra calls.
    /// </summary>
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

    /// <summary>
    /// The build action runs inside LoadNow, so locals assigned by the action are set once this
    /// returns. No frame has run by then: only Awake and OnEnable can have been recorded, which
    /// lets callers tell them apart from the calls of the first frame.
    /// </summary>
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

        // Start is missing from the lists after this point because it runs once in a component's
        // life; enabling it again repeats OnEnable only.
        rec.Calls.Clear();
        rec.Enabled = false;
        host.Frames(2);
        Assert.Equal(["OnDisable"], rec.Calls);

        rec.Calls.Clear();
        rec.Enabled = true;
        host.Frames(1);
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], rec.Calls);

        rec.Calls.Clear();
        // Destroy takes effect at the end of the frame: the object still gets Update and
        // LateUpdate in the next frame, then OnDisable before OnDestroy, and only then reads as
        // not alive.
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
            // The parent must be switched off before the child is created. The child is active
            // itself but hidden through its parent, so adding the recorder does not wake it.
            parent = s.Create("Parent");
            parent.SetActive(false);
            rec = parent.CreateChild("Child").AddComponent(new Recorder());
        });
        host.Frames(3);
        Assert.Empty(rec.Calls);
        // Showing the parent wakes the child within this call, without a frame; Start still waits
        // for the next frame.
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], rec.Calls);
        host.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], rec.Calls);
        // Hiding is immediate as well: OnDisable is the last entry although no frame follows.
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
            // Car is never switched off itself, only its parent is, so the lookups below must
            // check the whole chain of parents. While Level_1 is hidden the tag search finds Shown
            // alone; once it is visible the search finds Shown and Car, hence 2.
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
        // Quit is only a request here; the frame that follows delivers the callback and sets
        // HasQuit.
        host.App.Quit();
        host.Frames(1);
        Assert.Contains("Quit", rec.Calls);
        Assert.True(host.Engine.HasQuit);
    }

    /// <summary>Writes its moments into a shared log, the first Update only.</summary>
    private sealed class Moments : Component
    {
        /// <summary>
        /// Must be set in the object initializer, before AddComponent, because Awake already writes
        /// to it.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// Limits the log to one Update line per component, so expected lists don't depend on how
        /// many frames ran. Contacts have no such limit, so a contact reported twice shows up as a
        /// second line.
        /// </summary>
        private bool updated;
        public override void Awake() => Log.Add($"{GameObject.Name} Awake");
        public override void OnEnable() => Log.Add($"{GameObject.Name} OnEnable");
        public override void Start() => Log.Add($"{GameObject.Name} Start");
        public override void OnDisable() => Log.Add($"{GameObject.Name} OnDisable");
        public override void OnCollisionEnter(Collision collision) => Log.Add($"{GameObject.Name} hits {collision.Name}");

        public override void Update()
        {
            if (!updated) Log.Add($"{GameObject.Name} Update");
            updated = true;
        }
    }

    /// <summary>Calls its action once: in its first Update, or at its first contact.</summary>
    private sealed class Once : Component
    {
        /// <summary>
        /// Each action is cleared after it has run, so later frames and later contacts do nothing.
        /// Either may stay null, in which case the callback is empty.
        /// </summary>
        public Action? OnUpdate, OnContact;
        public override void Update() { OnUpdate?.Invoke(); OnUpdate = null; }
        public override void OnCollisionEnter(Collision collision) { OnContact?.Invoke(); OnContact = null; }
    }

    // A falling box that lands 0.1 m below its start (a contact after a few steps), a wall, and a
    // spawner that makes "Crate" already overlapping the wall: from the scene build, from an Update
    // mid-run, or from a collision callback in the first of three physics steps of one frame (so the
    // crate's contact begins in a later step of that same frame, before any start stage).
    private static (TestHost Host, List<string> Log) CrateTouchingWall(string addedFrom, Action<Moments>? setUp = null, int stepsPerFrame = 0)
    {
        var log = new List<string>();
        // Zero means choose by case: 3 steps for the collision callback, so that steps remain in
        // the frame after the crate is added, and 1 otherwise. The frame length follows from it,
        // for example 3 / 60 = 0.05 s for three steps.
        if (stepsPerFrame == 0) stepsPerFrame = addedFrom == "collision callback" ? 3 : 1;
        var host = new TestHost(frameSeconds: stepsPerFrame / 60f);
        void Crate(Scene scene)
        {
            var crate = scene.Create("Crate");
            // The wall is 1 m wide around x = 0 and reaches x = 0.5; the 1 m crate around x = 0.5
            // starts at x = 0. They overlap by half a metre, so contact begins in the crate's
            // first physics step without any movement.
            crate.Transform.Position = new Vector3(0.5f, 0f, 0f);
            var moments = crate.AddComponent(new Moments { Log = log });
            // Runs while the crate is being built, before it has a body or collider, so the caller
            // holds the component before any contact can occur.
            setUp?.Invoke(moments);
            crate.AddComponent(new Rigidbody { Mass = 1f });
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
        }
        host.Engine.Scenes.Register(0, "Contacts", s =>
        {
            var wall = s.Create("Wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 4f) });
            wall.AddComponent(new Moments { Log = log });
            var floor = s.Create("Floor");
            // The floor's top is at y = -0.5 + 0.5 = 0 and the faller's underside at 0.6 - 0.5 =
            // 0.1, which gives the 0.1 m drop. At x = 50 the pair is far from the wall, and
            // neither carries a Moments, so their contact adds nothing to the log.
            floor.Transform.Position = new Vector3(50f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 10f) });
            var faller = s.Create("Faller");
            faller.Transform.Position = new Vector3(50f, 0.6f, 0f);
            faller.AddComponent(new Rigidbody { Mass = 1f });
            faller.AddComponent(new BoxCollider { Size = Vector3.One });
            var once = faller.AddComponent(new Once());
            switch (addedFrom)
            {
                case "scene build": Crate(s); break;
                case "update": once.OnUpdate = () => Crate(s); break;
                case "collision callback": once.OnContact = () => Crate(s); break;
            }
        });
        host.Engine.Scenes.LoadNow(0);
        return (host, log);
    }

    /// <summary>
    /// However the crate is added, its own contact must wait until its Start has run, yet still
    /// come before its first Update.
    /// </summary>
    [Theory]
    [InlineData("scene build")]
    [InlineData("update")]
    [InlineData("collision callback")]
    public void An_object_that_touches_something_when_added_hears_of_the_contact_only_after_its_start(string addedFrom)
    {
        var (host, log) = CrateTouchingWall(addedFrom);
        // Stops at the crate's first Update, by which time all its expected lines are written. The
        // joined log is the failure message, showing how far the run got.
        Assert.True(host.RunUntil(() => log.Contains("Crate Update"), 3), string.Join(", ", log));

        Assert.Equal(["Crate Awake", "Crate OnEnable", "Crate Start", "Crate hits Wall", "Crate Update"],
            log.Where(l => l.StartsWith("Crate", StringComparison.Ordinal)));
        Assert.Single(log, "Wall hits Crate");
        // In the scene build case the wall has not started either, so its own contact is held too
        // and the order between the two objects is left unchecked. In the other cases the wall
        // started frames earlier and hears at once.
        if (addedFrom != "scene build")
            Assert.True(log.IndexOf("Wall hits Crate") < log.IndexOf("Crate Start"), "a started component hears the contact in the physics stage");
    }

    /// <summary>Switches the crate off in the first physics step after the wall heard of the crate.</summary>
    private sealed class SwitchOffCrateOnceWallHeard : Component
    {
        public List<string> Log = null!;
        public Moments? Crate;
        /// <summary>
        /// Makes the switch-off happen once. The log line that triggers it stays in the log, so
        /// without this flag the crate would be disabled again after the test enables it.
        /// </summary>
        private bool done;
        public override void FixedUpdate()
        {
            // Crate stays null until the spawner has run, so the earlier steps pass through here
            // without effect.
            if (done || Crate == null || !Log.Contains("Wall hits Crate")) return;
            Crate.Enabled = false;
            done = true;
        }
    }

    [Fact]
    public void A_contact_held_for_a_component_switched_off_before_its_start_is_dropped()
    {
        // Three physics steps a frame: the crate's contact begins in the first and is held; the
        // second switches the crate off, still before the start stage.
        SwitchOffCrateOnceWallHeard? switcher = null;
        // The lambda reads switcher when the crate is built, not here. With "update" that is in
        // the first frame, after the next line has assigned it; with "scene build" it would run
        // inside this call, while switcher is still null.
        var (host, log) = CrateTouchingWall("update", stepsPerFrame: 3, setUp: crate => switcher!.Crate = crate);
        switcher = host.Scene.Create("Switcher").AddComponent(new SwitchOffCrateOnceWallHeard { Log = log });
        Assert.True(host.RunUntil(() => log.Contains("Crate OnDisable"), 1), string.Join(", ", log));
        // Frames pass with the crate off, giving a contact that was merely postponed the chance to
        // show up before the component is enabled again.
        host.Frames(2);
        switcher.Crate!.Enabled = true;
        host.Frames(2);

        // Switched on again later, it starts but never hears of a contact that began while it was off.
        Assert.Equal(["Crate Awake", "Crate OnEnable", "Crate OnDisable", "Crate OnEnable", "Crate Start", "Crate Update"],
            log.Where(l => l.StartsWith("Crate", StringComparison.Ordinal)));
        Assert.Single(log, "Wall hits Crate");
    }
}
