using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Testing;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>
/// Every screen a player meets, walked by clicks with the house ads' banner up across the top: the menu,
/// its settings card and the settings screen's pages, weather, showroom, level selection, and in a level
/// the briefing, the chase, the pause panel with its settings, and the completion screen. For each, what
/// is drawn then: the name of the screen and the widgets that show something (the banner's own included).
/// </summary>
internal static class ScreensWithTheBanner
{
    public static IEnumerable<(string Screen, List<UiItem> Items)> Walk()
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(1), e => e.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(e)));
        var ad = new List<UiItem>();
        run.Seconds(2);
        yield return ("menu", Drawn(run));
        Click(run, "SettingsButton", ad);
        yield return ("settings card", Drawn(run));
        Click(run, "MoreSettingsButton", ad);
        foreach (var tab in new[] { "SettingsTabGeneral", "SettingsTabDisplay", "SettingsTabControls", "SettingsTabAccessibility" })
        {
            Click(run, tab, ad);
            yield return ("settings screen, " + tab, Drawn(run));
        }
        Click(run, "SettingsClose", ad);
        Click(run, "SettingsBack", ad);
        Click(run, "PlayButton", ad);
        yield return ("weather", Drawn(run));
        Click(run, GameRun.WeatherButton(2), ad);
        yield return ("showroom", Drawn(run));
        Click(run, "ShowroomNext", ad);
        yield return ("showroom, a car to buy", Drawn(run));
        // On round to the owned car (the arrows do not simply step back and forth).
        for (int i = 0; i < 4 && !run.IsClickable("ContinueButton"); i++) Click(run, "ShowroomNext", ad);
        Click(run, "ContinueButton", ad);
        yield return ("level selection", Drawn(run));
        run.PressLevel(1);
        run.Frames(2);
        CloseAds(run, ad);
        yield return ("briefing", Drawn(run));
        Click(run, "ObjectiveStartButton", ad);
        run.Seconds(1);
        yield return ("chase", Drawn(run));
        Click(run, "PauseButton", ad);
        yield return ("pause", Drawn(run));
        Click(run, "PauseSettingsButton", ad);
        yield return ("settings over the pause", Drawn(run));
        Click(run, "SettingsClose", ad);
        Click(run, "PauseResumeButton", ad);
        run.EngageAutopilot();
        // The full-screen ads that come up meanwhile hold the level; they are closed as a player would.
        for (int s = 0; s < 240 && !run.Shown("LevelCompleteDialogue"); s++)
        {
            run.Seconds(1);
            CloseAds(run, ad);
        }
        if (!run.Shown("LevelCompleteDialogue")) throw new InvalidOperationException("level 1 was not won");
        run.Seconds(1);
        CloseAds(run, ad);
        yield return ("completion", Drawn(run));
        if (ad.Count == 0) throw new InvalidOperationException("no full-screen ad came on the way");
        yield return ("full-screen ad", ad);
    }

    /// <summary>Clicks, then closes the full-screen ads the click brought; what the first ad of the walk drew goes in <paramref name="ad"/>.</summary>
    private static void Click(GameRun run, string name, List<UiItem> ad)
    {
        run.Click(name);
        CloseAds(run, ad);
    }

    private static void CloseAds(GameRun run, List<UiItem> ad)
    {
        while (run.Shown("HouseInterstitial"))
        {
            run.Seconds(2.1);
            if (ad.Count == 0) ad.AddRange(Drawn(run));
            run.Click("AdCloseButton");
        }
    }

    /// <summary>The widgets that draw something: no backdrops or groups as wide or as tall as the screen, no empty or clear ones.</summary>
    private static List<UiItem> Drawn(GameRun run)
    {
        run.Engine.CollectUi();
        var drawn = new List<UiItem>();
        foreach (var item in run.Engine.Ui.Items)
        {
            var (widget, r) = item;
            if (r.Width >= UiSystem.ReferenceWidth * 0.99f || r.Height >= UiSystem.ReferenceHeight * 0.99f || r.Width <= 0 || r.Height <= 0) continue;
            bool shows = widget switch
            {
                PanelWidget p => p.Color.A > 0 || p.Outline is { A: > 0 },
                TextWidget t => t.Text.Length > 0 && t.Color.A > 0,
                _ => true,
            };
            if (shows) drawn.Add(item);
        }
        return drawn;
    }

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y;

    /// <summary>True for the banner's own widgets.</summary>
    public static bool InBanner(GameObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at.Name == BannerStrip.ObjectName) return true;
        return false;
    }
}
