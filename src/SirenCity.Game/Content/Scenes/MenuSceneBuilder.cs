/*
 * Builds the whole menu scene in code, in one pass that starts at Build. The 3D showroom comes
 * first, because its cars go into the MenuManager; then a single canvas takes the screens one
 * after another. Each screen method creates its widgets, wires their clicks to the manager and
 * stores in it the panels, lists or labels it works with, so the manager is the state they share.
 * BuildSettings has to run before BuildMoreSettings, which adds a button to the panel stored by
 * the former. The manager joins the scene only once those references are filled in.
 */
using System.Numerics;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.Sprites;
using SirenCity.Game.Content.Ui;
using SirenCity.Game.Effects;
using SirenCity.Game.Menu;
using SirenCity.Game.Results;
using SirenCity.Game.Services;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Content.Scenes;

/// <summary>
/// The menu scene: the ad manager, the showroom turntable with the four police cars, and the menu's
/// screens: main buttons, weather, showroom, level selection, settings, loading and the dialogs.
/// Every button has a fixed object name.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// Places the turntable and also anchors the camera's aim point. The camera's eye, the lamps
    /// and the floor don't follow it, so a new centre needs those checked too.
    /// </summary>
    private static readonly Vector3 TurntableCentre = new(0, 0, 0);

    /// <summary>
    /// Takes the AdsSettings service and the saved car number from the scene's engine, so both must
    /// be available before this is called.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.Render.Skybox = Looks.Skyboxes.Showroom;
        // The ids and links of settings.json (compiled-in defaults when the file has none).
        var ads = new AdsManager();
        // The settings go in before the component is attached, so the manager already has its ids
        // and links when it enters the scene.
        scene.Engine.Services.Get<AdsSettings>().ApplyTo(ads);
        scene.Create("AdsManager").AddComponent(ads);

        // The framing comes back unfinished: it needs the main panel, which doesn't exist until
        // the screens are built, and gets it further down.
        var cars = BuildShowroom(scene, out var framing);
        // The manager numbers cars from 1 and the array from 0, so cars[0] is Car_1. Saved
        // choices, prices and buy buttons follow the same 1 to 4 numbering.
        var menu = new MenuManager
        {
            Car_1 = cars[0], Car_2 = cars[1], Car_3 = cars[2], Car_4 = cars[3],
            SoundOn = SpriteArt.SoundOn, SoundOff = SpriteArt.SoundOff,
        };
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        BuildMainButtons(canvas, menu);
        BuildWeather(canvas, menu);
        BuildShowroomScreen(canvas, menu, cars);
        BuildLevelSelection(canvas, menu);
        BuildSettings(canvas, menu);
        BuildCoinBar(canvas, menu);
        BuildRewardedDialog(canvas, menu);
        BuildNoInternet(canvas, menu);
        BuildLoading(canvas, menu);
        BuildMoreSettings(canvas, menu);
        // Attached after the screen methods, so whatever the component does once it is in the
        // scene finds its panels and button lists filled.
        scene.Create("MenuManager").AddComponent(menu);
        scene.Create("PhotosensitivityNotice").AddComponent(new PhotosensitivityNotice());
        // A function rather than the panel itself: it reads menu.MenuButtons each time it is
        // called.
        framing.MainScreen = () => menu.MenuButtons;
        // The parent of cars[0] is the turntable, which BuildShowroom created, so it can't be null
        // here. The display car becomes another child of it and shares its position and rotation.
        cars[0].Parent!.AddComponent(new MainMenuCar { Car = BuildMainMenuCar(cars[0].Parent!, scene.Engine.Prefs.GetInt(PrefKeys.SelectCar)), ShowroomCars = cars, MainScreen = () => menu.MenuButtons });
        // The method is handed over as a delegate and isn't run here; the preloader component
        // decides when to call it.
        scene.Create("LevelPreloader").AddComponent(new LevelPreloader { Prepare = GameSetup.PrepareLevelContent });
    }

    // ---- 3D showroom -------------------------------------------------------------------------

    /// <summary>The main menu's display car, in the look of the car last chosen (car 1 before any choice).</summary>
    private static GameObject BuildMainMenuCar(GameObject turntable, int selected)
    {
        // Turns the saved number, counted from 1, into an index counted from 0, and guards against
        // values out of range: 3 gives look 2, while 0 or 7 gives look 0.
        int look = selected is >= 1 and <= 4 ? selected - 1 : 0;
        var car = turntable.CreateChild("MainMenuCar");
        // The same height as the showroom cars, so the display car stands on the turntable just as
        // they do.
        car.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        CarModelBuilder.Build(car, CarLooks.Police[look], lightBar: true);
        // Starts hidden, since showroom car 1 is active in the same spot and the two models would
        // overlap.
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// Returns the four cars in order, car 1 at index 0, and passes out the camera framing so that
    /// Build can complete it.
    /// </summary>
    private static GameObject[] BuildShowroom(Scene scene, out MenuCameraFraming framing)
    {
        var root = scene.Create("Showroom");
        var floor = root.CreateChild("Floor");
        floor.AddComponent(new MeshFilter { Mesh = ShowroomMeshes.Floor });
        floor.AddComponent(new MeshRenderer { IsStatic = true });

        var turntable = root.CreateChild("Turntable");
        turntable.Transform.LocalPosition = TurntableCentre;
        turntable.Transform.LocalEulerAngles = new Vector3(0, 215, 0);
        turntable.AddComponent(new MeshFilter { Mesh = ShowroomMeshes.Turntable });
        turntable.AddComponent(new MeshRenderer { RoundAboutUp = true });
        turntable.AddComponent(new ObjectRotate());

        var cars = new GameObject[4];
        // The four cars share one spot on the turntable, so only one may be active at a time.
        // Car_1 starts visible and the others hidden.
        for (int k = 0; k < 4; k++)
        {
            var car = turntable.CreateChild($"Car_{k + 1}");
            car.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            CarModelBuilder.Build(car, CarLooks.Police[k], lightBar: true);
            car.SetActive(k == 0);
            cars[k] = car;
        }

        // A warm white, a blue and a red lamp from three sides. They hang about 8 to 9 units from
        // the turntable's centre, well inside their range of 20.
        foreach (var (pos, color) in new[] { (new Vector3(-5, 6, 4), new Rgba(255, 240, 220)), (new Vector3(5, 5, -3), new Rgba(140, 170, 255)), (new Vector3(0, 4, -7), new Rgba(255, 90, 90)) })
        {
            var lamp = root.CreateChild("ShowroomLight");
            lamp.Transform.LocalPosition = pos;
            lamp.AddComponent(new LightComponent { Color = color, Intensity = 1.6f, Range = 20f, LampRadius = 0f });
        }

        var camera = scene.Create("MenuCamera");
        var eye = new Vector3(5.2f, 2.3f, 7.4f);
        camera.Transform.LocalPosition = eye;
        // Aiming 0.9 along X from the centre puts the aim point about 0.78 to the right on screen,
        // so the turntable sits a little left of the middle. The 0.9 in height aims above the
        // turntable's base.
        var lookAt = TurntableCentre + new Vector3(0.9f, 0.9f, 0);
        camera.Transform.LocalRotation = SceneCamera.LookAt(eye, lookAt);
        camera.AddComponent(new CameraComponent { FieldOfView = 42f, Far = 200f });
        // On the main menu the car moves about 250 px right, out from under the button column.
        var forward = Vector3.Normalize(lookAt - eye);
        // The cross product with the up axis gives a horizontal vector pointing right on screen,
        // about (0.86, 0, -0.50) here. It would be zero, and normalizing it would give NaN, if the
        // camera looked straight up or down.
        var screenRight = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        // The minus sign shifts the view left, which makes the car appear further right. At the
        // aim distance of about 8.7, a 42 degree vertical view spans about 6.7 units over 720 px,
        // or 108 px per unit, so 2.3 units come to about 250 px. A new eye, aim or field of view
        // changes that figure.
        framing = camera.AddComponent(new MenuCameraFraming { Eye = eye, LookAt = lookAt, MainMenuShift = -screenRight * 2.3f });
        return cars;
    }

    // ---- screens -----------------------------------------------------------------------------

    private static void BuildMainButtons(GameObject canvas, MenuManager menu)
    {
        // Positions are laid out for a 1280 by 720 canvas, here and on the other screens.
        var panel = UiKit.Group(canvas, "MenuButtons", new UiRect(0, 0, 1280, 720));
        menu.MenuButtons = panel;
        UiKit.Panel(panel, "MenuSide", new UiRect(0, 0, 500, 720), new Rgba(6, 12, 26, 190), 0);
        UiKit.Text(panel, "Title", new UiRect(50, 96, 420, 80), "SIREN CITY", 66, TextAlign.Left, Palette.Gold, bold: true, shadow: true);
        UiKit.Text(panel, "Subtitle", new UiRect(54, 176, 420, 36), "Chase them down. Ram them hard.", 24, TextAlign.Left, Palette.SubText);
        UiKit.Button(panel, "PlayButton", new UiRect(50, 226, 400, 90), "PLAY", menu.Play, Palette.Primary, fontSize: 44, labelColor: Palette.PrimaryText);
        UiKit.Button(panel, "SettingsButton", new UiRect(50, 332, 192, 64), "SETTINGS", menu.SettingButton, Palette.Secondary, fontSize: 24);
        // The ad manager is looked up at the moment of the click; when there is none, the click
        // does nothing.
        UiKit.Button(panel, "RateButton", new UiRect(258, 332, 192, 64), "RATE US", () => AdsManager.adsManager?.showRateUsDialoug(), Palette.Secondary, fontSize: 24);
        UiKit.Button(panel, "ExitButton", new UiRect(50, 412, 400, 58), "EXIT", () => AskToExit(panel), Palette.Danger, fontSize: 26);
        UiKit.Text(panel, "LinksTitle", new UiRect(50, 560, 400, 30), "MORE", 20, TextAlign.Left, Palette.SubText);
        for (int k = 0; k < 6; k++)
        {
            // A copy for each pass, because the click handlers run after the loop has ended.
            // Capturing k itself would make all six buttons see its final value, 6.
            int value = k + 1;
            // Steps of 68 px leave 8 px between the 60 px icons, and the last one ends at 450,
            // level with the right edge of the buttons above.
            var b = UiKit.IconButton(panel, $"LinkButton{value}", new UiRect(50 + k * 68, 596, 60, 60), SpriteArt.Links[k], () => menu.OpenLink(value));
            // Half the button's side, which makes it a circle.
            b.CornerRadius = 30f;
        }
        // Created empty and handed to the ControlsHint component on the same object.
        var hint = UiKit.Text(panel, "Controls", new UiRect(420, 668, 840, 30), "", 18, TextAlign.Right, Palette.SubText, shadow: true);
        hint.GameObject.AddComponent(new ControlsHint { Text = hint });
    }

    // Leaving from the menu asks first when the exit dialog is there to ask.
    private static void AskToExit(GameObject anyObject)
    {
        // With no ad manager there is no dialog to show, so the game quits at once. The object
        // passed in serves only as a way to reach the engine's services.
        if (AdsManager.adsManager != null) AdsManager.adsManager.showExitMenu();
        else anyObject.Engine.Services.Get<IAppServices>().Quit();
    }

    private static void BuildWeather(GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Modal(canvas, "WeatherSelect");
        menu.WeatherSelect = panel;
        UiKit.Text(panel, "WeatherTitle", new UiRect(0, 108, 1280, 60), "CHOOSE THE WEATHER", 48, TextAlign.Center, Palette.Gold, bold: true, shadow: true);
        // Value is the number given to WeatherSelection. It is stored with the card instead of
        // being taken from its position, so reordering the rows moves the cards without changing
        // what they choose.
        var cards = new (string Name, string Label, Sprite Art, int Value)[]
        {
            ("WeatherRain", "RAIN", SpriteArt.WeatherRain, 1),
            ("WeatherDay", "DAY", SpriteArt.WeatherDay, 2),
            ("WeatherNight", "NIGHT", SpriteArt.WeatherNight, 3),
            ("WeatherSunny", "SUNNY", SpriteArt.WeatherSunny, 4),
        };
        for (int k = 0; k < cards.Length; k++)
        {
            var (name, label, art, value) = cards[k];
            // Cards 258 wide in steps of 282 leave 24 px gaps; the last ends at 1192, so both
            // margins are 88. The button's own label is empty because the picture and caption are
            // added as its children, positioned from the card's corner.
            var b = UiKit.Button(panel, name, new UiRect(88 + k * 282, 200, 258, 300), "", () => menu.WeatherSelection(value), Palette.CardLight);
            UiKit.Image(b.GameObject, "Art", new UiRect(10, 10, 238, 200), art);
            UiKit.Text(b.GameObject, "Label", new UiRect(0, 226, 258, 50), label, 34, TextAlign.Center, Palette.Text, bold: true);
        }
        UiKit.Button(panel, "WeatherBack", new UiRect(40, 40, 150, 60), "BACK", menu.BackButton, Palette.Muted, fontSize: 24);
    }

    private static void BuildShowroomScreen(GameObject canvas, MenuManager menu, GameObject[] cars)
    {
        var panel = UiKit.Group(canvas, "CarSelection", new UiRect(0, 0, 1280, 720), active: false);
        menu.CarSelection = panel;
        UiKit.Text(panel, "ShowroomTitle", new UiRect(0, 100, 1280, 56), "CHOOSE YOUR CAR", 46, TextAlign.Center, Palette.Gold, bold: true, shadow: true);
        var name = UiKit.Text(panel, "CarName", new UiRect(0, 156, 1280, 44), "", 32, TextAlign.Center, Palette.Text, bold: true, shadow: true);
        // Cars and Titles are matched by index, so both must stay in the same order.
        panel.AddComponent(new ShowroomLabel { Cars = cars, Titles = CarLooks.PoliceTitles.ToArray(), Label = name });

        UiKit.IconButton(panel, "ShowroomPrevious", new UiRect(120, 300, 100, 100), SpriteArt.ArrowLeft, menu.PreviousBtn, Rgba.Transparent);
        UiKit.IconButton(panel, "ShowroomNext", new UiRect(1060, 300, 100, 100), SpriteArt.ArrowRight, menu.NextBtn, Rgba.Transparent);
        UiKit.Button(panel, "ShowroomBack", new UiRect(40, 40, 150, 60), "BACK", menu.BackButton, Palette.Muted, fontSize: 24);

        // Car 1 gets neither a price tag nor a buy button, so the loop starts at 2 and the
        // manager's CarPrice and BuyBtn lists are shifted: car 2 is at index 0 and car 4 at index
        // 2.
        for (int car = 2; car <= 4; car++)
        {
            // Read once while building. The tag and the buy button both show this number as fixed
            // text, so a later price change wouldn't appear on them.
            int price = MenuManager.PriceOf(car);
            var tag = UiKit.Panel(panel, $"CarPrice{car}", new UiRect(30, 420 + (car - 2) * 66, 400, 56), Palette.Card, 14, outline: Palette.Outline, active: false);
            UiKit.Image(tag, "Silhouette", new UiRect(8, 6, 96, 42), SpriteArt.CarSilhouettes[car - 1]);
            UiKit.Text(tag, "Car", new UiRect(112, 12, 170, 32), CarLooks.PoliceTitles[car - 1], 22, TextAlign.Left, Palette.SubText, bold: true);
            UiKit.Image(tag, "Coin", new UiRect(282, 10, 36, 36), SpriteArt.Coin);
            UiKit.Text(tag, "Price", new UiRect(322, 12, 72, 32), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, TextAlign.Left, Palette.Gold, bold: true);
            menu.CarPrice.Add(tag);

            int id = car;
            // The three buy buttons and the continue button below share one rectangle, so no more
            // than one of them should be active at a time.
            var buy = UiKit.Button(panel, $"BuyCar{car}", new UiRect(470, 600, 340, 84), $"BUY  {price}", () => menu.BuyCar(id), Palette.Primary, fontSize: 34, labelColor: Palette.PrimaryText, active: false);
            menu.BuyBtn.Add(buy.GameObject);
        }
        // The leading spaces in the label leave room for the icon at the button's left end.
        var video = UiKit.Button(panel, "WatchVideoButton", new UiRect(850, 600, 330, 84), "     FREE BY VIDEO", menu.RewardedVideo, Palette.Secondary, fontSize: 26, active: false);
        UiKit.Image(video.GameObject, "Icon", new UiRect(18, 16, 52, 52), SpriteArt.Video);
        menu.VideoBtn = video.GameObject;
        // The one button of this group that starts active, in step with car 1, which is on show
        // first and has no price.
        var next = UiKit.Button(panel, "ContinueButton", new UiRect(470, 600, 340, 84), "CONTINUE", menu.CarNext, Palette.Success, fontSize: 36, active: true);
        menu.NextButton = next.GameObject;
    }

    private static void BuildLevelSelection(GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Modal(canvas, "LevelSelection");
        menu.levelSelection = panel;
        UiKit.Text(panel, "LevelsTitle", new UiRect(0, 100, 1280, 60), "SELECT LEVEL", 48, TextAlign.Center, Palette.Gold, bold: true, shadow: true);
        // Sized for ten levels and filled by the loop at index level - 1; a change in the number
        // of levels has to reach both arrays and the loop.
        var cards = new LevelCardResults { Stars = new StarRow[10], BestTimes = new TextWidget[10] };
        for (int level = 1; level <= 10; level++)
        {
            int id = level;
            // Five cards to a row. Level 7 gives row 1 and column 1, so its card sits at x 366 and
            // y 414.
            int row = (level - 1) / 5, col = (level - 1) % 5;
            var b = UiKit.Button(panel, $"LevelButton{level}", new UiRect(170 + col * 196, 188 + row * 226, 168, 200), "", () => menu.LevelsButton(id), Palette.CardLight);
            UiKit.Text(b.GameObject, "Number", new UiRect(0, 30, 168, 90), level.ToString(System.Globalization.CultureInfo.InvariantCulture), 80, TextAlign.Center, Palette.Text, bold: true);
            UiKit.Text(b.GameObject, "Caption", new UiRect(0, 128, 168, 36), "LEVEL", 24, TextAlign.Center, Palette.SubText);
            // The level's best result, once it is won: stars along the top, the best time at the foot.
            cards.Stars[level - 1] = new StarRow(b.GameObject, "CardStars", 38, 8, 28, 4);
            cards.BestTimes[level - 1] = UiKit.Text(b.GameObject, "CardBestTime", new UiRect(0, 164, 168, 28), "", 20, TextAlign.Center, Palette.Gold, bold: true);
            // Level 1 has no lock, so LockBtn is shifted by two: level 2 is at index 0 and level
            // 10 at index 8. The skip comes after the stars and best time, which level 1 needs as
            // well.
            if (level == 1) continue;
            // The veil covers the whole card so a locked level cannot be clicked, but lets the number show
            // through; the padlock sits on a badge in the corner, clear of the number.
            var lockOverlay = UiKit.Panel(b.GameObject, $"LevelLock{level}", new UiRect(0, 0, 168, 200), new Rgba(8, 10, 16, 150), 14, blocks: true);
            UiKit.Panel(lockOverlay, "LockBadge", new UiRect(110, 8, 50, 50), new Rgba(8, 10, 16, 230), 25);
            UiKit.Image(lockOverlay, "Lock", new UiRect(117, 14, 36, 36), SpriteArt.Lock);
            menu.LockBtn.Add(lockOverlay);
        }
        UiKit.Button(panel, "LevelsBack", new UiRect(40, 40, 150, 60), "BACK", menu.BackButton, Palette.Muted, fontSize: 24);
        // Attached after the loop, when both arrays have an entry for each level.
        panel.AddComponent(cards);
        panel.SetActive(false);
    }

    private static void BuildSettings(GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Modal(canvas, "Setting");
        menu.Setting = panel;
        UiKit.Panel(panel, "SettingsCard", new UiRect(390, 170, 500, 450), Palette.Card, 20, outline: Palette.Outline);
        UiKit.Text(panel, "SettingsTitle", new UiRect(390, 196, 500, 56), "SETTINGS", 44, TextAlign.Center, Palette.Gold, bold: true);
        // The button has no label of its own. The icons and the caption are added to the panel on
        // top of it, within its rectangle, so moving the button means moving them too.
        UiKit.Button(panel, "SoundButton", new UiRect(540, 280, 200, 150), "", menu.SoundButtonClick, Palette.CardLight);
        // The sound icon: the menu sets these two images as the sound goes on and off.
        UiKit.Image(panel, "Off", new UiRect(590, 290, 100, 100), SpriteArt.SoundOn);
        UiKit.Image(panel, "On", new UiRect(590, 290, 100, 100), SpriteArt.SoundOn);
        UiKit.Text(panel, "SoundCaption", new UiRect(540, 390, 200, 34), "SOUND", 24, TextAlign.Center, Palette.SubText);
        UiKit.Button(panel, "SettingsBack", new UiRect(540, 460, 200, 64), "DONE", menu.BackButton, Palette.Secondary, fontSize: 26);
    }

    // The full settings screen (volumes, display, controls) over every menu panel, opened from the settings panel.
    private static void BuildMoreSettings(GameObject canvas, MenuManager menu)
    {
        // Reads menu.Setting for the button's parent, so BuildSettings must have run already. The
        // button lands inside the settings card, under DONE.
        var screen = SettingsScreenBuilder.Build(canvas);
        UiKit.Button(menu.Setting, "MoreSettingsButton", new UiRect(490, 540, 300, 60), "MORE SETTINGS", screen.Open, Palette.Muted, fontSize: 24);
    }

    /// <summary>
    /// The bar hangs directly on the canvas rather than in one of the screens, so hiding a screen
    /// doesn't hide the coin count. It shows 0 until something writes to CoinsText.
    /// </summary>
    private static void BuildCoinBar(GameObject canvas, MenuManager menu)
    {
        var bar = UiKit.Panel(canvas, "CoinsBar", new UiRect(1050, 20, 210, 58), Palette.Card, 29, outline: Palette.Outline);
        UiKit.Image(bar, "Coin", new UiRect(10, 7, 44, 44), SpriteArt.Coin);
        menu.CoinsText = UiKit.Text(bar, "CoinsText", new UiRect(62, 12, 136, 36), "0", 30, TextAlign.Left, Palette.Gold, bold: true);
    }

    private static void BuildRewardedDialog(GameObject canvas, MenuManager menu)
    {
        var dialog = UiKit.Modal(canvas, "RewardedDialog");
        menu.RewardedDialog = dialog;
        UiKit.Panel(dialog, "DialogCard", new UiRect(370, 190, 540, 340), Palette.Card, 20, outline: Palette.Outline);
        UiKit.Image(dialog, "DialogCoin", new UiRect(600, 210, 80, 80), SpriteArt.Coin);
        UiKit.Text(dialog, "DialogTitle", new UiRect(370, 296, 540, 48), "NOT ENOUGH COINS", 38, TextAlign.Center, Palette.Gold, bold: true);
        UiKit.Text(dialog, "DialogText", new UiRect(400, 350, 480, 60), "Catch more criminals to earn coins,\nor watch a video to unlock this car.", 22, TextAlign.Center, Palette.SubText);
        // Runs the same handler as the showroom's video button, so a change to RewardedVideo
        // affects both places.
        UiKit.Button(dialog, "DialogWatchVideo", new UiRect(400, 436, 230, 70), "WATCH VIDEO", menu.RewardedVideo, Palette.Secondary, fontSize: 24);
        UiKit.Button(dialog, "DialogClose", new UiRect(650, 436, 230, 70), "CLOSE", menu.CloseRewardedDialog, Palette.Muted, fontSize: 24);
    }

    /// <summary>
    /// Starts hidden and has no button of its own, so the code that shows it must also take it
    /// away.
    /// </summary>
    private static void BuildNoInternet(GameObject canvas, MenuManager menu)
    {
        var notice = UiKit.Panel(canvas, "Nointernet", new UiRect(390, 150, 500, 100), new Rgba(120, 30, 30, 235), 16, active: false);
        menu.Nointernet = notice;
        UiKit.Text(notice, "NoInternetTitle", new UiRect(0, 14, 500, 40), "NO INTERNET CONNECTION", 30, TextAlign.Center, Palette.Text, bold: true);
        UiKit.Text(notice, "NoInternetText", new UiRect(0, 56, 500, 30), "Videos need the internet. Try again later.", 20, TextAlign.Center, Palette.SubText);
    }

    private static void BuildLoading(GameObject canvas, MenuManager menu)
    {
        // Opaque, full screen and blocking, so while it is active the menu underneath can be
        // neither seen nor clicked.
        var loading = UiKit.Panel(canvas, "Loading", new UiRect(0, 0, 1280, 720), new Rgba(8, 12, 24), 0, blocks: true, active: false);
        menu.Loading = loading;
        var art = UiKit.Image(loading, "LoadingArt", new UiRect(384, 150, 512, 320), SpriteArt.WeatherNight);
        loading.AddComponent(new WeatherArt { Image = art, Rain = SpriteArt.WeatherRain, Day = SpriteArt.WeatherDay, Night = SpriteArt.WeatherNight, Sunny = SpriteArt.WeatherSunny });
        UiKit.Text(loading, "LoadingText", new UiRect(0, 496, 1280, 56), "LOADING...", 44, TextAlign.Center, Palette.Gold, bold: true);
        UiKit.Panel(loading, "LoadingTrack", new UiRect(340, 570, 600, 16), Palette.Muted, 8);
        // Starts as an 8 px stub at the left end of the track, with the track's position and
        // height.
        var bar = loading.CreateChild("LoadingBar").AddComponent(new PanelWidget { Rect = new UiRect(340, 570, 8, 16), Color = Palette.Primary, CornerRadius = 8 });
        // TrackWidth repeats the 600 px width of LoadingTrack; change the two together, or the
        // bar's length will no longer fit its track.
        loading.AddComponent(new LoadingBar { Bar = bar, TrackWidth = 600 });
        UiKit.Text(loading, "LoadingTip", new UiRect(0, 610, 1280, 34), "Tip: ram a fleeing car to stop it. Press H for the lights and siren.", 22, TextAlign.Center, Palette.SubText);
    }
}
