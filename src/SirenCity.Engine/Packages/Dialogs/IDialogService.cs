namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>The dialog package: modal dialogs with a title, a message and buttons.</summary>
public interface IDialogService
{
    /// <summary>A new dialog, not yet shown.</summary>
    IDialog Create(string title, string message);
}
