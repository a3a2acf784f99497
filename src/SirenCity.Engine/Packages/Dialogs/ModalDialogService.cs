using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>
/// The local dialog package: modal in-game dialogs drawn with the UI model over everything (keep-alive
/// scene, top canvas), dismissed by Escape or a click outside the box. They keep working while game
/// time is frozen.
/// </summary>
public sealed class ModalDialogService(GameEngine engine) : IDialogService
{
    public IDialog Create(string title, string message) => new ModalDialog(engine, title ?? "", message ?? "");
}
