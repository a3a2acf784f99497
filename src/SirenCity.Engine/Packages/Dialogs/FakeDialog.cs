/*
 * Stands in for an on-screen dialog in tests: the builder calls store buttons and a dismiss
 * callback, Show makes it answerable, and Press or Dismiss closes it and runs the matching
 * callback.
 */
namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>A recorded dialog: title, message, button labels in order; answering it twice fails the test.</summary>
public sealed class FakeDialog(string title, string message) : IDialog
{
    private readonly List<(string Label, Action OnClick)> buttons = new();
    private Action? onDismiss;

    public string Title { get; } = title;
    public string Message { get; } = message;
    public IReadOnlyList<string> Buttons => buttons.Select(b => b.Label).ToList();
    public bool HasDismissCallback => onDismiss != null;
    public bool IsShown { get; private set; }
    public bool IsClosed { get; private set; }

    public IDialog AddButton(string label, Action onClick)
    {
        buttons.Add((label, onClick));
        return this;
    }

    public IDialog SetDismissCallback(Action onDismiss)
    {
        this.onDismiss = onDismiss;
        return this;
    }

    public void Show() => IsShown = true;

    /// <summary>Presses the button with this label.</summary>
    public void Press(string label)
    {
        // Looked up before Answer, so an unknown label throws and leaves the dialog open; of two
        // equal labels the first added wins.
        var index = buttons.FindIndex(b => b.Label == label);
        if (index < 0) throw new InvalidOperationException($"The dialog \"{Title}\" has no button \"{label}\".");
        // Closed before the callback runs, so the callback already finds this dialog answered.
        Answer().Invoke();
        buttons[index].OnClick();
    }

    /// <summary>Closes the dialog without a button.</summary>
    public void Dismiss()
    {
        Answer().Invoke();
        onDismiss?.Invoke();
    }

    /// <summary>
    /// Throws unless the dialog is shown and unanswered; IsClosed changes only when the returned
    /// action is invoked.
    /// </summary>
    private Action Answer()
    {
        if (!IsShown) throw new InvalidOperationException($"The dialog \"{Title}\" was never shown.");
        if (IsClosed) throw new InvalidOperationException($"The dialog \"{Title}\" was already answered.");
        return () => IsClosed = true;
    }
}
