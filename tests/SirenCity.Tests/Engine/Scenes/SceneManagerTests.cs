/*
 * Checks when scene changes take effect and what outlives them. Each test registers numbered
 * scenes, loads scene 0 directly with LoadNow, then asks for another load and steps frames to see
 * when the swap happens. LoadScene and LoadSceneAsync only queue the change, so the old scene
 * stays active until a later frame.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Scenes;

public class SceneManagerTests
{
    private sealed class LoadsMidHandler : Component
    {
        public readonly List<string> Steps = new();
        public void Handler()
        {
            Steps.Add("before");
            Engine.Scenes.LoadScene(1);
            Steps.Add("after");
            // Records the active scene after the request; it must still be the old one, Menu.
            Steps.Add(Engine.Scenes.Active.Name);
        }
    }

    private sealed class KeepMe : Component
    {
        /// <summary>
        /// Static, so it outlives scenes and hosts; a test using it has to reset it first.
        /// </summary>
        public static KeepMe? First;
        public override void Awake()
        {
            if (First == null) { First = this; Engine.Scenes.DontDestroyOnLoad(GameObject); }
            else Engine.Destroy(GameObject);
        }
    }

    [Fact]
    public void Synchronous_load_requested_in_a_handler_lets_the_handler_finish_first()
    {
        var host = new TestHost();
        LoadsMidHandler comp = null!;
        host.Engine.Scenes.Register(0, "Menu", s => comp = s.Create("M").AddComponent(new LoadsMidHandler()));
        host.Engine.Scenes.Register(1, "GamePlay", s => s.Create("Level"));
        host.Engine.Scenes.LoadNow(0);
        comp.Handler();
        Assert.Equal(["before", "after", "Menu"], comp.Steps);
        host.Frames(1);
        Assert.Equal("GamePlay", host.Scene.Name);
        Assert.False(comp.GameObject.IsAlive);
    }

    [Fact]
    public void Background_load_keeps_the_old_scene_running_for_a_frame_then_swaps()
    {
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Menu", s => s.Create("M"));
        host.Engine.Scenes.Register(1, "GamePlay", s => s.Create("Level"));
        host.Engine.Scenes.LoadNow(0);
        host.Engine.Scenes.LoadSceneAsync("GamePlay");
        host.Frames(1);
        // The async load needs two frames, while LoadScene above swaps within one.
        Assert.Equal("Menu", host.Scene.Name);
        host.Frames(1);
        Assert.Equal("GamePlay", host.Scene.Name);
    }

    [Fact]
    public void Keep_alive_object_survives_loads_and_a_second_copy_removes_itself()
    {
        KeepMe.First = null;
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Menu", s => s.Create("Ads").AddComponent(new KeepMe()));
        host.Engine.Scenes.LoadNow(0);
        var first = KeepMe.First!;
        // Reloading Menu builds a second Ads object, whose Awake finds First taken and destroys
        // itself. The original now belongs to KeepAlive, so the reloaded scene ends with no roots.
        host.Engine.Scenes.LoadScene(0);
        host.Frames(2);
        Assert.True(first.GameObject.IsAlive);
        Assert.Same(first.GameObject, host.Engine.Find("Ads"));
        Assert.Single(host.Engine.Scenes.KeepAlive.Roots);
        Assert.Empty(host.Scene.Roots);
    }
}
