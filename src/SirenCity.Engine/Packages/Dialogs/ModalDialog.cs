/*
 * Collects a dialog's texts, buttons and dismiss callback until Show hands them to
 * DialogOverlay.Open, which draws the dialog and runs the callbacks.
 */
using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>A dialog of the local package; <see cref="Show"/> puts it on screen once.</summary>
public sealed class ModalDialog : IDialog
{
    private readonly GameEngine engine;
    private readonly List<(string Label, Action OnClick)> buttons = new(2);
    private Action? onDismiss;

    internal ModalDialog(GameEngine engine, string title, string message)
    {
        this.engine = engine;
        Title = title;
        Message = message;
    }

    public string Title { get; }
    public string Message { get; }
    public DialogOverlay? Overlay { get; private set; }

    public IDialog AddButton(string label, Action onClick)
    {
        // A set Overlay means already shown; Open lays the button row out once, so later buttons
        // are ignored.
        if (Overlay == null) buttons.Add((label ?? "", onClick));
        return this;
    }

    public IDialog SetDismissCallback(Action onDismiss)
    {
        this.onDismiss = onDismiss;
        return this;
    }

    public void Show()
    {
        // Overlay stays set after the dialog closes, so a second Show does nothing.
        if (Overlay != null) return;
        Overlay = DialogOverlay.Open(engine, Title, Message, buttons, onDismiss);
    }
}
