/*
 * Checks that the storage notice keeps reading its Warning delegate and opens one dialog for each
 * new text, across a scene load as well.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Game;
using SirenCity.Game.Services;
using Xunit;

namespace SirenCity.Tests.Game.Services;

public class StorageNoticeTests
{
    [Fact]
    public void Each_saving_problem_is_shown_once_and_survives_scene_loads()
    {
        var host = new TestHost();
        var dialogs = new FakeDialogService();
        host.Engine.Services.Set<IDialogService>(dialogs);
        host.Engine.Scenes.Register(0, "Menu", s => s.Create("Title"));
        host.Engine.Scenes.LoadNow(0);
        string? warning = null;
        // The lambda captures the local variable, so each later assignment changes what the notice
        // reads.
        host.Scene.Create("StorageNotice").AddComponent(new StorageNotice { Warning = () => warning });

        host.Seconds(3);
        Assert.Empty(dialogs.Dialogs);

        warning = "The disk is full; progress is not being saved.";
        host.Seconds(3);
        // The same text is still reported after this load, so a notice that forgot it would open a
        // second dialog.
        host.Engine.Scenes.LoadScene(0);
        host.Seconds(6);
        Assert.Single(dialogs.Dialogs);
        Assert.Equal("Saved data", dialogs.Dialogs[0].Title);

        warning = "Another copy of Siren City is using this data folder.";
        host.Seconds(3);
        Assert.Equal(2, dialogs.Dialogs.Count);
    }
}
