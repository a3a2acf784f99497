using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Round trips between the menu and a level, drawn in a real window: the GPU meshes, merged city chunks,
/// sprite textures and loaded sounds come back to the same numbers on every visit of the same scene.
/// </summary>
[Collection(WindowCollection.Name), Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class NativeResourceTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const int RoundTrips = 6;
    // The renderer frees the meshes an old scene left behind a few frames after the change.
    private const int SettleFrames = 8;

    private readonly string dir = Directory.CreateTempSubdirectory("siren-native-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private readonly record struct NativeCensus(int Meshes, int Chunks, int Sprites, int Clips, int Voices);

    private static NativeCensus Take(DesktopFrontend f) =>
        new(f.Scene.Meshes.Count, f.Scene.Chunks.All.Count, f.Ui.Sprites.Count, f.Audio.ClipCount, f.Audio.VoiceCount);

    [XvfbFact]
    public void Menu_and_level_round_trips_return_native_resources_to_their_counts()
    {
        Assert.Null(window.OpenError);
        var game = new PlayedGame(new MemoryPreferences());
        game.Engine.Display.FrameRateCap = 0; // frames as fast as they draw
        using var frontend = new DesktopFrontend(game.Engine, dir, game.Engine.Log, RenderOptions.Default);
        void Present(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Engine.Frame(1 / 60.0);
                game.Engine.CollectUi();
                frontend.Present(game.Engine);
            }
        }

        Present(SettleFrames);
        game.AnswerDialogs();
        var menus = new List<NativeCensus>();
        var levels = new List<NativeCensus>();
        for (int trip = 0; trip < RoundTrips; trip++)
        {
            game.StartLevel(1 + trip % 3);
            Present(SettleFrames);
            levels.Add(Take(frontend));
            game.Manager!.Home();
            Present(SettleFrames);
            game.AnswerDialogs();
            menus.Add(Take(frontend));
        }

        output.WriteLine("level visits: " + string.Join(" ", levels));
        output.WriteLine("menu visits: " + string.Join(" ", menus));
        // The first trip loads what every later one shares (a sprite stays cached for a while after its
        // last use); from the second trip on, the same level must find the same numbers: nothing piles up.
        Assert.All(menus.Skip(2), m => Assert.Equal(menus[1], m));
        for (int i = 4; i < levels.Count; i++) Assert.Equal(levels[i - 3], levels[i]);
    }
}
