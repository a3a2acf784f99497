using System.Globalization;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Menu;

// The car showroom: paging through the four police cars, buying cars 2..4 with coins or unlocking
// them with a rewarded video, and the continue button to the level selection.
public sealed partial class MenuManager
{
    /// <summary>Seconds the no-internet notice stays up.</summary>
    private const float NoInternetSeconds = 4f;

    // The car model an arrow (or the weather choice) last put on display; the not-enough-coins dialog
    // hides the models and closing it brings this one back.
    private int displayedCar = 1;

    private readonly AdsManager.onRewardedVideoViewedSuccessfull rewardListener;

    public MenuManager() => rewardListener = WatchVideoRewardHere;

    /// <summary>Coins a car costs: 3000 for car 2, 5000 for car 3, 6000 for car 4; 0 for any other number.</summary>
    public static int PriceOf(int car) => car switch { 2 => 3000, 3 => 5000, 4 => 6000, _ => 0 };

    public void NextBtn()
    {
        if (IsBare) return;
        if (a < 0)
        {
            a = 1;
            Engine.Log.Debug("1");
        }
        else
        {
            Engine.Log.Debug(a.ToString(CultureInfo.InvariantCulture));
            a++;
            // Only positions 0..3 occur here (car 4 resets to 0); anything else starts over at car 1.
            if (a > 4) a = 1;
        }

        int car = a;
        bool owned = Display(car, byNextArrow: true);
        if (owned) Engine.Log.Debug(car switch { 1 => "Car 1", 2 => "Car 2", 3 => "Car 3", _ => "Car 4" });
        if (car == 4)
        {
            a = 0;
            if (owned) Show(CarSelection);
        }
    }

    public void PreviousBtn()
    {
        if (IsBare) return;
        if (a <= 0)
        {
            Engine.Log.Debug(a.ToString(CultureInfo.InvariantCulture));
            a--;
            // After car 4 (position -4) the cycle starts over at car 3.
            if (a < -4) a = -1;
        }
        else
        {
            // On a car the Next arrow put on display: go to the position of the car before it in the
            // Previous cycle 3 -> 2 -> 1 -> 4 -> 3.
            a = a switch { 1 => -4, 2 => -3, 3 => -2, _ => -1 };
        }

        switch (a)
        {
            case -1:
                Engine.Log.Debug("Three Enter" + a.ToString(CultureInfo.InvariantCulture));
                if (Display(3, byNextArrow: false)) Engine.Log.Debug("Previous Btn Car 3");
                break;
            case -2:
                if (Display(2, byNextArrow: false)) Engine.Log.Debug("Previous Btn Car 2");
                break;
            case -3:
                Display(1, byNextArrow: false);
                Engine.Log.Debug("Previous Btn Car 1");
                break;
            default:
                if (Display(4, byNextArrow: false)) Engine.Log.Debug("Previous Btn Car 4");
                else Engine.Log.Debug(a.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    public void BuyCar(int id)
    {
        if (IsBare) return;
        var buyKey = PrefKeys.BuyKey(id);
        if (buyKey == null) return;
        var prefs = Engine.Prefs;
        int price = PriceOf(id);
        if (prefs.GetInt(PrefKeys.Coins) >= price)
        {
            Show(NextButton);
            prefs.SetInt(PrefKeys.SelectCar, id);
            prefs.SetString(buyKey, PrefKeys.True);
            int balance = prefs.GetInt(PrefKeys.Coins) - price;
            prefs.SetInt(PrefKeys.Coins, balance);
            SetActive(BuyBtn, 2, false);
            SetActive(BuyBtn, 1, false);
            SetActive(BuyBtn, 0, false);
            ShowCoins(balance);
        }
        else
        {
            if (id == 2) Engine.Log.Debug("RewardDialog");
            Show(RewardedDialog);
            Hide(Car_2);
            Hide(Car_3);
            Hide(Car_4);
        }
    }

    /// <summary>Closes the not-enough-coins dialog and shows the car on display again.</summary>
    public void CloseRewardedDialog()
    {
        if (IsBare) return;
        Hide(RewardedDialog);
        Show(CarModel(displayedCar));
    }

    public void RewardedVideo()
    {
        if (IsBare) return;
        var reach = Engine.Services.Get<IAppServices>().Reachability;
        if (reach is NetworkReachability.ViaCarrierDataNetwork or NetworkReachability.ViaLocalAreaNetwork)
        {
            Engine.Log.Debug("Net Availabale");
            AdsManager.adsManager?.showVantaRewardedAd();
            return;
        }

        Engine.Log.Debug("Net Not Availabale");
        Show(Nointernet);
        Hide(RewardedDialog);
        Show(CarSelection);
        StartRoutine(NoInternetNotice());
    }

    /// <summary>The reward for a rewarded video watched to the end: unlocks the pending car.</summary>
    public void WatchVideoRewardHere()
    {
        if (IsBare) return;
        Engine.Log.Debug("watch video reward here ");
        var prefs = Engine.Prefs;
        int car = prefs.GetInt(PrefKeys.Car);
        var buyKey = PrefKeys.BuyKey(car);
        if (buyKey == null) return;

        Engine.Log.Debug(car switch { 2 => "Unlock 2", 3 => "Unlock 3", _ => "Unlock 4" });
        prefs.SetString(buyKey, PrefKeys.True);
        prefs.SetInt(PrefKeys.SelectCar, car);
        Show(CarModel(car));
        Show(NextButton);
        SetActive(BuyBtn, car - 2, false);
        Hide(VideoBtn);
        Hide(RewardedDialog);
    }

    public void CarNext()
    {
        if (IsBare) return;
        Show(levelSelection);
        Hide(CarSelection);
        Hide(MenuButtons);
        Hide(Car_1);
        Hide(Car_2);
        Hide(Car_3);
        Hide(Car_4);
        for (int i = 0; i < 3; i++) SetActive(BuyBtn, i, false);
        RequestInterstitial();
    }

    private IEnumerator<Wait> NoInternetNotice()
    {
        yield return Wait.For(NoInternetSeconds);
        Hide(Nointernet);
        // Brings back the model the not-enough-coins dialog hid.
        switch (Engine.Prefs.GetInt(PrefKeys.Car))
        {
            case 2: Engine.Log.Debug("lock 2"); Show(Car_2); break;
            case 3: Engine.Log.Debug("lock 3"); Show(Car_3); break;
            case 4: Engine.Log.Debug("lock 4"); Show(Car_4); break;
        }
    }

    /// <summary>
    /// Puts car 1..4 on display: its model alone, with either the continue button (owned: and it becomes
    /// the selected car) or its buy button and price. The Next arrow also sets the video button and
    /// remembers a car that is not owned as the one a video unlocks. Returns whether the car is owned.
    /// </summary>
    private bool Display(int car, bool byNextArrow)
    {
        for (int k = 1; k <= 4; k++) CarModel(k)?.SetActive(k == car);
        displayedCar = car;

        var prefs = Engine.Prefs;
        var buyKey = PrefKeys.BuyKey(car);
        bool owned = buyKey == null || prefs.GetString(buyKey) == PrefKeys.True;
        if (owned)
        {
            for (int i = 0; i < 3; i++)
            {
                SetActive(BuyBtn, i, false);
                SetActive(CarPrice, i, false);
            }
            Show(NextButton);
            prefs.SetInt(PrefKeys.SelectCar, car);
            if (byNextArrow) Hide(VideoBtn);
        }
        else
        {
            for (int i = 0; i < 3; i++) SetActive(BuyBtn, i, i == car - 2);
            // The other price panels are left as they are.
            SetActive(CarPrice, car - 2, true);
            Hide(NextButton);
            if (byNextArrow)
            {
                Show(VideoBtn);
                prefs.SetInt(PrefKeys.Car, car);
            }
        }
        return owned;
    }

    private GameObject? CarModel(int car) => car switch
    {
        1 => Car_1,
        2 => Car_2,
        3 => Car_3,
        4 => Car_4,
        _ => null,
    };
}
