namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>
/// One dialog. Buttons appear in the order added. Once shown, exactly one callback runs: the pressed
/// button's, or the dismiss callback when the dialog is closed without a button.
/// </summary>
public interface IDialog
{
    IDialog AddButton(string label, Action onClick);

    IDialog SetDismissCallback(Action onDismiss);

    void Show();
}
