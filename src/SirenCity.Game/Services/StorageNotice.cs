using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Services;

/// <summary>
/// Tells the player once when progress cannot be saved (no data folder, folder not writable, another
/// copy running, disk full). Lives in the keep-alive scene and checks the message every two seconds of
/// real time; each distinct message is shown once, in a dialog.
/// </summary>
public sealed class StorageNotice : Component
{
    private const float CheckEvery = 2f;
    private string? shown;
    private float untilCheck;

    /// <summary>Where the current message comes from (the storage session of the run).</summary>
    public Func<string?> Warning { get; set; } = () => null;

    public override void Awake() => Engine.Scenes.DontDestroyOnLoad(GameObject);

    public override void Update()
    {
        untilCheck -= Engine.Time.UnscaledDeltaTime;
        if (untilCheck > 0f) return;
        untilCheck = CheckEvery;
        var message = Warning();
        if (message == null || message == shown) return;
        shown = message;
        Engine.Services.Get<IDialogService>().Create("Saved data", message).AddButton("OK", static () => { }).SetDismissCallback(static () => { }).Show();
    }
}
