namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>Recording dialog package for tests: every dialog is kept; the test presses or dismisses it.</summary>
public sealed class FakeDialogService : IDialogService
{
    public List<FakeDialog> Dialogs { get; } = new();

    /// <summary>Dialogs shown and not yet answered.</summary>
    public IEnumerable<FakeDialog> Open => Dialogs.Where(d => d.IsShown && !d.IsClosed);

    public FakeDialog? Last => Dialogs.Count > 0 ? Dialogs[^1] : null;

    public IDialog Create(string title, string message)
    {
        var dialog = new FakeDialog(title, message);
        Dialogs.Add(dialog);
        return dialog;
    }
}
