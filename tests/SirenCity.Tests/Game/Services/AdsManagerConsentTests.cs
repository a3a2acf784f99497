/*
 * Checks how AdsManager asks for consent to the terms, picks its links, and runs the exit and
 * rating dialogs. Building an AdsWorld already runs the consent check once, so settings that
 * influence it go in through configure or beforeLoad, and NoConsent resets the outcome for tests
 * that call the check themselves. Dialogs, analytics events, opened addresses and preferences are
 * recorded, and the tests press dialog buttons and read those records. A country on the EU list
 * gets a dialog and consent waits for Ok; any other country has consent stored at once.
 */
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Tests.Engine.Packages.App;
using Xunit;

namespace SirenCity.Tests.Game.Services;

public class AdsManagerConsentTests
{
    private const string TermsMessage =
        "Siren City is Free to Play. Your use of Siren City is subject to our Terms of Services and Privacy Policy which can be found here. Tap OK to accept our Terms and Privacy Policy.";

    /// <summary>An online run whose creation check already passed; consent is cleared again.</summary>
    private static AdsWorld NoConsent(Action<AdsManager>? configure = null)
    {
        // Creation has stored consent as 1 and recorded its country event; both are undone so that
        // later assertions see only what the test itself causes.
        var w = new AdsWorld(configure: configure);
        w.Host.Prefs.SetInt(PrefKeys.TC_Consent, 0);
        w.Analytics.Events.Clear();
        return w;
    }

    [Fact]
    public void A_fresh_install_online_with_no_country_stores_consent_without_asking()
    {
        var w = new AdsWorld();
        // The country is empty here, so the event name ends right after the colon and space.
        Assert.Contains("Non EU-Country: ", w.Analytics.Names);
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
        Assert.Empty(w.Dialogs.Dialogs);
    }

    [Fact]
    public void Offline_the_check_still_stores_consent_but_sends_no_event()
    {
        var w = new AdsWorld(online: false);
        // The events aren't cleared after creation, so an empty list shows that the creation check
        // itself sent nothing.
        Assert.Empty(w.Analytics.Events);
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
    }

    [Theory]
    [InlineData("DE", true)]
    [InlineData("US", false)]
    [InlineData("", false)]
    public void The_creation_check_uses_the_system_region(string region, bool asks)
    {
        // A null CountryOverride lets the system region decide. The region is set in beforeLoad
        // because the check runs while the world is being built, and a later change would come too
        // late.
        var w = new AdsWorld(configure: a => a.CountryOverride = null, beforeLoad: h => h.Region().CountryCode = region);
        Assert.Contains((asks ? "EU-Country: " : "Non EU-Country: ") + region, w.Analytics.Names);
        // For DE one dialog is open and consent is still 0, as nobody has pressed Ok; for US or an
        // empty region there is no dialog and consent is 1.
        Assert.Equal(asks ? 1 : 0, w.Dialogs.Dialogs.Count);
        Assert.Equal(asks ? 0 : 1, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
    }

    [Fact]
    public void The_country_setting_wins_over_the_system_region()
    {
        // The two sources disagree on purpose: France alone leads to the dialog, US alone would
        // not.
        var w = new AdsWorld(configure: a => a.CountryOverride = "France", beforeLoad: h => h.Region().CountryCode = "US");
        Assert.Contains("EU-Country: France", w.Analytics.Names);
        Assert.Equal("Terms and Condition", Assert.Single(w.Dialogs.Dialogs).Title);
    }

    /// <summary>
    /// Full names, three-letter codes and two-letter codes all match. "Great Britan" is spelled as
    /// it stands in the list, and matching depends on that spelling.
    /// </summary>
    [Theory]
    [InlineData("Germany")]
    [InlineData("DEU")]
    [InlineData("DE")]
    [InlineData("Slovenia")]
    [InlineData("SI")]
    [InlineData("Great Britan")]
    public void An_EU_country_without_consent_gets_the_terms_dialog_once_Ok_is_pressed(string country)
    {
        var w = NoConsent();
        w.Ads.CallTermsAndCondition(country);

        Assert.Equal(["EU-Country: " + country], w.Analytics.Names);
        var dialog = Assert.Single(w.Dialogs.Dialogs);
        Assert.True(dialog.IsShown);
        Assert.Equal("Terms and Condition", dialog.Title);
        Assert.Equal(TermsMessage, dialog.Message);
        Assert.Equal(["Ok", "Terms and Conditions"], dialog.Buttons);
        Assert.True(dialog.HasDismissCallback);

        dialog.Press("Ok");
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
        Assert.Contains("User gave consent to Terms and Conditions", w.Analytics.Names);

        // With consent now 1, a second check reports the country again but opens no further
        // dialog: two events, one dialog.
        w.Ads.CallTermsAndCondition(country);
        Assert.Single(w.Dialogs.Dialogs);
        Assert.Equal(2, w.Analytics.Names.Count(n => n == "EU-Country: " + country));
    }

    /// <summary>
    /// Matching respects case and doesn't trim, so "de" and " DE" both miss the entry "DE" and get
    /// consent stored without a question.
    /// </summary>
    [Theory]
    [InlineData("germany")]
    [InlineData("de")]
    [InlineData("United States")]
    [InlineData(" DE")]
    public void Anything_not_on_the_list_letter_for_letter_takes_the_non_EU_path(string country)
    {
        var w = NoConsent();
        w.Ads.CallTermsAndCondition(country);
        Assert.Equal(["Non EU-Country: " + country], w.Analytics.Names);
        Assert.Equal(1, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
        Assert.Empty(w.Dialogs.Dialogs);
    }

    [Fact]
    public void The_EU_list_holds_88_entries_from_Austria_to_the_United_Kingdom()
    {
        var list = new AdsWorld().Ads.EUlist;
        Assert.Equal(88, list.Count);
        Assert.Equal(["Austria", "AUT", "AT"], list.Take(3));
        // Cyprus takes four entries, positions 12 to 15 counted from zero, and the United Kingdom
        // takes the last six, so the list can't be read as fixed groups of three.
        Assert.Equal(["Republic of Cyprus", "CYP", "CY", "Cyprus"], list.Skip(12).Take(4));
        Assert.Equal(["UK", "GBR", "GB", "Great Britan", "England", "United Kingdom"], list.TakeLast(6));
        // No entry appears twice, which an edit to the list has to preserve.
        Assert.Equal(88, list.Distinct().Count());
    }

    [Fact]
    public void Terms_and_Conditions_opens_the_privacy_page_and_leaves_consent_unset()
    {
        var w = NoConsent();
        w.Ads.CallTermsAndCondition("Germany");
        w.Dialogs.Last!.Press("Terms and Conditions");

        Assert.Equal(0, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
        Assert.Contains("User Viewed Terms and Conditions", w.Analytics.Names);
        Assert.Equal(["https://www.sirencity.example/privacy/siren-city-studio"], w.App.OpenedUrls);

        // Reading the terms isn't accepting them: consent stays 0, so the next check opens a
        // second dialog.
        w.Ads.CallTermsAndCondition("Germany");
        Assert.Equal(2, w.Dialogs.Dialogs.Count);
    }

    [Fact]
    public void Dismissing_a_dialog_logs_the_dismiss_line_only()
    {
        var w = NoConsent();
        w.Ads.CallTermsAndCondition("Germany");
        // Dismissing takes neither button's path: it logs a line, stores no consent and opens no
        // page, so the question remains open.
        w.Dialogs.Last!.Dismiss();
        Assert.Contains("dismiss listener", w.Host.DebugLines);
        Assert.Equal(0, w.Host.Prefs.GetInt(PrefKeys.TC_Consent));
        Assert.Empty(w.App.OpenedUrls);
    }

    /// <summary>
    /// The two numbers are separate positions in the store list and the privacy list, and they
    /// often differ. SirenCityStudio, for example, takes store entry 2 but privacy entry 3.
    /// </summary>
    [Theory]
    [InlineData(launchingAccountName.SirenCityStudio, 2, 3)]
    [InlineData(launchingAccountName.BlueLightGames, 0, 1)]
    [InlineData(launchingAccountName.NightPatrolApps, 1, 2)]
    [InlineData(launchingAccountName.MetroPursuit, 3, 6)]
    [InlineData(launchingAccountName.PrecinctPlay, 4, 0)]
    [InlineData(launchingAccountName.HighwayUnit, 5, 4)]
    [InlineData(launchingAccountName.CrossingLights, 6, 5)]
    [InlineData(launchingAccountName.DispatchWorks, 7, 7)]
    public void The_account_picks_its_store_and_privacy_entries(launchingAccountName account, int storeIndex, int privacyIndex)
    {
        // Each made-up address ends in its own index, so a wrong pick shows at once which entry
        // was used.
        string[] store = Enumerable.Range(0, 8).Select(i => $"https://store.example/{i}").ToArray();
        string[] privacy = Enumerable.Range(0, 8).Select(i => $"https://privacy.example/{i}").ToArray();
        var w = new AdsWorld(configure: a =>
        {
            a.launch_AccountName = account;
            a.moreAppsLinks = store;
            a.privacyLinks = privacy;
        });

        Assert.Equal(privacy[privacyIndex], w.Ads.returnPrivacyLink());
        Assert.Equal(store[storeIndex], w.Ads.moreAppsLink());
        Assert.Equal(store[storeIndex], w.Ads.finalLauchLink);
    }

    [Fact]
    public void Account_None_logs_its_error_and_leaves_both_links_as_they_were()
    {
        // None selects no entry from either list, so the getters return the links that were there
        // before, and an error is logged.
        var w = new AdsWorld(configure: a => a.launch_AccountName = launchingAccountName.None);

        Assert.Equal("", w.Ads.moreAppsLink());
        Assert.Contains("None Selected on launch account name.", w.Host.Log.Texts(SirenCity.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal("https://www.sirencity.example/privacy", w.Ads.returnPrivacyLink());
    }

    [Fact]
    public void A_link_list_shorter_than_the_account_needs_keeps_the_link_and_warns()
    {
        var w = new AdsWorld(configure: a =>
        {
            // This account needs index 7 in both lists, but one holds a single entry and the other
            // none. The lookup must cope without throwing, keep the earlier links and log a
            // warning.
            a.launch_AccountName = launchingAccountName.DispatchWorks;
            a.moreAppsLinks = ["https://store.example/0"];
            a.privacyLinks = [];
        });
        Assert.Equal("", w.Ads.moreAppsLink());
        Assert.Equal("https://www.sirencity.example/privacy", w.Ads.returnPrivacyLink());
        Assert.NotEmpty(w.Host.Log.Texts(SirenCity.Engine.Diagnostics.LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exit_Yes_saves_and_quits_and_sends_its_event_only_online(bool online)
    {
        var w = new AdsWorld();
        w.Ads.showExitMenu();
        var dialog = Assert.Single(w.Dialogs.Dialogs);
        Assert.Equal("Exit Game", dialog.Title);
        Assert.Equal("Do you really want to exit", dialog.Message);
        Assert.Equal(["Yes", "No"], dialog.Buttons);

        // Connectivity changes after the dialog is open, so the result shows that it is checked
        // when Yes is pressed, not when the menu is shown.
        w.Online = online;
        // Setting the coins leaves an unsaved change, which gives the IsDirty check below
        // something to prove.
        w.Host.Prefs.SetInt(PrefKeys.Coins, 900);
        dialog.Press("Yes");
        w.Host.Frames(1);

        Assert.Contains("User Exit from Menu.", w.Host.DebugLines);
        Assert.Equal(online, w.Analytics.Names.Contains("User exit the game from main menu"));
        Assert.Equal(1, w.App.QuitCount);
        Assert.True(w.Host.Engine.HasQuit);
        Assert.False(w.Host.Prefs.IsDirty, "the preferences are written before the game quits");
    }

    [Fact]
    public void Exit_No_logs_and_stays()
    {
        var w = new AdsWorld();
        w.Ads.showExitMenu();
        w.Ads.showExitMenu();
        // Showing the menu again doesn't reuse or close the first dialog, so two are open and No
        // answers the latest.
        Assert.Equal(2, w.Dialogs.Open.Count());
        w.Dialogs.Last!.Press("No");
        Assert.Contains("No do not exit this game", w.Host.DebugLines);
        Assert.Equal(0, w.App.QuitCount);
    }

    [Fact]
    public void Rate_Yes_opens_the_game_page_and_No_only_records()
    {
        var w = new AdsWorld();
        w.Ads.showRateUsDialoug();
        var rate = Assert.Single(w.Dialogs.Dialogs);
        Assert.Equal("Rate Us", rate.Title);
        Assert.Equal("If you like our game take a moment to rate it.", rate.Message);
        Assert.Equal(["Yes", "No"], rate.Buttons);
        rate.Press("Yes");

        Assert.Contains("User Rated from Rate Us Dialoug", w.Host.DebugLines);
        Assert.Contains("User Rated from Rate Us Dialoug", w.Analytics.Names);
        Assert.Equal([w.Ads.rateLink()], w.App.OpenedUrls);

        w.Ads.showRateUsDialoug();
        w.Dialogs.Last!.Press("No");
        Assert.Contains("User Did not Rate", w.Host.DebugLines);
        Assert.Contains("User Did not Rate", w.Analytics.Names);
        // Still the one page opened by the earlier Yes, so No has recorded its answer without
        // opening anything.
        Assert.Single(w.App.OpenedUrls);
    }

    [Fact]
    public void The_social_links_come_from_the_settings()
    {
        // No configure action is passed, so these are the addresses AdsManager has without changes
        // from the test.
        var w = new AdsWorld();
        Assert.Equal("https://www.sirencity.example/community", w.Ads.gPlusPageLink());
        Assert.Equal("https://www.sirencity.example/news", w.Ads.fbPageLink());
    }
}
