/*
 * Drives the menu's car showroom through a MenuFixture and checks it from outside: which car
 * objects, price panels and buttons are active, what the preferences hold, and which lines were
 * logged in which order. A test enters through InShowroom, presses arrows or calls a purchase,
 * video or reward operation, then compares the state. Two saved values matter throughout:
 * SelectCar is the owned car to drive, while Car is the pending one that the video path tries to
 * unlock. The menu's position field a links the arrows, so the number and order of presses decide
 * what a test sees.
 */
using SirenCity.Engine.Packages;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

/// <summary>The showroom operations of the menu: arrows, buying, rewarded-video unlocks, continue.</summary>
public class MenuShowroomTests
{
    /// <summary>
    /// Walks the same path as a player, Play and then a weather choice, because the showroom opens
    /// from there. The prepare callback goes to Loaded, so saved coins and purchases are set before
    /// any menu step here. The log is cleared last so that tests can compare whole logs without the
    /// lines of the way in.
    /// </summary>
    private static MenuFixture InShowroom(Action<MenuFixture>? prepare = null)
    {
        var f = MenuFixture.Loaded(prepare);
        f.Menu.Play();
        f.Menu.WeatherSelection(2);
        f.Host.Log.Clear();
        return f;
    }

    /// <summary>
    /// Marks cars 2 to 4 as bought through their preferences. Car 1 needs no entry: the tests find
    /// it owned on empty preferences.
    /// </summary>
    private static void OwnAll(MenuFixture f)
    {
        f.Prefs.SetString(PrefKeys.Buy2, "true");
        f.Prefs.SetString(PrefKeys.Buy3, "true");
        f.Prefs.SetString(PrefKeys.Buy4, "true");
    }

    /// <summary>
    /// The rows pin the prices from both sides: 3000 buys car 2 and 2999 does not, 5999 buys car 3
    /// and leaves 999 (price 5000), and car 4 takes 6000 but refuses 5999. A refused purchase must
    /// leave the coins untouched.
    /// </summary>
    [Theory]
    [InlineData(3000, 2, true, 0)]
    [InlineData(2999, 2, false, 2999)]
    [InlineData(5999, 4, false, 5999)]
    [InlineData(5999, 3, true, 999)]
    [InlineData(6000, 4, true, 0)]
    public void Buying_a_car_needs_its_full_price(int coins, int car, bool bought, int coinsAfter)
    {
        var f = InShowroom(f => f.Prefs.SetInt(PrefKeys.Coins, coins));
        // From a fresh showroom, press number n shows car n, so this loop ends on the car about to
        // be bought.
        for (int i = 0; i < car; i++) f.Menu.NextBtn();
        f.Host.Log.Clear();

        f.Menu.BuyCar(car);

        Assert.Equal(coinsAfter, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(bought ? "true" : "", f.Prefs.GetString(PrefKeys.BuyKey(car)!));
        if (bought)
        {
            Assert.Equal(car, f.Prefs.GetInt(PrefKeys.SelectCar));
            Assert.True(f.Menu.NextButton.ActiveSelf);
            Assert.Equal([false, false, false], f.BuyButtonsShown());
            Assert.Equal(coinsAfter.ToString(), f.Menu.CoinsText.Text);
            Assert.False(f.Menu.RewardedDialog.ActiveSelf);
            Assert.Equal([car], f.CarsShown());
            Assert.True(f.Menu.CarSelection.ActiveSelf);
        }
        else
        {
            // A refusal keeps car 1 selected and hides every car behind the coins dialog.
            Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
            Assert.True(f.Menu.RewardedDialog.ActiveSelf);
            Assert.Empty(f.CarsShown());
            Assert.Equal(coins.ToString(), f.Menu.CoinsText.Text);
        }
        // Only a refused car 2 writes a log line; refusals of cars 3 and 4 and successful
        // purchases are silent.
        Assert.Equal(car == 2 && !bought ? ["RewardDialog"] : [], f.Log);
    }

    /// <summary>
    /// Ids 1 and 5 lie just outside the sold range of 2 to 4. With 10000 coins every price is
    /// covered, so only the id can stop the purchase, and the coins dialog must stay closed too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Buying_a_car_that_is_not_for_sale_does_nothing(int id)
    {
        var f = InShowroom(f => f.Prefs.SetInt(PrefKeys.Coins, 10000));
        f.Menu.BuyCar(id);
        Assert.Equal(10000, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.False(f.Menu.RewardedDialog.ActiveSelf);
    }

    /// <summary>
    /// Buying does not refresh the whole display: index 1 is the panel of car 3, and it stays
    /// visible with the video button until an arrow redraws them.
    /// </summary>
    [Fact]
    public void Bought_car_keeps_its_price_panel_and_video_button_until_the_next_arrow()
    {
        var f = InShowroom(f => f.Prefs.SetInt(PrefKeys.Coins, 5000));
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.BuyCar(3);
        Assert.True(f.Menu.CarPrice[1].ActiveSelf);
        Assert.True(f.Menu.VideoBtn.ActiveSelf);

        // Four presses go once round, 4, 1, 2 and back to 3, which now counts as owned and is
        // therefore selected with no panel or video offer.
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        Assert.Equal([3], f.CarsShown());
        Assert.Equal([false, false, false], f.PricePanelsShown());
        Assert.False(f.Menu.VideoBtn.ActiveSelf);
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.SelectCar));
    }

    /// <summary>
    /// No coins are prepared here, so buying car 3 is refused and hides the car. Closing the dialog
    /// must show car 3 again, the one last reached by the arrows, and not fall back to car 1.
    /// </summary>
    [Fact]
    public void Closing_the_coins_dialog_brings_back_the_car_on_display()
    {
        var f = InShowroom();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.BuyCar(3);
        Assert.Empty(f.CarsShown());

        f.Menu.CloseRewardedDialog();
        Assert.False(f.Menu.RewardedDialog.ActiveSelf);
        Assert.Equal([3], f.CarsShown());
    }

    /// <summary>
    /// Walks the full ring without purchases. A car that is not owned becomes the pending one and
    /// offers its price and the video; an owned car is selected and offers continue instead.
    /// </summary>
    [Fact]
    public void Next_arrow_walks_cars_one_to_four_with_their_buttons()
    {
        var f = InShowroom();

        f.Menu.NextBtn();
        Assert.Equal([1], f.CarsShown());
        Assert.True(f.Menu.NextButton.ActiveSelf);
        Assert.False(f.Menu.VideoBtn.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));

        f.Menu.NextBtn();
        Assert.Equal([2], f.CarsShown());
        Assert.Equal([true, false, false], f.BuyButtonsShown());
        Assert.Equal([true, false, false], f.PricePanelsShown());
        Assert.True(f.Menu.VideoBtn.ActiveSelf);
        Assert.False(f.Menu.NextButton.ActiveSelf);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.Car));

        f.Menu.NextBtn();
        Assert.Equal([3], f.CarsShown());
        Assert.Equal([false, true, false], f.BuyButtonsShown());
        // Price panels add up while walking forward: the panel of car 2 is still on at car 3. They
        // are cleared on reaching car 1.
        Assert.Equal([true, true, false], f.PricePanelsShown());
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.Car));

        f.Menu.NextBtn();
        Assert.Equal([4], f.CarsShown());
        Assert.Equal([false, false, true], f.BuyButtonsShown());
        Assert.Equal(4, f.Prefs.GetInt(PrefKeys.Car));
        // The position has wrapped to 0 although car 4 is on display, so the next press starts the
        // ring again at car 1.
        Assert.Equal(0, f.Menu.a);

        f.Menu.NextBtn();
        Assert.Equal([1], f.CarsShown());
        Assert.Equal([false, false, false], f.BuyButtonsShown());
        Assert.Equal([false, false, false], f.PricePanelsShown());
        Assert.True(f.Menu.NextButton.ActiveSelf);
        Assert.False(f.Menu.VideoBtn.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.True(f.Prefs.GetInt(PrefKeys.Car) == 4, "the pending car stays the last one not owned");

        // Each press here logs the position it started from, and an owned car adds its name. That
        // gives 0, 1, 2, 3 for the four cars and 0 again after the wrap.
        Assert.Equal(["0", "Car 1", "1", "2", "3", "0", "Car 1"], f.Log);
    }

    [Fact]
    public void Next_arrow_onto_owned_cars_selects_them()
    {
        var f = InShowroom(OwnAll);
        // Switched off by hand so that the assertion after the loop can only pass if an arrow
        // press turned the panel back on.
        f.Menu.CarSelection.SetActive(false);
        for (int car = 1; car <= 4; car++)
        {
            f.Menu.NextBtn();
            Assert.Equal([car], f.CarsShown());
            Assert.Equal(car, f.Prefs.GetInt(PrefKeys.SelectCar));
            Assert.True(f.Menu.NextButton.ActiveSelf);
            Assert.False(f.Menu.VideoBtn.ActiveSelf);
        }
        Assert.True(f.Menu.CarSelection.ActiveSelf, "an owned car 4 also shows the showroom panel");
        // The pending car stays at 0, its unset value, because no car reached here lacks an owner.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Car));
        Assert.Equal(["0", "Car 1", "1", "Car 2", "2", "Car 3", "3", "Car 4"], f.Log);
    }

    /// <summary>
    /// Two presses back leave a negative position. The next arrow does not count up from it but
    /// goes to car 1 and position 1, logging 1 where a fresh showroom logs 0.
    /// </summary>
    [Fact]
    public void Next_arrow_after_the_previous_arrow_starts_again_at_car_one()
    {
        var f = InShowroom();
        f.Menu.PreviousBtn();
        f.Menu.PreviousBtn();
        f.Host.Log.Clear();
        f.Menu.NextBtn();
        Assert.Equal([1], f.CarsShown());
        Assert.Equal(1, f.Menu.a);
        Assert.Equal(["1", "Car 1"], f.Log);
    }

    /// <summary>
    /// Backward positions are negative: -1 is car 3, -2 car 2, -3 car 1 and -4 car 4. The start
    /// position 0 is also where the next arrow stands on car 4, which is why the first press back
    /// shows car 3.
    /// </summary>
    [Fact]
    public void Previous_arrow_from_the_start_shows_cars_three_two_one_four_then_three()
    {
        var f = InShowroom();
        int[] expected = [3, 2, 1, 4, 3];
        foreach (var car in expected)
        {
            f.Menu.PreviousBtn();
            Assert.Equal([car], f.CarsShown());
        }
        Assert.Equal(-1, f.Menu.a);
        // Read per press: 0 and Three Enter-1 for car 3, -1 for car 2, -2 and the car line for car
        // 1, -3 and -4 for car 4, then -4 and Three Enter-1 as the ring closes on car 3.
        Assert.Equal(["0", "Three Enter-1", "-1", "-2", "Previous Btn Car 1", "-3", "-4", "-4", "Three Enter-1"], f.Log);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.False(f.Menu.VideoBtn.ActiveSelf, "the previous arrow never shows the video button");
        Assert.True(f.Prefs.GetInt(PrefKeys.Car) == 0, "the previous arrow never sets the pending car");
        Assert.Equal([false, true, false], f.BuyButtonsShown());
        Assert.False(f.Menu.NextButton.ActiveSelf);
    }

    /// <summary>
    /// With all cars owned, each press adds a car line after the position. For car 4 that line
    /// takes the place of the second number logged when it is not owned.
    /// </summary>
    [Fact]
    public void Previous_arrow_onto_owned_cars_selects_them_with_their_lines()
    {
        var f = InShowroom(OwnAll);
        foreach (var car in new[] { 3, 2, 1, 4 })
        {
            f.Menu.PreviousBtn();
            Assert.Equal([car], f.CarsShown());
            Assert.Equal(car, f.Prefs.GetInt(PrefKeys.SelectCar));
            Assert.True(f.Menu.NextButton.ActiveSelf);
        }
        Assert.Equal(
            ["0", "Three Enter-1", "Previous Btn Car 3", "-1", "Previous Btn Car 2", "-2", "Previous Btn Car 1", "-3", "Previous Btn Car 4"],
            f.Log);
    }

    /// <summary>
    /// Switching direction converts a positive position to the negative one of the car before: 1
    /// (car 1) becomes -4 (car 4), 2 becomes -3 (car 1) and 3 becomes -2 (car 2).
    /// </summary>
    [Theory]
    [InlineData(1, 4, -4)]
    [InlineData(2, 1, -3)]
    [InlineData(3, 2, -2)]
    public void Previous_arrow_after_next_presses_shows_the_car_before(int nextPresses, int car, int position)
    {
        var f = InShowroom();
        for (int i = 0; i < nextPresses; i++) f.Menu.NextBtn();
        f.Host.Log.Clear();

        f.Menu.PreviousBtn();

        Assert.Equal([car], f.CarsShown());
        Assert.Equal(position, f.Menu.a);
        // Coming from a positive position, the press does not log where it started. Only the lines
        // of the car reached remain, and car 2, not owned, has none.
        Assert.Equal(car == 1 ? ["Previous Btn Car 1"] : position == -4 ? ["-4"] : [], f.Log);
    }

    /// <summary>
    /// The rows start from the positions that either arrow can leave behind, including the wrap
    /// after four next presses and after five previous ones. Four further presses in one direction
    /// must then show four different cars.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(0, 5)]
    public void Every_car_is_reachable_with_either_arrow_from_anywhere(int nextPresses, int previousPresses)
    {
        foreach (var previousArrow in new[] { true, false })
        {
            var f = InShowroom();
            for (int i = 0; i < nextPresses; i++) f.Menu.NextBtn();
            for (int i = 0; i < previousPresses; i++) f.Menu.PreviousBtn();

            var seen = new HashSet<int>();
            for (int i = 0; i < 4; i++)
            {
                if (previousArrow) f.Menu.PreviousBtn(); else f.Menu.NextBtn();
                // Assert.Single also fails when a press leaves two cars visible or none. The set
                // is sorted below because the order depends on the starting point.
                seen.Add(Assert.Single(f.CarsShown()));
            }
            Assert.Equal([1, 2, 3, 4], seen.Order());
        }
    }

    /// <summary>
    /// Being offline must not unlock anything: the refused car 3 comes back as locked and its
    /// purchase entry stays empty.
    /// </summary>
    [Fact]
    public void Video_without_internet_shows_the_notice_for_four_seconds_then_the_pending_car()
    {
        var f = InShowroom();
        f.Host.App.Reachability = NetworkReachability.NotReachable;
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.BuyCar(3);
        // Hidden by hand to prove that the video request itself brings the showroom panel back.
        f.Menu.CarSelection.SetActive(false);
        f.Host.Log.Clear();

        f.Menu.RewardedVideo();
        Assert.True(f.Menu.Nointernet.ActiveSelf);
        Assert.False(f.Menu.RewardedDialog.ActiveSelf);
        Assert.True(f.Menu.CarSelection.ActiveSelf);
        Assert.Equal(["Net Not Availabale"], f.Log);

        // Stops one frame short of four seconds, so that the single frame below is the one that
        // ends the notice.
        f.Host.Seconds(4 - 1 / 60.0);
        Assert.True(f.Menu.Nointernet.ActiveSelf, "the notice stays for four seconds");
        Assert.Empty(f.CarsShown());

        f.Host.Frames(1);
        Assert.False(f.Menu.Nointernet.ActiveSelf);
        Assert.Equal([3], f.CarsShown());
        Assert.Equal(["Net Not Availabale", "lock 3"], f.Log);
        Assert.Equal("", f.Prefs.GetString(PrefKeys.Buy3));
    }

    /// <summary>
    /// No arrow was pressed, so no car is pending. After the notice no lock line is logged, and car
    /// 1, on display since entering, stays.
    /// </summary>
    [Fact]
    public void Video_without_internet_and_no_pending_car_only_hides_the_notice()
    {
        var f = InShowroom();
        f.Host.App.Reachability = NetworkReachability.NotReachable;
        f.Menu.RewardedVideo();
        f.Host.Seconds(4);
        Assert.False(f.Menu.Nointernet.ActiveSelf);
        Assert.Equal(["Net Not Availabale"], f.Log);
        Assert.Equal([1], f.CarsShown());
    }

    [Theory]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork)]
    public void Video_with_internet_only_asks_for_the_video(NetworkReachability reach)
    {
        var f = InShowroom();
        f.Host.App.Reachability = reach;
        f.Menu.RewardedVideo();
        // Runs past the four seconds of the offline notice, so a wrongly started timer would show
        // up in the log.
        f.Host.Seconds(5);
        Assert.Equal(["Net Availabale"], f.Log);
        Assert.False(f.Menu.Nointernet.ActiveSelf);
    }

    /// <summary>
    /// Five presses bring car 1 back on display, then the pending car is set to 3 by hand, so the
    /// rewarded car and the displayed one differ. The reward shows car 3 but does not hide car 1,
    /// hence both in the list.
    /// </summary>
    [Fact]
    public void Reward_unlocks_the_pending_car_without_hiding_the_car_on_display()
    {
        var f = InShowroom();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        // The dialog and the buy button of car 3 are switched on so that the reward has something
        // to hide.
        f.Menu.RewardedDialog.SetActive(true);
        f.Prefs.SetInt(PrefKeys.Car, 3);
        f.Menu.BuyBtn[1].SetActive(true);
        f.Host.Log.Clear();

        f.Menu.WatchVideoRewardHere();

        Assert.Equal("true", f.Prefs.GetString(PrefKeys.Buy3));
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.Equal([1, 3], f.CarsShown());
        Assert.True(f.Menu.NextButton.ActiveSelf);
        Assert.False(f.Menu.BuyBtn[1].ActiveSelf);
        Assert.False(f.Menu.VideoBtn.ActiveSelf);
        Assert.False(f.Menu.RewardedDialog.ActiveSelf);
        Assert.Equal(["watch video reward here ", "Unlock 3"], f.Log);
    }

    /// <summary>
    /// With the pending car unset, the reward logs its arrival and stops there: nothing is bought
    /// and car 1 stays selected.
    /// </summary>
    [Fact]
    public void Reward_without_a_pending_car_changes_nothing()
    {
        var f = InShowroom();
        f.Menu.WatchVideoRewardHere();
        Assert.Equal(["watch video reward here "], f.Log);
        Assert.Equal("", f.Prefs.GetString(PrefKeys.Buy2));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
    }

    [Fact]
    public void Continue_leaves_for_the_level_selection_keeping_the_selected_car()
    {
        var f = InShowroom(OwnAll);
        f.Menu.NextBtn();
        f.Menu.NextBtn();
        // An owned car shows no buy button, so one is forced on to check that leaving clears them
        // all.
        f.Menu.BuyBtn[2].SetActive(true);

        f.Menu.CarNext();

        Assert.True(f.Menu.levelSelection.ActiveSelf);
        Assert.False(f.Menu.CarSelection.ActiveSelf);
        Assert.False(f.Menu.MenuButtons.ActiveSelf);
        Assert.Empty(f.CarsShown());
        Assert.Equal([false, false, false], f.BuyButtonsShown());
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.True(f.Menu.a == 2, "leaving the showroom keeps its position");
    }

    /// <summary>
    /// The first visit ends on a car that is not owned, which leaves offers on screen. Entering
    /// again must replace them with the state of car 1, or the player would meet car 1 without a
    /// way to continue.
    /// </summary>
    [Fact]
    public void Coming_back_to_the_showroom_shows_car_1_ready_to_continue()
    {
        var f = InShowroom();
        f.Menu.NextBtn();
        f.Menu.NextBtn(); // car 2, not owned: buy button, price and video offer shown
        f.Menu.BackButton();
        f.Menu.Play();
        f.Menu.WeatherSelection(1);

        Assert.Equal([1], f.CarsShown());
        Assert.True(f.Menu.NextButton.ActiveSelf, "car 1 is owned, so continue is offered");
        Assert.False(f.Menu.VideoBtn.ActiveSelf, "no video offer for an owned car");
        Assert.Equal([false, false, false], f.PricePanelsShown());
        Assert.Equal([false, false, false], f.BuyButtonsShown());
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
    }
}
