/*
 * Checks the photosensitivity notice over whole game starts: GameRun boots the game on given
 * preferences, and a fake dialog service records the dialogs so that a test can press their
 * buttons. Whether the notice appears depends on the saved preferences, so passing the same
 * MemoryPreferences to a second Start stands for a restart.
 */
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Storage;
using SirenCity.Game.Menu;
using SirenCity.Game.Progress;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

public sealed class PhotosensitivityNoticeTests
{
    /// <summary>
    /// The fake is registered through the engine callback given to GameRun, and firstStartNotice
    /// switches the notice on for these runs.
    /// </summary>
    private static (GameRun Run, FakeDialogService Dialogs) Start(MemoryPreferences prefs)
    {
        var dialogs = new FakeDialogService();
        var run = new GameRun(1f / 60f, prefs, e => e.Services.Set<IDialogService>(dialogs), firstStartNotice: true);
        return (run, dialogs);
    }

    /// <summary>
    /// Filters by title so that other dialogs do not disturb the counts.
    /// </summary>
    private static IEnumerable<FakeDialog> Notices(FakeDialogService dialogs) =>
        dialogs.Dialogs.Where(d => d.Title == PhotosensitivityNotice.Title);

    [Fact]
    public void It_shows_at_the_first_start_only_and_not_again_after_a_level_or_a_restart()
    {
        var prefs = new MemoryPreferences();
        var (run, dialogs) = Start(prefs);
        var notice = Assert.Single(Notices(dialogs));
        Assert.True(notice.IsShown);
        Assert.Equal(["OK", "REDUCE FLASHING"], notice.Buttons);
        notice.Press("OK");
        Assert.Equal(1, prefs.GetInt(PrefKeys.PhotosensitivityNoticeShown, 0));
        Assert.False(run.Settings.ReduceFlashing);

        // Back in the menu after a level: not again.
        run.StartLevel(1, weather: 2, car: 1);
        run.LeaveLevel();
        Assert.Single(Notices(dialogs));

        // The next start, on the same saved data: not again.
        var (_, again) = Start(prefs);
        Assert.Empty(Notices(again));
    }

    [Fact]
    public void Its_second_button_turns_on_reduce_flashing()
    {
        var (run, dialogs) = Start(new MemoryPreferences());
        Assert.Single(Notices(dialogs)).Press("REDUCE FLASHING");
        Assert.True(run.Settings.ReduceFlashing);
    }
}
