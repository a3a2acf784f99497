/*
 * Runs the whole game by button clicks and checks which car model is visible on each screen. The
 * main menu must show exactly one car, either a showroom model or the separate MainMenuCar, and
 * the latter must give way while the showroom is open.
 */
using SirenCity.Engine.Scenes;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

public sealed class MainMenuCarTests
{
    /// <summary>
    /// Tests ActiveInHierarchy, so a car under a hidden parent does not count, nor does one that
    /// cannot be found.
    /// </summary>
    private static int ShownCars(GameRun run)
    {
        int n = 0;
        foreach (var name in new[] { "Car_1", "Car_2", "Car_3", "Car_4", "MainMenuCar" })
            if (run.Engine.Find(name) is { ActiveInHierarchy: true }) n++;
        return n;
    }

    private static bool DisplayCar(GameRun run) => run.Engine.Find("MainMenuCar") is { ActiveInHierarchy: true };

    [Fact]
    public void The_main_menu_always_has_one_car_and_the_showroom_keeps_its_own()
    {
        var run = new GameRun();
        Assert.Equal(1, ShownCars(run));
        Assert.False(DisplayCar(run), "at the first start the showroom's car 1 stands there");

        run.Click("PlayButton").Click("WeatherBack");
        run.Frames(1);
        Assert.True(DisplayCar(run), "back on the main menu after the showroom hid its cars");
        Assert.Equal(1, ShownCars(run));

        run.Click("PlayButton").Click("WeatherDay");
        run.Frames(1);
        Assert.False(DisplayCar(run), "the showroom shows its own car");
        Assert.True(run.Engine.Find("Car_1") is { ActiveInHierarchy: true });
        // A new player cannot afford this purchase, so the click raises the dialog, which has to
        // be closed before the showroom's BACK.
        run.Click("ShowroomNext").Click("ShowroomNext").Click("BuyCar2");
        run.Frames(1);
        Assert.False(DisplayCar(run), "not over the not-enough-coins dialog of the showroom");
        run.Click("DialogClose").Click("ShowroomBack");
        run.Frames(1);
        Assert.True(DisplayCar(run));
        Assert.Equal(1, ShownCars(run));
    }

    [Fact]
    public void After_a_level_the_main_menu_has_its_car()
    {
        var run = new GameRun();
        run.StartChase(1, 2);
        run.LeaveLevel();
        Assert.True(run.Shown("LevelSelection"));
        // Leaving a level lands on the level selection, so one more step back is needed.
        run.Click("LevelsBack");
        run.Frames(1);
        Assert.True(DisplayCar(run));
        Assert.Equal(1, ShownCars(run));
    }
}
