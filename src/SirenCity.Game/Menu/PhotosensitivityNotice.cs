using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Menu;

/// <summary>
/// The photosensitivity notice, shown in the menu at the very first start and never again (it is
/// noted in the preferences as soon as it is shown). Its second button turns on "Reduce flashing".
/// </summary>
public sealed class PhotosensitivityNotice : Component
{
    public const string Title = "Photosensitivity";

    public const string Message =
        "Siren City has flashing police lights. A very small share of people may have a seizure when they see flashing lights, " +
        "even with no history of epilepsy. Stop playing at once if you feel dizzy, your sight changes or your muscles twitch. " +
        "The lights never wash the street in fast flashes; REDUCE FLASHING (also in Settings, Accessibility) keeps their light on the lamps alone.";

    public override void Start()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(PrefKeys.PhotosensitivityNoticeShown, 0) != 0) return;
        prefs.SetInt(PrefKeys.PhotosensitivityNoticeShown, 1);
        var settings = Engine.Services.Get<GameSettings>();
        Engine.Services.Get<IDialogService>().Create(Title, Message)
            .AddButton("OK", static () => { })
            .AddButton("REDUCE FLASHING", () =>
            {
                settings.ReduceFlashing = true;
                settings.Save();
            })
            .SetDismissCallback(static () => { })
            .Show();
    }
}
