using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Menu;

/// <summary>Names the police car on display in the showroom (the one whose model is shown).</summary>
public sealed class ShowroomLabel : Component
{
    public GameObject?[] Cars = [];
    public string[] Titles = [];
    public TextWidget? Label;

    private int shown = -2;

    public override void Update()
    {
        int on = -1;
        for (int k = 0; k < Cars.Length; k++)
            if (Cars[k] is { } car && car.ActiveSelf) { on = k; break; }
        if (on == shown || Label == null) return;
        shown = on;
        Label.Text = on >= 0 && on < Titles.Length ? Titles[on] : "";
    }
}
